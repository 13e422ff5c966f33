using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Torvane.Desktop.UI;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop.Replay;

/// <summary>
/// Draws what a replay being watched shows over the picture: a line at the top naming the run, its time and speed,
/// and a row of small buttons along the bottom (pause or play, 0.25×, 1×, 4×, free camera, back). It is the last
/// layer, so it draws over the game's own screens; it also puts the run's camera back after the free camera's picture.
/// </summary>
public sealed class ReplayHud : IDesktopLayer, IDisposable
{
    public const int PauseButton = 0, SlowButton = 1, NormalButton = 2, FastButton = 3, CameraButton = 4, BackButton = 5;
    private const int Buttons = 6;
    private const string Font = "fonts/DejaVuSans-Bold.ttf";

    private readonly ReplayLayer _replay;
    private readonly FontCache _fonts;
    private readonly string[] _labels = new string[Buttons];
    private string _line = "";
    private double _lineSeconds = -1;
    private string _lineSpeed = "";

    public ReplayHud(ReplayLayer replay, string contentRoot)
    {
        _replay = replay;
        _fonts = new FontCache(contentRoot);
    }

    // The buttons fill a row at the bottom with small gaps; sizes follow the window's height (960 = 1).
    private static float Scale(int width, int height) => Math.Min(width / 540f, height / 960f);

    private static Rectangle ButtonRect(int index, int width, int height)
    {
        float s = Scale(width, height);
        float gap = 6 * s, h = 52 * s;
        float w = (width - gap * (Buttons + 1)) / Buttons;
        // Above the advert banner along the bottom edge.
        return new Rectangle(gap + index * (w + gap), height - h - 72 * s, w, h);
    }

    /// <summary>The button under a point (window pixels from the top-left), or -1.</summary>
    public static int ButtonAt(Vector2 p, int width, int height)
    {
        for (int i = 0; i < Buttons; i++)
            if (Raylib.CheckCollisionPointRec(p, ButtonRect(i, width, height))) return i;
        return -1;
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _replay.RestoreCamera();
        if (_replay.Driver is not { } driver) return;
        int w = context.ScreenWidth, h = context.ScreenHeight;
        float s = Scale(w, h);
        var (font, _) = _fonts.Get(Font, 20 * s);

        // The top line changes only when its numbers do, so a frame builds no text.
        double seconds = Math.Round(driver.LevelSeconds, 1);
        string speed = _replay.Paused ? "PAUSED" : _replay.Speed == 0.25f ? "0.25×" : _replay.Speed == 4f ? "4×" : "1×";
        if (seconds != _lineSeconds || speed != _lineSpeed)
        {
            _lineSeconds = seconds;
            _lineSpeed = speed;
            var header = driver.Replay.Header;
            _line = string.Create(CultureInfo.InvariantCulture, $"REPLAY  level {header.Level}  {seconds:0.0} / {header.LevelSeconds:0.0} s  {speed}{(driver.Ended ? (driver.Cleared ? "  CLEARED" : "  ENDED") : "")}");
        }
        float size = 20 * s;
        var textSize = Raylib.MeasureTextEx(font, _line, size, 0);
        var bar = new Rectangle(8 * s, 8 * s, textSize.X + 20 * s, size + 14 * s);
        Raylib.DrawRectangleRounded(bar, 0.4f, 6, new RColor(12, 16, 24, 200));
        Raylib.DrawTextEx(font, _line, new Vector2(bar.X + 10 * s, bar.Y + 7 * s), size, 0, RColor.White);

        _labels[PauseButton] = _replay.Paused ? "PLAY" : "PAUSE";
        _labels[SlowButton] = "0.25×";
        _labels[NormalButton] = "1×";
        _labels[FastButton] = "4×";
        _labels[CameraButton] = _replay.FreeCamera ? "CAM ON" : "CAM";
        _labels[BackButton] = "BACK";
        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < Buttons; i++)
        {
            var r = ButtonRect(i, w, h);
            bool active = i switch
            {
                PauseButton => _replay.Paused,
                SlowButton => !_replay.Paused && _replay.Speed == 0.25f,
                NormalButton => !_replay.Paused && _replay.Speed == 1f,
                FastButton => !_replay.Paused && _replay.Speed == 4f,
                CameraButton => _replay.FreeCamera,
                _ => false,
            };
            var fill = i == BackButton ? new RColor(150, 40, 40, 225) : active ? new RColor(40, 110, 220, 235) : new RColor(20, 26, 38, 215);
            if (Raylib.CheckCollisionPointRec(mouse, r)) fill = new RColor((byte)Math.Min(255, fill.R + 30), (byte)Math.Min(255, fill.G + 30), (byte)Math.Min(255, fill.B + 30), fill.A);
            Raylib.DrawRectangleRounded(r, 0.35f, 6, fill);
            Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 6, Math.Max(1f, 1.5f * s), new RColor(255, 255, 255, 90));
            float ls = 18 * s;
            var m = Raylib.MeasureTextEx(font, _labels[i], ls, 0);
            Raylib.DrawTextEx(font, _labels[i], new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), ls, 0, RColor.White);
        }
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    public void Dispose() => _fonts.Dispose();
}
