using System.Collections;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// The advert service over the local ad network: initialises it, keeps one interstitial and one rewarded advert
/// loaded with retry and back-off, shows them, reports clicks and revenue to analytics, shows the banner, tells
/// whether the device is in China and offers an emergency next button when an advert does not return.
/// A format's load state is its load timer t: t ≥ 10^10 loaded; 0 &lt; t &lt; 10^10 a load is scheduled in t
/// seconds; −10^10 &lt; t ≤ 0 loading (polled); t ≤ −10^10 idle.
/// </summary>
public sealed class AdService : Component
{
    private const float ReadyThreshold = 1e10f;
    private const float Soon = 0.001f;

    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;
    /// <summary>
    /// The emergency next button on the service canvas, behind the advert cards: a player sees it once an advert has
    /// gone without reporting back.
    /// </summary>
    public Button? emergencyNextButton;
    /// <summary>The network's settings; read from the content folder at start when not set.</summary>
    public LocalAdNetwork.Settings? networkSettings;

    private SystemService? systemService;
    private Analytics? analytics;
    private AdKeys? adKeys;
    private LocalAdNetwork? network;
    private bool ready;
    private int interstitialLoadFailCount, rewardedLoadFailCount;
    private float interstitialLoadTimer, rewardedLoadTimer;
    private float loadStateCheckTimer;
    private bool bannerDisableRequested;
    private bool currentBannerClicked, currentFullScreenAdClicked;
    private bool listeningForBannerLoad;

