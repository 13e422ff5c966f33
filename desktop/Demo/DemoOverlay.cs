using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop.Demo;

/// <summary>A few labels and buttons drawn over the demo scene, with the frame rate.</summary>
public sealed class DemoOverlay : IDesktopLayer
{
    private readonly bool _slowMotion;

    /// <summary>Creates the overlay; the slow-motion demo shows its own caption.</summary>
    public DemoOverlay(bool slowMotion)
    {
        _slowMotion = slowMotion;
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context)
    {
        int w = context.ScreenWidth, h = context.ScreenHeight;
        float u = Math.Min(w / 540f, h / 960f);
        int title = (int)(48 * u), body = (int)(22 * u);
        string caption = "TORVANE";
        int tw = Raylib.MeasureText(caption, title);
        Raylib.DrawText(caption, (w - tw) / 2 + 3, (int)(40 * u) + 3, title, new RColor(0, 0, 0, 120));
        Raylib.DrawText(caption, (w - tw) / 2, (int)(40 * u), title, RColor.White);
        string sub = _slowMotion ? "SLOW MOTION" : "LEVEL 1";
        int sw = Raylib.MeasureText(sub, body);
        Raylib.DrawText(sub, (w - sw) / 2, (int)(100 * u), body, new RColor(255, 230, 120, 255));

        Button(new Rectangle(24 * u, h - 110 * u, 150 * u, 64 * u), "GARAGE", body, new RColor(40, 140, 230, 230));
        Button(new Rectangle(w - 174 * u, h - 110 * u, 150 * u, 64 * u), "ENDLESS", body, new RColor(240, 120, 40, 230));
        Raylib.DrawText($"{Raylib.GetFPS()} fps", (int)(10 * u), (int)(10 * u), (int)(16 * u), new RColor(255, 255, 255, 180));
    }

    private static void Button(Rectangle r, string text, int size, RColor color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X + 3, r.Y + 4, r.Width, r.Height), 0.35f, 8, new RColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(r, 0.35f, 8, color);
        int tw = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(r.X + (r.Width - tw) / 2), (int)(r.Y + (r.Height - size) / 2), size, RColor.White);
    }
}
