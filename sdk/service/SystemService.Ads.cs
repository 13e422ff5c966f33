using System.Collections;

namespace Quavex.HyperCasual;

/// <summary>Adverts: the ad service's state and the pacing flows of <see cref="AdPacing"/>.</summary>
public sealed partial class SystemService
{
    public float InterstitialTimer => Ads.InterstitialTimer;
    public bool LastInterstitialShown => Ads.LastInterstitialShown;
    public bool LastRewardedReceived => adService != null && adService.LastRewardedReceived;
    public bool RewardedReady => adService != null && adService.RewardedReady;
    public bool InterstitialReady => adService != null && adService.InterstitialReady;

    /// <summary>No rewarded advert is on its way: there is no ad service, or its last rewarded load failed (it retries after its back-off).</summary>
    public bool RewardedUnavailable => adService == null || !adService.IsReady || adService.RewardedLoadFailCount > 0;

    /// <summary>Whether an interstitial attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => Ads.WillShowInterstitial(interval, additionalTime);

    /// <summary>An interstitial attempt; afterwards <see cref="LastInterstitialShown"/> tells whether an advert was shown.</summary>
    public IEnumerator CoTryShowInterstitial(float interval, string? placement) => Ads.CoTryShowInterstitial(interval, placement);

    /// <summary>A rewarded advert; afterwards <see cref="LastRewardedReceived"/> tells whether the reward was earned.</summary>
    public IEnumerator CoShowRewarded() => Ads.CoShowRewarded();

    public void ResetInterstitialTimer() => Ads.ResetInterstitialTimer();

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();

    /// <summary>Sets up the optional offline window that interstitial attempts show after this many seconds offline.</summary>
    public void InitNoConnectionWindow(float toleranceSeconds) => Ads.InitNoConnectionWindow(toleranceSeconds);

    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

    public void ShowCreativeDebugger() => adService?.ShowCreativeDebugger();

    /// <summary>Runs the in-app review request without the play-time condition and without marking it done.</summary>
    public void RequestInAppReviewForDebug() => Ads.RequestInAppReviewForDebug();
}
