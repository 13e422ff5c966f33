using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>The advert formats of the network.</summary>
public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>What the network reports about one advert: the network that filled it, its unit, its placement and what it paid.</summary>
public readonly record struct AdInfo(string NetworkName, string AdUnitId, string Placement, double Revenue);

/// <summary>
/// The advert network this build is served by. Nothing leaves the machine and nothing is fetched: its "adverts" are
/// the game's own full-screen cards (another level table, a skin, the endless mode) with a countdown and a close
/// button, drawn on the service canvas. It has the shape of a mediation SDK — initialise, load, readiness, show,
/// the notifications for loaded, load failed, display failed, hidden, clicked, revenue paid and reward received,
/// a banner, two debugger screens — and its behaviour comes from its settings file: how long loads take, whether
/// they fail or find no fill, whether showing fails or never reports back, what an impression pays.
/// Driven by <see cref="Update"/> every frame (unscaled time); its notifications arrive on the main thread.
/// </summary>
public sealed partial class LocalAdNetwork
{
    /// <summary>The resource that holds the network's settings.</summary>
    public const string SettingsResource = "Quavex/AdNetwork";

    /// <summary>The network name every advert reports.</summary>
    public const string NetworkName = "Local";

    /// <summary>The error a load that found no advert reports.</summary>
    public const string NoFillError = "NoFill";

    /// <summary>The error a load that could not reach the network reports.</summary>
    public const string NetworkError = "NetworkError";

    /// <summary>The network's behaviour, as its settings file gives it.</summary>
    public sealed class Settings
    {
        /// <summary>The country code the network's configuration reports.</summary>
        public string countryCode = "US";
        /// <summary>Whether the device counts as online (an offline device fails every load at once).</summary>
        public bool online = true;
        /// <summary>Seconds the initialisation takes.</summary>
        public float initializeSeconds;
        /// <summary>Seconds a load takes before it succeeds or fails.</summary>
        public float loadSeconds = 1f;
        /// <summary>Every load fails with a network error.</summary>
        public bool failLoads;
        /// <summary>Every load finds no advert.</summary>
        public bool noFill;
        /// <summary>Every show of a full-screen advert fails to display.</summary>
        public bool failDisplay;
        /// <summary>A closed full-screen advert never reports that it was hidden (the player needs the emergency button).</summary>
        public bool neverReportHidden;
        /// <summary>What one impression pays, in dollars.</summary>
        public double revenue;
        /// <summary>Countdown of an interstitial card before it can be closed, seconds.</summary>
        public float interstitialSeconds = 5f;
        /// <summary>How long a rewarded card has to be watched to earn its reward, seconds.</summary>
        public float rewardedSeconds = 10f;
        /// <summary>Whether banner loads find an advert.</summary>
        public bool bannerFill = true;
        /// <summary>The cards shown, in turn.</summary>
        public List<Card> cards = new();

        /// <summary>The switches a test run can turn on by name.</summary>
        public static readonly string[] SwitchNames = ["failLoads", "noFill", "offline", "failDisplay", "neverReportHidden"];

        /// <summary>Turns one of <see cref="SwitchNames"/> on; false for an unknown name.</summary>
        public bool TurnOn(string name)
        {
            switch (name)
            {
                case "failLoads": failLoads = true; return true;
                case "noFill": noFill = true; return true;
                case "offline": online = false; return true;
                case "failDisplay": failDisplay = true; return true;
                case "neverReportHidden": neverReportHidden = true; return true;
                default: return false;
            }
        }
    }

    /// <summary>One card: what it advertises.</summary>
    public sealed class Card
    {
        public string name = "";
        public string title = "";
        public string body = "";
        public string action = "Play";
        public Color colour = new(0.15f, 0.35f, 0.75f);
    }

    private sealed class Unit(AdFormat format, string id)
    {
        public readonly AdFormat Format = format;
        public readonly string Id = id;
        public bool Loaded;
        public float LoadTimer = -1; // seconds until a running load answers; below 0 when none runs
    }

    private readonly Settings _settings;
    private readonly Transform _canvas;
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly List<(AdFormat Format, AdInfo Info)> _pendingDisplayFailures = new();
    private float _initTimer = -1;
    private int _nextCard;
    private AdCardView? _shown;
    private AdCardView? _card;
    private BannerView? _banner;
    private DebuggerView? _debugger;

    /// <summary>A network with its settings, drawing on <paramref name="canvas"/>.</summary>
    public LocalAdNetwork(Settings settings, Transform canvas)
    {
        _settings = settings;
        _canvas = canvas;
        if (_settings.cards.Count == 0) _settings.cards.Add(new Card { name = "house", title = "Thanks for playing", body = "More levels are on their way." });
    }

    public Settings Current => _settings;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the device can reach the network.</summary>
    public bool IsReachable => _settings.online;

    /// <summary>The country code of the network's configuration.</summary>
    public string CountryCode => _settings.countryCode;

    /// <summary>Number of full-screen adverts shown so far, by format.</summary>
    public int ShownCount(AdFormat format) => format == AdFormat.Interstitial ? _shownInterstitials : _shownRewarded;
    private int _shownInterstitials, _shownRewarded;

    /// <summary>The card on screen, if any.</summary>
    public AdCardView? ShownCard => _shown;

    /// <summary>The banner, once created.</summary>
    public BannerView? Banner => _banner;

    /// <summary>Whether something of the network is on screen (a card, the banner, a debugger).</summary>
    public bool AnyVisible => _shown != null || (_banner != null && _banner.Visible) || _debugger != null;

