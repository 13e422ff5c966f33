using System.Globalization;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// The frame-time overlay: the smoothed average frame rate, a spike frame rate dominated by the slowest frames (the
/// frame time raised to <see cref="spikePower"/> is smoothed, then its root taken), the screen size with the render
/// resolution in dpi, the interstitial timer, the multisample count and the shadow-cascade flag. Ticks itself; its
/// text is rewritten every <see cref="TextInterval"/> frames.
/// </summary>
public sealed class FpsView : Behaviour
{
    /// <summary>Frames between two rewrites of the text (each makes a new string).</summary>
    public const int TextInterval = 8;

    public Text? text;
    public Image? background;
    public float spikePower = 8f;
    public float interpolation = 0.05f;

    private SystemService? systemService;
    private float frameTime = 1f / 60f;
    private float frameTimePowered = MathF.Pow(1f / 60f, 8f);
    private int sinceText = TextInterval;

    public bool Visible => text != null && text.Enabled;

    /// <summary>The smoothed average frame rate.</summary>
    public float AverageFps => frameTime > 0 ? 1f / frameTime : 0f;

    /// <summary>The spike frame rate: low when some frames are slow.</summary>
    public float SpikeFps => frameTimePowered > 0 ? 1f / MathF.Pow(frameTimePowered, 1f / spikePower) : 0f;

    /// <summary>Builds the overlay in the top-left corner of a canvas, hidden.</summary>
    public static FpsView Create(Transform canvas)
    {
        var rt = UIBuilder.CreateRect(canvas, "FpsView", new Vector2(20, -20), new Vector2(360, 300), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        var view = rt.GameObject.AddComponent<FpsView>();
        view.background = rt.GameObject.AddComponent<Image>();
        view.background.Color = new Color(0, 0, 0, 0.55f);
        view.background.RaycastTarget = false;
        view.text = UIBuilder.CreateText(rt.Transform, "Text", "", new Vector2(0, 0), new Vector2(330, 280), 40, new Color(0.6f, 1f, 0.6f), TextAnchor.UpperLeft);
        view.text.RectTransform.Stretch();
        view.text.RectTransform.OffsetMin = new Vector2(14, 10);
        view.text.RectTransform.OffsetMax = new Vector2(-10, -10);
        view.Hide();
        return view;
    }

    public void Show(SystemService service)
    {
        systemService = service;
        sinceText = TextInterval;
        if (text != null) text.Enabled = true;
        if (background != null) background.Enabled = true;
    }

    public void Hide()
    {
        if (text != null) text.Enabled = false;
        if (background != null) background.Enabled = false;
    }

    /// <summary>Takes one frame's time into the smoothed values.</summary>
    public void Sample(float dt)
    {
        float k = Math.Clamp(interpolation, 0f, 1f);
        frameTime += (dt - frameTime) * k;
        frameTimePowered += (MathF.Pow(dt, spikePower) - frameTimePowered) * k;
    }

    protected override void Update()
    {
        Sample(Time.UnscaledDeltaTime);
        if (!Visible || systemService == null) return;
        if (++sinceText < TextInterval) return;
        sinceText = 0;
        text!.Value = Format(systemService);
    }

    /// <summary>The overlay's text for the service's current state.</summary>
    public string Format(SystemService service)
    {
        var screen = service.Scene.Screen;
        var data = service.Store.Data;
        return string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0}({4})\nadT: {5:F1}\naa{6} cs{7}",
            AverageFps, SpikeFps, (float)screen.Width, (float)screen.Height, data.urpDpi, service.InterstitialTimer, data.msaa, data.shadowCascadeEnabled ? "1" : "0");
    }
}
