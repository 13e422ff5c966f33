/*
 * Draws a frame-rate label, and in slow motion a caption, straight onto the window, with sizes
 * derived from its current width and height.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop.Demo;

/// <summary>The frame rate (and the slow-motion caption) over the demo scene.</summary>
public sealed class DemoOverlay : IDesktopLayer
{
    private readonly bool _slowMotion;
    private int _fps = -1;
    private string? _fpsText;

    /// <summary>Creates the overlay; the slow-motion demo shows its own caption.</summary>
    public DemoOverlay(bool slowMotion)
    {
        _slowMotion = slowMotion;
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context)
    {
        int w = context.ScreenWidth, h = context.ScreenHeight;
        // Text scale against a 540 by 960 layout, the tighter side deciding: 1080 by 1200 gives
        // 1.25, so the caption is 27 pixels high.
        float u = Math.Min(w / 540f, h / 960f);
        if (_slowMotion)
        {
            int size = (int)(22 * u);
            const string caption = "SLOW MOTION";
            int cw = Raylib.MeasureText(caption, size);
            Raylib.DrawText(caption, (w - cw) / 2, (int)(h * 0.42f), size, new RColor(255, 255, 255, 200));
        }
        int fps = Raylib.GetFPS();
        // The label string is rebuilt only when the number changes, which saves an allocation per
        // frame.
        if (fps != _fps || _fpsText == null)
        {
            _fps = fps;
            _fpsText = fps + " fps";
        }
        Raylib.DrawText(_fpsText, (int)(10 * u), (int)(10 * u), (int)(16 * u), new RColor(255, 255, 255, 180));
    }
}
