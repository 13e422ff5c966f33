namespace Quavex.HyperCasual;

/// <summary>The analytics entry points that the game raises through the service layer (see <see cref="AnalyticsBridge"/>).</summary>
public sealed partial class SystemService
{
    /// <summary>The engine's name of the running platform, sent with the game's custom events.</summary>
    public static string PlatformName => AnalyticsBridge.PlatformName;

    public void OnShareAirsnap(string levelName, string doodleName, bool sendEvent)
    {
        if (sendEvent) Events.OnShareAirsnap(levelName, doodleName);
    }

    public void OnRewardedAd(string skinName, bool sendEvent)
    {
        if (sendEvent) Events.OnRewardedSkin(skinName);
    }

    public void OnRewardedAd(string gunName, float gunProgress, bool sendEvent)
    {
        if (sendEvent) Events.OnRewardedGun(gunName, gunProgress);
    }

    public void OnEndlessRevive(bool isRewardedAd, float currentDistance, float bestDistance, string endlessVersion, bool sendEvent)
    {
        if (sendEvent) Events.OnEndlessRevive(isRewardedAd, currentDistance, bestDistance, endlessVersion);
    }

    public void OnEndlessStart(string sessionId, float bestDistance, string endlessVersion, bool sendEvent)
    {
        if (sendEvent) Events.OnEndlessStart(sessionId, bestDistance, endlessVersion);
    }

    public void OnEndlessEnd(string sessionId, float distance, float time, float bestDistance, int powerUpCount, string endlessVersion, bool sendEvent)
    {
        if (sendEvent) Events.OnEndlessEnd(sessionId, distance, time, bestDistance, powerUpCount, endlessVersion);
    }

    public void OnEndlessAdEnd(string sessionId, float interstitialTimer, string endlessVersion, bool sendEvent)
    {
        if (sendEvent) Events.OnEndlessAdEnd(sessionId, interstitialTimer, endlessVersion);
    }

    public void OnFirstDrag(int levelIndex, string levelName, string tutorialVersion, bool isDuringTutorial, bool sendEvent)
    {
        if (sendEvent) Events.OnFirstDrag(levelIndex, levelName, tutorialVersion, isDuringTutorial);
    }

    public void CheckAdjustNewAttStatus() => adjust?.CheckNewAttStatus();

    /// <summary>Reports an exception as the analytics event zl_exception: the message, then one parameter per stack line.</summary>
    public void OnException(string text, string? stackTrace) => Events.OnException(text, stackTrace);
}
