/*
 * Checks pictures taken from the screen or a render target, from the request to the pixels that
 * come out. A share request queues a screen capture and its routine waits; the test plays the
 * front end by filling that capture, then ticks a GameLoop so the routine can go on.
 * PositionPixels writes each pixel's place into its colour, so a wrong crop or a flipped image
 * shows up as wrong numbers.
 */
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

namespace Torvane.Tests.Save;

public sealed class SaveManagerCaptureTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>RGBA pixels whose red is the column and whose green and blue give the row from the top.</summary>
    private static byte[] PositionPixels(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            p[i] = (byte)x;
            // Rows need two bytes because a screen is taller than 255: row 899 is stored as green
            // 131 and blue 3, as 3 * 256 + 131 = 899. The column has one byte and repeats after
            // 255, so only small columns can be told apart.
            p[i + 1] = (byte)(y % 256);
            p[i + 2] = (byte)(y / 256);
            p[i + 3] = 255;
        }
        return p;
    }

    [Fact]
    public void The_share_picture_is_the_screen_area_above_the_bottom_left_corner()
    {
        var m = _f.Started();
        var loop = new GameLoop(_f.Scene);
        var r = _f.Scene.Rendering;
        string? path = null;

        // The corners go bottom left, top left, top right, bottom right. Their fractions tell
        // truncating from rounding: 10.7 must become 10, not 11, and 60.9 must become 60, not 61.
        m.SaveShareAirSnap(new Vector2(10.7f, 20.2f), new Vector2(10.7f, 60.9f), new Vector2(40.1f, 60.9f), new Vector2(40.9f, 20.2f), p => path = p);
        Assert.Single(r.PendingScreenCaptures);
        var screen = r.PendingScreenCaptures[0];
        screen.SetPixels(PositionPixels(screen.Width, screen.Height)); // what the front end does after drawing
        r.PendingScreenCaptures.Clear();
        // The routine notices the filled capture only when the loop ticks, and the callback sets
        // path during this call.
        loop.Tick(1f / 60f);

        Assert.NotNull(path);
        var image = AirSnapImages.DecodeRgba(File.ReadAllBytes(path!))!;
        Assert.Equal((30, 40), (image.Width, image.Height)); // 40 - 10 and 60 - 20, each truncated first
        // the picture's top-left pixel is screen (10, 59) counted from the bottom, i.e. row height-1-59 from the top
        int topRow = screen.Height - 1 - 59;
        Assert.Equal(10, image.Data[0]);
        Assert.Equal(topRow % 256, image.Data[1]);
        Assert.Equal(topRow / 256, image.Data[2]);
        // The last of 40 rows and 30 columns: (39 * 30 + 29) * 4 = 4796 is the offset of its red
        // byte.
        int last = (39 * 30 + 29) * 4; // bottom-right pixel: screen (39, 20)
        Assert.Equal(39, image.Data[last]);
        Assert.Equal((screen.Height - 1 - 20) % 256, image.Data[last + 1]);
    }

    [Fact]
    public void A_screen_capture_that_never_comes_ends_with_the_error_and_no_callback()
    {
        var m = _f.Started();
        m.ShareCaptureTimeoutFrames = 3;
        var loop = new GameLoop(_f.Scene);
        bool called = false;

        var routine = m.SaveShareAirSnap(Vector2.Zero, new Vector2(0, 10), new Vector2(10, 10), new Vector2(10, 0), _ => called = true);
        // Nobody fills the capture. Six ticks go well past the limit of three frames, so the
        // routine must have given up by then.
        for (int i = 0; i < 6; i++) loop.Tick(1f / 60f);

        Assert.True(routine.IsDone);
        Assert.False(called);
        // The abandoned request has to leave the queue too, or a later frame would still fill it.
        Assert.Empty(_f.Scene.Rendering.PendingScreenCaptures);
        Assert.True(_f.Logged(LogLevel.Error, "Caught Exception on SaveShareAirSnap"));
    }

    [Fact]
    public void A_photo_from_a_render_target_round_trips_into_a_raw_image()
    {
        var m = _f.Started();
        var rt = new RenderTexture(24, 16, "capture");
        var pixels = PositionPixels(24, 16);
        rt.SetPixels(pixels);

        Assert.True(m.SaveAirSnap(rt, "airsnap_Level3.jpg", "doodle_1"));

        var raw = _f.Scene.CreateObject("Feed").AddComponent<RawImage>();
        m.LoadAirSnapToRawImage(raw, m.AirSnaps[0]);
        var shown = Assert.IsType<RenderTexture>(raw.Texture);
        Assert.Equal((24, 16), (shown.Width, shown.Height));
        var c = shown.GetPixel(20, 3); // JPEG is lossy: close to red 20, green 3
        // GetPixel gives channels from 0 to 1, hence the factor 255. The range allows 6 either way
        // around the column, 20.
        Assert.InRange(c.R * 255, 14, 26);
        Assert.InRange(c.G * 255, 0, 9);

        // a failed load keeps the previous texture
        m.LoadAirSnapToRawImage(raw, new AirSnapData { Path = Path.Combine(_f.Folder, "gone.jpg") });
        Assert.Same(shown, raw.Texture);
    }
}
