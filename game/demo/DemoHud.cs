using Torvane.Engine.Audio;
using Torvane.Engine.UI;

/// <summary>
/// What the demo's UI does (its widgets are laid out in the demo template): a round countdown that runs every seven
/// seconds, a Play button that counts its clicks in the status line with a click sound, and photo cards showing
/// small pictures made here.
/// </summary>
public sealed class DemoHud : Behaviour
{
    /// <summary>The round countdown's fill.</summary>
    public Image? Timer;

    /// <summary>The countdown's number.</summary>
    public Text? TimerText;

    /// <summary>The line that reports clicks.</summary>
    public Text? Status;

    /// <summary>The button whose clicks are counted.</summary>
    public Button? Play;

    /// <summary>The photo cards that get a picture each.</summary>
    public List<RawImage> Cards = new();

    /// <summary>Length of one countdown.</summary>
    public float CountdownSeconds = 7f;

    private int _clicks;
    private float _t;

    protected override void Awake()
    {
        Play?.OnClick.AddListener(OnPlay);
        for (int i = 0; i < Cards.Count; i++)
            if (Cards[i] != null) Cards[i].Texture = MakePicture(64, 64, i);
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
        if (Status != null) Status.Value = _clicks == 1 ? "Clicked once" : $"Clicked {_clicks} times";
        var src = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.CreateTone("click", 660, 0.12f), 0.6f);
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float left = CountdownSeconds - (_t % CountdownSeconds);
        if (Timer != null) Timer.FillAmount = left / CountdownSeconds;
        if (TimerText != null) TimerText.Value = MathF.Ceiling(left).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
