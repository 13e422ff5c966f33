using System.Numerics;
using Torvane.Engine.UI;
using Torvane.Host;

namespace Torvane.Tests.UI;

/// <summary>
/// Every text on screen in the booted game — the restart button, the clear and failure banners, the pause screen,
/// the first-play hint — reads at a contrast of at least 4.5:1 against what is drawn behind it, whatever the level
/// shows under the UI: the panels behind each text are composited in draw order over a black and over a white
/// scene, and the text's colour is measured against both.
/// </summary>
public sealed class UiContrastTests : IDisposable
{
    private const double MinimumContrast = 4.5;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-contrast-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public UiContrastTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, int, int> Screens => new()
    {
        { "playing", 540, 960 }, { "playing", 720, 1280 },
        { "cleared", 540, 960 }, { "cleared", 720, 1280 },
        { "failed", 540, 960 }, { "failed", 720, 1280 },
        { "paused", 540, 960 }, { "paused", 720, 1280 },
        { "hint", 540, 960 }, { "hint", 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_on_screen_reads_against_its_panel_over_any_scene(string screen, int width, int height)
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1, screenWidth: width, screenHeight: height);
        g.Scene.Screen.SetSize(width, height);
        var pause = PauseOverlay.Get(g.Scene);
        var hint = screen == "hint" ? FirstPlayHint.Attach(g.Scene, g.Main) : null;
        for (int i = 0; i < 10; i++) g.Tick();
        switch (screen)
        {
            case "cleared": g.Main.level!.ForceClear(); break;
            case "failed": g.Main.level!.LoseLevel(); break;
            case "paused": pause.Open(); break;
        }
        // Long enough for a banner to reach its full size and its flash to fade, not so long that the next level loads.
        for (int i = 0; i < 60; i++) g.Tick();
        if (screen == "cleared") Assert.True(g.Main.levelComplete!.IsShown);
        if (screen == "failed") Assert.True(g.Main.levelFail!.IsShown);

        var texts = Measure(g.Scene, width, height);
        Assert.NotEmpty(texts);
        var poor = texts.Where(t => t.Contrast < MinimumContrast).Select(t => $"{t.Name} \"{t.Value}\": {t.Contrast:0.00}").ToList();
        Assert.True(poor.Count == 0, $"texts below {MinimumContrast}:1 on the {screen} screen at {width}x{height}: " + string.Join(", ", poor));
        if (screen == "cleared") Assert.Contains(texts, t => t.Value == "CLEAR!");
        if (screen == "failed") Assert.Contains(texts, t => t.Value == "FAILED");
        if (screen == "paused") Assert.Contains(texts, t => t.Value == "Resume");
        if (screen == "hint") Assert.Contains(texts, t => t.Value == FirstPlayHint.Words);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 3.98)]
    public void Contrast_ratio_follows_the_relative_luminance_formula(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
    {
        Assert.Equal(expected, ContrastRatio(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)), 2);
    }

    private sealed record Measured(string Name, string Value, double Contrast);

    // Each visible text's worst contrast over sample points inside it, against the graphics drawn before it.
    private static List<Measured> Measure(Scene scene, int width, int height)
    {
        var drawn = new List<UIElement>();
        var elements = new List<UIElement>();
        foreach (var canvas in scene.UI.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            CanvasWalker.Collect(canvas, elements);
            drawn.AddRange(elements);
        }
        var screenRect = new Rect(0, 0, width, height);
        var result = new List<Measured>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic is not Text text || text.Value.Length == 0 || drawn[i].FinalColor.A < 0.01f) continue;
            var bounds = CanvasWalker.ScreenBounds(drawn[i].LocalRect, drawn[i].ToScreen);
            if (!screenRect.Contains(bounds.Center)) continue;
            double worst = double.MaxValue;
            foreach (var p in SamplePoints(bounds))
            {
                foreach (var scene0 in new[] { Vector3.Zero, Vector3.One })
                {
                    var back = Composite(drawn, i, p, scene0);
                    var c = drawn[i].FinalColor;
                    var fore = Vector3.Lerp(back, new Vector3(c.R, c.G, c.B), c.A);
                    worst = Math.Min(worst, ContrastRatio(fore, back));
                }
            }
            result.Add(new Measured(text.GameObject.Name, text.Value, worst));
        }
        return result;
    }

    // The centre of a text's box and four points halfway to its corners: where its glyphs stand.
    private static IEnumerable<Vector2> SamplePoints(Rect r)
    {
        yield return r.Center;
        for (int k = 0; k < 4; k++)
            yield return new Vector2(r.X + r.Width * (k % 2 == 0 ? 0.3f : 0.7f), r.Y + r.Height * (k < 2 ? 0.35f : 0.65f));
    }

    // The colour at a screen point after every non-text graphic drawn before element `upTo` (alpha blending, as the
    // window draws them) over a plain scene colour.
    private static Vector3 Composite(List<UIElement> drawn, int upTo, Vector2 point, Vector3 sceneColor)
    {
        var c = sceneColor;
        for (int j = 0; j < upTo; j++)
        {
            var e = drawn[j];
            if (e.Graphic is Text) continue;
            if (e.HasClip && !e.Clip.Contains(point)) continue;
            if (!Matrix3x2.Invert(e.ToScreen, out var inv) || !e.LocalRect.Contains(Vector2.Transform(point, inv))) continue;
            var f = e.FinalColor;
            c = Vector3.Lerp(c, new Vector3(f.R, f.G, f.B), Math.Clamp(f.A, 0f, 1f));
        }
        return c;
    }

    private static double ContrastRatio(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector3 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);

    private static double Linear(float v)
    {
        double s = Math.Clamp(v, 0f, 1f);
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
