using System.Collections;
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

/// <summary>Photo capture from render targets and from the drawn screen.</summary>
public sealed partial class SaveManager
{
    /// <summary>Frames to wait for the front end to serve a screen capture before giving up.</summary>
    public int ShareCaptureTimeoutFrames = 30;

    /// <summary>Stores the picture held in the off-screen render target as a quality-90 JPEG (see the pixel overload).</summary>
    public bool SaveAirSnap(RenderTexture captureRT, string filename, string? doodleName)
    {
        byte[] rgb = ToRgb(captureRT.Pixels, captureRT.Width, 0, 0, captureRT.Width, captureRT.Height);
        return SaveAirSnap(rgb, captureRT.Width, captureRT.Height, filename, doodleName);
    }

    /// <summary>
    /// Decodes the stored photo and makes it the raw image's texture (an RGBA render texture, rows from the top);
    /// on failure the error is logged and the widget keeps its previous texture.
    /// </summary>
    public void LoadAirSnapToRawImage(RawImage rawImage, AirSnapData airSnapData)
    {
        var image = LoadAirSnapImage(airSnapData);
        if (image == null) return;
        var texture = new RenderTexture(image.Width, image.Height, airSnapData.Name);
        texture.SetPixels(image.Data);
        rawImage.Texture = texture;
    }

    /// <summary>Writes the screen area covered by the UI rectangle to the share picture once this frame is drawn.</summary>
    public Routine SaveShareAirSnap(RectTransform captureRect, Action<string>? captureCallback)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        captureRect.GetScreenCorners(c);
        return SaveShareAirSnap(c[0], c[1], c[2], c[3], captureCallback);
    }

    /// <summary>
    /// Writes the screen area with the given corners (pixels, origin at the bottom-left) to "share_airsnap.png" once the
    /// current frame has been drawn, then passes its path to the callback. Returns the routine doing it.
    /// </summary>
    public Routine SaveShareAirSnap(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Action<string>? captureCallback)
    {
        int width = (int)bottomRight.X - (int)bottomLeft.X;
        int height = (int)topLeft.Y - (int)bottomLeft.Y;
        return StartRoutine(CoShareAirSnap(bottomLeft, width, height, captureCallback));
    }

    private IEnumerator CoShareAirSnap(Vector2 origin, int width, int height, Action<string>? captureCallback)
    {
        var rendering = Scene.Rendering;
        RenderTexture? screen = null;
        string? failure = null;
        try
        {
            screen = new RenderTexture(Math.Max(1, rendering.ScreenWidth), Math.Max(1, rendering.ScreenHeight), "ShareCapture");
            rendering.RequestScreenCapture(screen);
        }
        catch (ArgumentException e)
        {
            failure = e.Message;
        }

        for (int frames = 0; failure == null && !screen!.HasContent; frames++)
        {
            if (frames >= ShareCaptureTimeoutFrames)
            {
                rendering.PendingScreenCaptures.Remove(screen);
                failure = "the screen capture was not served";
                break;
            }
            yield return WaitForEndOfFrame.Instance;
        }

        if (failure != null)
        {
            Log.Error("Caught Exception on SaveShareAirSnap");
            Log.Error(failure);
            yield break;
        }

        try
        {
            byte[] rgb = ToRgb(screen!.Pixels, screen.Width, (int)origin.X, screen.Height - (int)origin.Y - height, width, height);
            WriteShareAirSnap(rgb, width, height, captureCallback);
        }
        catch (ArgumentException e)
        {
            Log.Error("Caught Exception on SaveShareAirSnap");
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Copies an area of an RGBA picture (rows from the top) into a tightly packed RGB picture; pixels outside the source read black.
    /// </summary>
    private static byte[] ToRgb(ReadOnlySpan<byte> rgba, int sourceWidth, int left, int top, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"capture area {width}x{height} is empty");
        int sourceHeight = rgba.Length / 4 / Math.Max(1, sourceWidth);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int sy = top + y;
            if (sy < 0 || sy >= sourceHeight) continue;
            for (int x = 0; x < width; x++)
            {
                int sx = left + x;
                if (sx < 0 || sx >= sourceWidth) continue;
                int s = (sy * sourceWidth + sx) * 4, d = (y * width + x) * 3;
                rgb[d] = rgba[s];
                rgb[d + 1] = rgba[s + 1];
                rgb[d + 2] = rgba[s + 2];
            }
        }
        return rgb;
    }
}