    public bool Playing { get; internal set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool IsReady => ready;
    public LocalAdNetwork? Network => network;

    public bool RewardedReady => rewardedLoadTimer >= ReadyThreshold;
    public bool InterstitialReady => interstitialLoadTimer >= ReadyThreshold;
    public bool IsRewardedQueued => rewardedLoadTimer > -ReadyThreshold && rewardedLoadTimer < ReadyThreshold;
    public bool IsInterstitialQueued => interstitialLoadTimer > -ReadyThreshold && interstitialLoadTimer < ReadyThreshold;
    public bool IsRewardedLoading => rewardedLoadTimer > -ReadyThreshold && rewardedLoadTimer <= 0;
    public bool IsInterstitialLoading => interstitialLoadTimer > -ReadyThreshold && interstitialLoadTimer <= 0;
    public bool IsRewardedScheduled => rewardedLoadTimer > 0 && rewardedLoadTimer < ReadyThreshold;
    public bool IsInterstitialScheduled => interstitialLoadTimer > 0 && interstitialLoadTimer < ReadyThreshold;
    public bool IsRewardedIdle => rewardedLoadTimer <= -ReadyThreshold;

    /// <summary>The load timers (seconds to a scheduled load; see the class summary for the other ranges).</summary>
    public float InterstitialLoadTimer => interstitialLoadTimer;
    public float RewardedLoadTimer => rewardedLoadTimer;
    public int InterstitialLoadFailCount => interstitialLoadFailCount;
    public int RewardedLoadFailCount => rewardedLoadFailCount;

    /// <summary>The emergency next button is on screen.</summary>
    public bool AnyVisible => emergencyNextButton != null && emergencyNextButton.GameObject.ActiveSelf;

    /// <summary>Whether something of the network (a card, the banner, a debugger) is on screen.</summary>
    public bool NetworkVisible => network != null && network.AnyVisible;

    /// <summary>Counts of full-screen adverts by format and outcome ("interstitial.shown", "rewarded.not_ready", ...).</summary>
    public IReadOnlyDictionary<string, int> Outcomes => _outcomes;
    private readonly Dictionary<string, int> _outcomes = new(StringComparer.Ordinal);

    /// <summary>What a player would press now to get past the advert on screen: its close button, or the emergency button.</summary>
    public Button? PendingCloseButton =>
        network?.ShownCard != null ? network.ShownCard.CloseButton : AnyVisible ? emergencyNextButton : null;

    public IEnumerator CoStart(SystemService systemService, Analytics analytics, AdKeys adKeys)
    {
        this.systemService = systemService;
        this.analytics = analytics;
        this.adKeys = adKeys;
        loadStateCheckTimer = checkLoadStateInterval;
        rewardedLoadTimer = float.MinValue;

        if (emergencyNextButton != null)
        {
            emergencyNextButton.OnClick.AddListener(OnEmergencyNext);
            emergencyNextButton.GameObject.SetActive(false);
        }

        var parent = systemService.canvasTransform ?? systemService.canvas?.Transform ?? systemService.Transform;
        network = new LocalAdNetwork(networkSettings ?? LocalAdNetwork.LoadSettings(Scene), parent);
        network.Initialize();
        while (!network.IsInitialized)
        {
            yield return null;
            network.Update(Time.UnscaledDeltaTime);
        }

        network.LoadFailed += OnLoadFailed;
        network.DisplayFailed += OnDisplayFailed;
        network.Hidden += OnHidden;
        network.Clicked += OnClicked;
        network.RevenuePaid += OnRevenuePaid;
        network.RewardReceived += _ => LastRewardedReceived = true;
        if (!string.IsNullOrEmpty(adKeys.MaxBannerAdUnitId))
        {
            network.Loaded += OnBannerLoaded;
            listeningForBannerLoad = true;
            network.CreateBanner(adKeys.MaxBannerAdUnitId, new Color(0.75f, 0.75f, 0.75f, 0.75f));
        }
        if (!string.IsNullOrEmpty(adKeys.MaxInterstitialAdUnitId)) interstitialLoadTimer = Soon;

        string country = network.CountryCode.ToUpperInvariant();
        IsInChina = country.Contains("CN", StringComparison.Ordinal) || country.Contains("CHN", StringComparison.Ordinal) || country.Contains("CHINA", StringComparison.Ordinal);
        systemService.CheckAdjustNewAttStatus();
        ready = true;
    }

    /// <summary>Every frame: the network, scheduled loads (a rewarded load first), the readiness poll, a banner hide request.</summary>
    public void ManualUpdate()
    {
        if (!ready || network == null) return;
        float dt = Time.UnscaledDeltaTime;

        if (IsRewardedScheduled)
        {
            rewardedLoadTimer -= dt;
            if (rewardedLoadTimer <= 0) StartLoad(AdFormat.Rewarded);
        }
        else if (!IsRewardedLoading && IsInterstitialScheduled)
        {
            interstitialLoadTimer -= dt;
            if (interstitialLoadTimer <= 0) StartLoad(AdFormat.Interstitial);
        }

        loadStateCheckTimer -= dt;
        if (loadStateCheckTimer <= 0)
        {
            if (IsRewardedLoading && network.IsReady(AdFormat.Rewarded, adKeys!.MaxRewardedAdUnitId ?? ""))
            {
                rewardedLoadFailCount = 0;
                rewardedLoadTimer = float.MaxValue;
            }
            if (IsInterstitialLoading && network.IsReady(AdFormat.Interstitial, adKeys!.MaxInterstitialAdUnitId ?? ""))
            {
                interstitialLoadFailCount = 0;
                interstitialLoadTimer = float.MaxValue;
            }
            loadStateCheckTimer = checkLoadStateInterval;
        }

        if (bannerDisableRequested && !string.IsNullOrEmpty(adKeys!.MaxBannerAdUnitId))
        {
            network.HideBanner(adKeys.MaxBannerAdUnitId);
            bannerDisableRequested = false;
        }

        // The network's answers of this frame (its notifications) come last, so a delay they set starts next frame.
        network.Update(dt);
    }

    private void StartLoad(AdFormat format)
    {
        if (!network!.IsReachable)
        {
            if (format == AdFormat.Rewarded) rewardedLoadFailCount = 0;
            else interstitialLoadFailCount = 0;
            OnLoadFailed(format, "", LocalAdNetwork.NetworkError);
            return;
        }
        if (format == AdFormat.Rewarded)
        {
            network.Load(format, adKeys!.MaxRewardedAdUnitId ?? "");
            rewardedLoadTimer = 0;
            Log.Message("LoadRewarded");
        }
        else
        {
            network.Load(format, adKeys!.MaxInterstitialAdUnitId ?? "");
            interstitialLoadTimer = 0;
        }
    }

    private void OnLoadFailed(AdFormat format, string unitId, string error)
    {
        if (format == AdFormat.Banner) return;
        if (format == AdFormat.Rewarded)
        {
            rewardedLoadFailCount++;
            rewardedLoadTimer = BackOff(rewardedLoadFailCount);
            Log.Message("Rewarded Load Failed: " + rewardedLoadFailCount + " t=" + rewardedLoadTimer);
        }
        else
        {
            interstitialLoadFailCount++;
            interstitialLoadTimer = BackOff(interstitialLoadFailCount);
            Log.Message("Interstitial Load Failed: " + interstitialLoadFailCount + " t=" + interstitialLoadTimer);
        }
    }

    /// <summary>The retry delay after a number of consecutive failures: 2, 4, 8, 16, 32, then 64 s.</summary>
    public static float BackOff(int failures) => MathF.Pow(2, Math.Min(failures, 6));

    // ---- showing ----

    public IEnumerator CoShowInterstitial(string? placement) => CoShow(AdFormat.Interstitial, placement);

    public IEnumerator CoShowRewarded() => CoShow(AdFormat.Rewarded, null);

    // Shows a loaded full-screen advert and waits until it is gone; an interstitial due but not loaded is reported.
    private IEnumerator CoShow(AdFormat format, string? placement)
    {
        if (Playing) yield break;
        bool rewarded = format == AdFormat.Rewarded;
        if (rewarded) LastRewardedReceived = false;
        Playing = false;
        LastAdShown = false;
        string? unit = rewarded ? adKeys?.MaxRewardedAdUnitId : adKeys?.MaxInterstitialAdUnitId;
        string name = PlacementName(format);
        if (string.IsNullOrEmpty(unit) || network == null)
        {
            HideEmergencyButton();
            yield break;
        }
        if (rewarded ? RewardedReady : InterstitialReady)
        {
            Playing = true;
            currentFullScreenAdClicked = false;
            network.Show(format, unit, placement);
            yield return CoWaitAd();
            HideEmergencyButton();
            Count(name, !LastAdShown ? "failed" : !rewarded ? "shown" : LastRewardedReceived ? "rewarded" : "skipped");
        }
        else
        {
            if (!rewarded) analytics?.AddEvent("zl_interstitial_not_ready");
            HideEmergencyButton();
            Count(name, "not_ready");
        }
    }

    private IEnumerator CoWaitAd()
    {
        float waited = 0;
        while (Playing)
        {
            waited += Time.UnscaledDeltaTime;
            if (waited >= emergencyNextButtonWaitTime && emergencyNextButton != null && !emergencyNextButton.GameObject.ActiveSelf)
                emergencyNextButton.GameObject.SetActive(true); // behind the card: seen once the card is gone
            yield return null;
        }
        Scene.Audio.ResetDevice();
    }

    /// <summary>Asks for a rewarded advert unless one is loaded or loading.</summary>
    public void LoadRewarded()
    {
        if (RewardedReady || IsRewardedLoading) return;
        rewardedLoadTimer = Soon;
    }

    public void HideBanner() => bannerDisableRequested = true;

    public void ShowMediationDebugger() => network?.ShowMediationDebugger();

    public void ShowCreativeDebugger() => network?.ShowCreativeDebugger();

    private void OnEmergencyNext()
    {
        network?.DismissShown();
        Playing = false;
        LastAdShown = true;
        HideEmergencyButton();
    }

    private void HideEmergencyButton() => emergencyNextButton?.GameObject.SetActive(false);

    private void Count(string format, string outcome)
    {
        string key = format + "." + outcome;
        _outcomes[key] = _outcomes.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    // ---- network notifications ----

    private void OnHidden(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Interstitial)
        {
            Playing = false;
            LastAdShown = true;
            interstitialLoadTimer = Soon;
        }
        else if (format == AdFormat.Rewarded)
        {
            Playing = false;
            LastAdShown = true;
            rewardedLoadTimer = LastRewardedReceived ? float.MinValue : Soon;
        }
    }

    private void OnDisplayFailed(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Interstitial)
        {
            analytics?.AddErrorEvent("AddService.InterstitialDisplayFailed");
            Playing = false;
            interstitialLoadTimer = Soon;
        }
        else if (format == AdFormat.Rewarded)
        {
            analytics?.AddErrorEvent("AddService.RewardedDisplayFailed");
            Playing = false;
            rewardedLoadTimer = LastRewardedReceived ? float.MinValue : Soon;
        }
    }

    private void OnRevenuePaid(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Banner) currentBannerClicked = false;
        if (info.Revenue > 0)
            analytics?.AddRevenueEvent(PlacementName(format), info.Revenue, info.NetworkName, info.AdUnitId, info.Placement);
    }

    private void OnClicked(AdFormat format, AdInfo info)
    {
        if (format == AdFormat.Banner)
        {
            if (currentBannerClicked) return;
            currentBannerClicked = true;
        }
        else
        {
            if (currentFullScreenAdClicked) return;
            currentFullScreenAdClicked = true;
        }
        analytics?.AddEvent("zl_ad_click", new Analytics.Param("placement", PlacementName(format)));
    }

    private void OnBannerLoaded(AdFormat format, AdInfo info)
    {
        if (format != AdFormat.Banner || !listeningForBannerLoad) return;
        listeningForBannerLoad = false;
        network!.Loaded -= OnBannerLoaded;
        network.ShowBanner(info.AdUnitId);
    }

    private static string PlacementName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    public SystemService? SystemService => systemService;
}
