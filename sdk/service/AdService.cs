using System.Collections;

namespace Quavex.HyperCasual;

/// <summary>
/// The advert service. This build has no ad-mediation service behind it: start-up completes at once, no format ever
/// loads, and every show request ends without an advert (an interstitial that was due is reported as not ready).
/// </summary>
public sealed class AdService : Component
{
    private SystemService? systemService;
    private Analytics? analytics;
    private AdKeys? adKeys;
    private bool ready;

    public bool Playing { get; internal set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool RewardedReady => false;
    public bool InterstitialReady => false;
    /// <summary>The emergency next button is on screen.</summary>
    public bool AnyVisible => false;
    public bool IsReady => ready;

    public IEnumerator CoStart(SystemService systemService, Analytics analytics, AdKeys adKeys)
    {
        this.systemService = systemService;
        this.analytics = analytics;
        this.adKeys = adKeys;
        IsInChina = false;
        systemService.CheckAdjustNewAttStatus();
        ready = true;
        yield break;
    }

    public void ManualUpdate() { }

    public IEnumerator CoShowInterstitial(string? placement)
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        if (string.IsNullOrEmpty(adKeys?.MaxInterstitialAdUnitId)) yield break;
        analytics?.AddEvent("zl_interstitial_not_ready");
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        yield break;
    }

    public void LoadRewarded() { }

    public void HideBanner() { }

    public SystemService? SystemService => systemService;
}
