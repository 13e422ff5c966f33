/*
 * Builds a sample HUD in code and animates it. Build creates the canvas, puts a UiDemo on the
 * canvas object and stores in it the elements that change later. After that, Update drives the
 * round countdown from its own clock, and the Play button calls OnPlay, which updates the status
 * line and plays a tone. The remaining elements are set up once in Build and not touched again by
 * this class.
 */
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

        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var title = UIBuilder.CreateText(root.Transform, "Title", "Torvane", new Vector2(0, -110), new Vector2(1000, 140), 100);
        title.FontStyle = FontStyle.Bold;
        Anchor(title.RectTransform, top);
        var distance = UIBuilder.CreateText(root.Transform, "Distance", "1,234m", new Vector2(0, -215), new Vector2(800, 90), 64, new EColor(1f, 0.85f, 0.2f));
        Anchor(distance.RectTransform, top);
        // The shadow is an extra copy of the text drawn first, 5 units right and 5 down.
        title.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(5, -5);
        var outline = distance.GameObject.AddComponent<Shadow>();
        // With Outline set, UiLayer draws four copies, at plus and minus 3 units on both axes,
        // instead of one.
        outline.Outline = true;
        outline.EffectColor = new EColor(0.3f, 0.15f, 0f, 0.9f);
        outline.EffectDistance = new Vector2(3, 3);

        // A round countdown in the upper left, a progress bar in the upper right.
        demo._timer = UIBuilder.CreateRadial(root.Transform, "Timer", new Vector2(130, -370), 170, new EColor(0.3f, 0.9f, 0.4f));
        Anchor(demo._timer.RectTransform, new Vector2(0, 1));
        // Children are drawn over their parent, so this 130-unit disc hides the middle of the
        // 170-unit radial and leaves a ring 20 units wide. The count is created after it and so
        // lands on top.
        var ring = UIBuilder.CreateImage(demo._timer.Transform, "Back", Vector2.Zero, new Vector2(130, 130), new EColor(0.1f, 0.1f, 0.12f, 0.9f), Sprite.Circle);
        ring.RaycastTarget = false;
        demo._timerText = UIBuilder.CreateText(demo._timer.Transform, "Count", "7", Vector2.Zero, new Vector2(130, 130), 70);
        var barBack = UIBuilder.CreateImage(root.Transform, "ProgressBack", new Vector2(-200, -370), new Vector2(300, 44), new EColor(0f, 0f, 0f, 0.4f), Sprite.RoundedRect);
        Anchor(barBack.RectTransform, new Vector2(1, 1));
        var bar = UIBuilder.CreateImage(barBack.Transform, "Progress", Vector2.Zero, new Vector2(300, 44), new EColor(0.95f, 0.4f, 0.2f), Sprite.RoundedRect);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        // At 0.65 the filled part is 195 of 300 units wide, and ShapeBuilder rounds that part's
        // own corners.
        bar.FillAmount = 0.65f;

        // A row of photo cards laid out by a grid, each showing a picture made in code.
        var grid = UIBuilder.CreateRect(root.Transform, "Cards", new Vector2(0, 640), new Vector2(900, 150));
        Anchor(grid, bottom);
        // Four cells of 150 with three gaps of 20 take 660 units, which fits the 900-unit row.
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150, 150);
        layout.Spacing = new Vector2(20, 20);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 4; i++)
        {
            var card = UIBuilder.CreateRect(grid.Transform, "Card" + i, Vector2.Zero, Vector2.One);
            card.GameObject.AddComponent<RawImage>().Texture = MakePicture(64, 64, i);
        }

        demo._status = UIBuilder.CreateText(root.Transform, "Status", "Tap the button", new Vector2(0, 500), new Vector2(900, 80), 50);
        Anchor(demo._status.RectTransform, bottom);
        var play = UIBuilder.CreateButton(root.Transform, "Play", "Play", new Vector2(0, 370), new Vector2(420, 130), new EColor(0.2f, 0.6f, 0.3f), 60, demo.OnPlay);
        Anchor(play.GetComponent<RectTransform>()!, bottom);
        var slider = UIBuilder.CreateSlider(root.Transform, "Volume", new Vector2(-150, 190), new Vector2(440, 36), new EColor(0.3f, 0.6f, 1f));
        Anchor(slider.GetComponent<RectTransform>()!, bottom);
        slider.Value = 0.4f;
        var toggleBg = UIBuilder.CreateImage(root.Transform, "Toggle", new Vector2(200, 190), new Vector2(80, 80), new EColor(0.9f, 0.9f, 0.9f), Sprite.RoundedRect);
        Anchor(toggleBg.RectTransform, bottom);
        var check = UIBuilder.CreateImage(toggleBg.Transform, "Check", Vector2.Zero, new Vector2(50, 50), new EColor(0.2f, 0.6f, 0.3f), Sprite.RoundedRect);
        var toggle = toggleBg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        var label = UIBuilder.CreateText(root.Transform, "ToggleLabel", "Buzz", new Vector2(360, 190), new Vector2(200, 80), 46, alignment: TextAnchor.MiddleLeft);
        Anchor(label.RectTransform, bottom);
        return demo;
    }

    /// <summary>
    /// Puts both anchors on one point, so the element is placed relative to that point of its
    /// parent and keeps a fixed size. That is why offsets are negative under the top anchor and
    /// positive above the bottom one.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 anchor)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
    }

    /// <summary>
    /// Fills an opaque RGBA picture, four bytes per pixel, with a sky over a ground whose tints
    /// depend on the seed.
    /// </summary>
    private static Torvane.Engine.Rendering.RenderTexture MakePicture(int w, int h, int seed)
    {
        var rt = new Torvane.Engine.Rendering.RenderTexture(w, h, "Card" + seed);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                bool sky = y < h * 0.6f; // rows run from the top
                // The sums must stay within a byte. Seeds 0 to 3 bring the sky's red to 210 at
                // most and the ground's green to 200; seed 5 would already give a red of 290.
                px[o] = (byte)(sky ? 90 + seed * 40 : 60);
                // At 64 rows the sky covers rows 0 to 38, so its green runs from 160 to 198.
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
        // The first press adds the audio source to the canvas object, and later presses find and
        // reuse it.
        var src = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.CreateTone("click", 660, 0.12f), 0.6f);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        // The remainder stays below 7, so left runs from 7 down to just above 0 and then starts
        // over. At 6.5 seconds it is 0.5: the ring is about 7% full and the text shows 1, and
        // rounding up means 0 is never shown.
        float left = 7f - (_t % 7f);
        // The null checks let the component run without Build having set its fields.
        if (_timer != null) _timer.FillAmount = left / 7f;
        if (_timerText != null) _timerText.Value = MathF.Ceiling(left).ToString("0");
    }
}