    public event Action<AdFormat, AdInfo>? Loaded;
    public event Action<AdFormat, string, string>? LoadFailed; // format, unit, error
    public event Action<AdFormat, AdInfo>? DisplayFailed;
    public event Action<AdFormat, AdInfo>? Hidden;
    public event Action<AdFormat, AdInfo>? Clicked;
    public event Action<AdFormat, AdInfo>? RevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    /// <summary>Starts the initialisation; <see cref="IsInitialized"/> turns true after <c>initializeSeconds</c>.</summary>
    public void Initialize()
    {
        if (IsInitialized || _initTimer >= 0) return;
        if (_settings.initializeSeconds <= 0) IsInitialized = true;
        else _initTimer = _settings.initializeSeconds;
    }

    /// <summary>Starts loading an advert for a unit; the answer comes as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void Load(AdFormat format, string unitId)
    {
        var unit = UnitOf(format, unitId);
        if (unit.Loaded || unit.LoadTimer >= 0) return;
        unit.LoadTimer = MathF.Max(0, _settings.loadSeconds);
    }

    /// <summary>Whether an advert is loaded for the unit.</summary>
    public bool IsReady(AdFormat format, string unitId) => _units.TryGetValue(unitId, out var u) && u.Format == format && u.Loaded;

    /// <summary>Shows the unit's loaded interstitial or rewarded card; a unit with nothing loaded fails to display.</summary>
    public void Show(AdFormat format, string unitId, string? placement)
    {
        var unit = UnitOf(format, unitId);
        var info = new AdInfo(NetworkName, unitId, placement ?? "", _settings.revenue);
        if (!unit.Loaded || _shown != null || _settings.failDisplay)
        {
            unit.Loaded = false;
            _pendingDisplayFailures.Add((format, info)); // reported on the next update, as an SDK answers later
            return;
        }
        unit.Loaded = false;
        var card = _settings.cards[_nextCard++ % _settings.cards.Count];
        float seconds = format == AdFormat.Rewarded ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        if (_card == null || _card.IsDestroyed) _card = new AdCardView(_canvas, OnCardClicked, OnCardClosed);
        _card.Show(format, card, info, seconds);
        _shown = _card;
        if (format == AdFormat.Interstitial) _shownInterstitials++;
        else _shownRewarded++;
        RevenuePaid?.Invoke(format, info);
    }

    /// <summary>The banner's height in pixels on a screen <paramref name="deviceWidth"/> pixels wide.</summary>
    public static float AdaptiveBannerHeight(float deviceWidth) => deviceWidth * BannerView.Height / BannerView.Width;

    /// <summary>Creates the banner at the bottom centre with its background colour and starts loading it.</summary>
    public void CreateBanner(string unitId, Color background)
    {
        if (_banner != null) return;
        var info = new AdInfo(NetworkName, unitId, "", _settings.revenue);
        _banner = new BannerView(_canvas, background, info, () => Clicked?.Invoke(AdFormat.Banner, info));
        Load(AdFormat.Banner, unitId);
    }

    public void ShowBanner(string unitId)
    {
        if (_banner == null) return;
        _banner.SetVisible(true);
        RevenuePaid?.Invoke(AdFormat.Banner, _banner.Info);
    }

    public void HideBanner(string unitId) => _banner?.SetVisible(false);

    /// <summary>Advances initialisation, loads and the shown card.</summary>
    public void Update(float dt)
    {
        if (_initTimer >= 0)
        {
            _initTimer -= dt;
            if (_initTimer <= 0)
            {
                _initTimer = -1;
                IsInitialized = true;
            }
        }
        if (_pendingDisplayFailures.Count > 0)
        {
            var failures = _pendingDisplayFailures.ToArray();
            _pendingDisplayFailures.Clear();
            foreach (var (format, info) in failures) DisplayFailed?.Invoke(format, info);
        }
        foreach (var unit in _units.Values)
        {
            if (unit.LoadTimer < 0) continue;
            unit.LoadTimer -= dt;
            if (unit.LoadTimer > 0) continue;
            unit.LoadTimer = -1;
            string? error = !_settings.online || _settings.failLoads ? NetworkError
                : _settings.noFill || (unit.Format == AdFormat.Banner && !_settings.bannerFill) ? NoFillError : null;
            if (error != null)
            {
                LoadFailed?.Invoke(unit.Format, unit.Id, error);
                continue;
            }
            unit.Loaded = true;
            Loaded?.Invoke(unit.Format, new AdInfo(NetworkName, unit.Id, "", _settings.revenue));
        }
        if (_shown != null && _shown.Advance(dt)) RewardReceived?.Invoke(_shown.Info);
        _debugger?.Refresh(dt);
    }

    /// <summary>Takes the card on screen away without any notification (the game has given up waiting for it).</summary>
    public void DismissShown()
    {
        var card = _shown;
        _shown = null;
        card?.Hide();
    }

    private void OnCardClicked(AdCardView card) => Clicked?.Invoke(card.Format, card.Info);

    private void OnCardClosed(AdCardView card)
    {
        if (_shown != card) return;
        _shown = null;
        card.Hide();
        if (!_settings.neverReportHidden) Hidden?.Invoke(card.Format, card.Info);
    }

    private Unit UnitOf(AdFormat format, string unitId)
    {
        if (!_units.TryGetValue(unitId, out var unit))
        {
            unit = new Unit(format, unitId);
            _units.Add(unitId, unit);
        }
        return unit;
    }

    /// <summary>Loads the settings from the content folder; the defaults when the scene has no content or the file is missing or broken.</summary>
    public static Settings LoadSettings(Scene scene) => ContentSettings.Load(scene, SettingsResource, new Settings())!;
}
