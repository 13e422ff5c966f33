using Quavex.HyperCasual;
using Torvane.Engine.UI;

/// <summary>
/// Lifts a UI layout above the banner advert: each time a banner loads, the bottom edge of <see cref="layoutRoot"/>
/// moves up by the banner's height in the units of the canvas above (its left edge is kept). Only with
/// <see cref="isFixLayout"/>; the banner is the advert network's, found once the service layer has started it.
/// </summary>
public class BannerSafeArea : Behaviour
{
    /// <summary>Seconds between looks for the advert network while none is found.</summary>
    public const float LookInterval = 1f;

    public RectTransform? layoutRoot;
    public bool isFixLayout;

    private LocalAdNetwork? _network;
    private float _nextLook;

    /// <summary>The bottom offset last given to the layout (0 before a banner loaded).</summary>
    [NotSerialized] public float LiftedBy { get; private set; }

    protected override void Start() => Watch();

    protected override void Update()
    {
        if (!isFixLayout || _network != null || Scene.Time.UnscaledElapsed < _nextLook) return;
        Watch();
    }

    protected override void OnDestroy()
    {
        if (_network != null) _network.Loaded -= OnLoaded;
        _network = null;
    }

    private void Watch()
    {
        if (!isFixLayout || _network != null) return;
        _nextLook = Scene.Time.UnscaledElapsed + LookInterval;
        var network = Scene.FindObjectOfType<AdService>()?.Network;
        if (network == null) return;
        _network = network;
        network.Loaded += OnLoaded;
        // A banner that loaded before this layout existed is already on screen.
        if (network.Banner is { Visible: true }) Lift();
    }

    private void OnLoaded(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Banner) Lift();
    }

    /// <summary>Moves the layout's bottom edge above a banner on the current screen.</summary>
    public void Lift()
    {
        if (!isFixLayout || layoutRoot == null) return;
        float h = LocalAdNetwork.AdaptiveBannerHeight(Scene.UI.Screen.Width);
        var canvas = GameObject.GetComponentInParent<Canvas>();
        float s = canvas?.RootCanvas.ScaleFactor ?? 1f;
        if (s <= 0f) s = 1f;
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[BannerSafeArea] bannerHeight: {0}, canvasScale: {1}, final: {2}", h, s, h / s));
        LiftedBy = h / s;
        layoutRoot.OffsetMin = new Vector2(layoutRoot.OffsetMin.X, LiftedBy);
    }
}
