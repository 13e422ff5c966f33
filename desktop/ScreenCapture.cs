using Raylib_cs;
using Torvane.Engine.Rendering;

namespace Torvane.Desktop;

/// <summary>Reads back what the window shows: for screenshots and for the game's screen-capture requests.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Reads the window's current image (call after everything was drawn, before EndDrawing).</summary>
    public static Image CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Serves the world's screen-capture requests from the window's current image.</summary>
    public static void ServeScreenCaptures(RenderWorld world)
    {
        var pending = world.PendingScreenCaptures;
        if (pending.Count == 0) return;
        var img = CaptureScreen();
        try
        {
            foreach (var rt in pending)
            {
                var copy = Raylib.ImageCopy(img);
                Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
                if (copy.Width != rt.Width || copy.Height != rt.Height) Raylib.ImageResize(ref copy, rt.Width, rt.Height);
                rt.SetPixels(new ReadOnlySpan<byte>(copy.Data, rt.Width * rt.Height * 4));
                Raylib.UnloadImage(copy);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            pending.Clear();
        }
    }
}
