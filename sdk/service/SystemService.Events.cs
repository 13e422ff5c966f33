using System.Globalization;
using System.Text;

namespace Quavex.HyperCasual;

/// <summary>The analytics entry points that the game raises through the service layer.</summary>
public sealed partial class SystemService
{
    /// <summary>The engine's name of the running platform, sent with the game's custom events.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    public void OnShareAirsnap(string levelName, string doodleName, bool sendEvent)
    {
        if (!sendEvent) return;
        analytics?.AddEvent("zl_share_airsnap",
            new Analytics.Param("levelName", levelName),
            new Analytics.Param("doodle", doodleName),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnRewardedAd(string skinName, bool sendEvent)
    {
        if (!sendEvent) return;
        analytics?.AddEvent("zl_rewarded_skin_2",
            new Analytics.Param("rewardedSkin", skinName),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnRewardedAd(string gunName, float gunProgress, bool sendEvent)
    {
        if (!sendEvent) return;
        analytics?.AddEvent("zl_rewarded_gun",
            new Analytics.Param("rewardedGun", gunName),
            new Analytics.Param("gunProgress", (double)gunProgress),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessRevive(bool isRewardedAd, float currentDistance, float bestDistance, string endlessVersion, bool sendEvent)
    {
        if (!sendEvent) return;
        analytics?.AddEvent(isRewardedAd ? "zl_rewarded_revive" : "zl_dailyfree_revive",
            new Analytics.Param("currentDistance", (double)currentDistance),
            new Analytics.Param("bestDistance", (double)bestDistance),
            new Analytics.Param("distanceGap", (double)MathF.Max(0f, bestDistance - currentDistance)),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessStart(string sessionId, float bestDistance, string endlessVersion, bool sendEvent)
    {
        if (!sendEvent) return;
        var log = new EventLog("zl_endless_start")
            .Add("session_id", sessionId)
            .Add("best_distance", bestDistance)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        analytics?.AddEvent("zl_endless_start",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("best_distance", (double)bestDistance),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessEnd(string sessionId, float distance, float time, float bestDistance, int powerUpCount, string endlessVersion, bool sendEvent)
    {
        if (!sendEvent) return;
        var log = new EventLog("zl_endless_end")
            .Add("session_id", sessionId)
            .Add("distance", distance)
            .Add("time", time)
            .Add("best_distance", bestDistance)
            .Add("powerup_count", powerUpCount)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        analytics?.AddEvent("zl_endless_end",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("distance", (double)distance),
            new Analytics.Param("time", (double)time),
            new Analytics.Param("best_distance", (double)bestDistance),
            new Analytics.Param("powerup_count", (long)powerUpCount),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessAdEnd(string sessionId, float interstitialTimer, string endlessVersion, bool sendEvent)
    {
        if (!sendEvent) return;
        var log = new EventLog("zl_endless_ad_end")
            .Add("session_id", sessionId)
            .Add("interstitial_timer", interstitialTimer)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        analytics?.AddEvent("zl_endless_ad_end",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("interstitial_timer", (double)interstitialTimer),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnFirstDrag(int levelIndex, string levelName, string tutorialVersion, bool isDuringTutorial, bool sendEvent)
    {
        if (!sendEvent) return;
        string during = isDuringTutorial.ToString();
        var log = new EventLog("zl_first_drag")
            .Add("play_time", saveData.totalPlayTime)
            .Add("level_index", levelIndex)
            .Add("level_name", levelName)
            .Add("tutorial_version", tutorialVersion)
            .Add("is_during_tutorial", during);
        Log.Message(log.Finish());
        analytics?.AddEvent("zl_first_drag",
            new Analytics.Param("play_time", saveData.totalPlayTime),
            new Analytics.Param("level_index", (long)levelIndex),
            new Analytics.Param("level_name", levelName),
            new Analytics.Param("tutorial_version", tutorialVersion),
            new Analytics.Param("is_during_tutorial", during),
            new Analytics.Param("platform", PlatformName));
    }

    public void CheckAdjustNewAttStatus() => adjust?.CheckNewAttStatus();

    /// <summary>The multi-line debug text of an event: a header line, then "  name: value" lines, the platform last.</summary>
    private sealed class EventLog
    {
        private readonly StringBuilder _sb = new();

        public EventLog(string eventName) => _sb.Append("[Analytics Event] ").Append(eventName).Append('\n');

        public EventLog Add(string name, string? value)
        {
            _sb.Append("  ").Append(name).Append(": ").Append(value).Append('\n');
            return this;
        }

        public EventLog Add(string name, double value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
        public EventLog Add(string name, float value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
        public EventLog Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

        public string Finish() => _sb.Append("  platform: ").Append(PlatformName).ToString();
    }
}
