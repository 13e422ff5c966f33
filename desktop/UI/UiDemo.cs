using System.Numerics;
using Torvane.Engine.Audio;
using Torvane.Engine.UI;
using EColor = Torvane.Engine.Color;
using Image = Torvane.Engine.UI.Image;

namespace Torvane.Desktop.UI;

/// <summary>A small HUD that shows the UI toolkit at work (used by the demo scene and to check the UI drawing).</summary>
public sealed class UiDemo : Behaviour
{
    private Image? _timer;
    private Text? _timerText;
    private Text? _status;
    private int _clicks;
    private float _t;

    /// <summary>Builds the HUD on its own canvas in a scene.</summary>
    public static UiDemo Build(Scene scene)
    {
        var canvas = UIBuilder.CreateCanvas(scene, "DemoHud", sortingOrder: 10);
        var demo = canvas.GameObject.AddComponent<UiDemo>();
        var root = UIBuilder.CreateStretched(canvas.Transform, "SafeArea");
        root.GameObject.AddComponent<SafeArea>();

        var title = UIBuilder.CreateText(root.Transform, "Title", "Torvane", new Vector2(0, -120), new Vector2(1000, 160), 110);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);

        var distance = UIBuilder.CreateText(root.Transform, "Distance", "1,234m", new Vector2(0, -250), new Vector2(800, 100), 72, new EColor(1f, 0.85f, 0.2f));
        distance.RectTransform.AnchorMin = distance.RectTransform.AnchorMax = new Vector2(0.5f, 1f);

        demo._timer = UIBuilder.CreateRadial(root.Transform, "Timer", new Vector2(-300, 200), 220, new EColor(0.3f, 0.9f, 0.4f));
        var ring = UIBuilder.CreateImage(demo._timer.Transform, "Back", Vector2.Zero, new Vector2(170, 170), new EColor(0.1f, 0.1f, 0.12f, 0.9f), Sprite.Circle);
        ring.RaycastTarget = false;
        demo._timerText = UIBuilder.CreateText(demo._timer.Transform, "Count", "7", Vector2.Zero, new Vector2(170, 170), 90);

        var bar = UIBuilder.CreateImage(root.Transform, "Progress", new Vector2(150, 200), new Vector2(420, 60), new EColor(0.95f, 0.4f, 0.2f), Sprite.RoundedRect);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0.65f;

        demo._status = UIBuilder.CreateText(root.Transform, "Status", "Tap the button", new Vector2(0, -160), new Vector2(900, 90), 56);
        UIBuilder.CreateButton(root.Transform, "Play", "Play", new Vector2(0, -320), new Vector2(520, 160), new EColor(0.2f, 0.6f, 0.3f), 70, demo.OnPlay);
        var slider = UIBuilder.CreateSlider(root.Transform, "Volume", new Vector2(0, -520), new Vector2(600, 40), new EColor(0.3f, 0.6f, 1f));
        slider.Value = 0.4f;

        var toggleBg = UIBuilder.CreateImage(root.Transform, "Toggle", new Vector2(-250, -680), new Vector2(90, 90), new EColor(0.9f, 0.9f, 0.9f), Sprite.RoundedRect);
        var check = UIBuilder.CreateImage(toggleBg.Transform, "Check", Vector2.Zero, new Vector2(56, 56), new EColor(0.2f, 0.6f, 0.3f), Sprite.RoundedRect);
        var toggle = toggleBg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        UIBuilder.CreateText(root.Transform, "ToggleLabel", "Vibration", new Vector2(30, -680), new Vector2(400, 90), 56, alignment: TextAnchor.MiddleLeft);

        // A row of photo cards laid out by a grid, each showing a picture made in code.
        var grid = UIBuilder.CreateRect(root.Transform, "Cards", new Vector2(0, 480), new Vector2(900, 220));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200, 200);
        layout.Spacing = new Vector2(30, 30);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 4; i++)
        {
            var card = UIBuilder.CreateRect(grid.Transform, "Card" + i, Vector2.Zero, Vector2.One);
            var raw = card.GameObject.AddComponent<RawImage>();
            raw.Texture = MakePicture(64, 64, i);
        }
        return demo;
    }

    private static Torvane.Engine.Rendering.RenderTexture MakePicture(int w, int h, int seed)
    {
        var rt = new Torvane.Engine.Rendering.RenderTexture(w, h, "Card" + seed);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                bool sky = y < h * 0.6f; // rows run from the top
                px[o] = (byte)(sky ? 90 + seed * 40 : 60);
                px[o + 1] = (byte)(sky ? 160 + y : 140 + seed * 20);
                px[o + 2] = (byte)(sky ? 230 : 70);
                px[o + 3] = 255;
            }
        rt.SetPixels(px);
        return rt;
    }

    private void OnPlay()
    {
        _clicks++;
        if (_status != null) _status.Value = _clicks == 1 ? "Clicked once" : $"Clicked {_clicks} times";
        var src = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.CreateTone("click", 660, 0.12f), 0.6f);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float left = 7f - (_t % 7f);
        if (_timer != null) _timer.FillAmount = left / 7f;
        if (_timerText != null) _timerText.Value = MathF.Ceiling(left).ToString("0");
    }
}
