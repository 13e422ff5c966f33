using System.Globalization;
using System.Text;

namespace Quavex.HyperCasual;

/// <summary>
/// The service layer's side of analytics: it owns the event queue and the analytics wrapper, and turns what the game
/// and the service layer report (levels, the endless mode, rewards, shares, the first drag, the install's attribution,
/// exceptions) into events with their parameters. Until <see cref="Begin"/> there is no queue and nothing is sent.
/// </summary>
public sealed class AnalyticsBridge(SaveDataStore store) : IDisposable
{
    private FirebaseWrapper? firebase;
    private bool attributionSent;
    private bool reportingException;

    /// <summary>The engine's name of the running platform, sent with the game's custom events.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    /// <summary>The event queue, once started.</summary>
    public Analytics? Queue { get; private set; }

    /// <summary>Starts the queue in front of the attribution wrapper; events wait in it until the analytics wrapper is ready.</summary>
    public void Begin(AdjustWrapper adjust) => Queue = new Analytics(adjust);

    /// <summary>
    /// Creates the analytics wrapper over the local analytics service and hands it to the queue; a dummy that is never
    /// ready on a device in China.
    /// </summary>
    public void AttachAnalyticsService(bool isInChina, string dataPath, ServiceScheduler scheduler)
    {
        firebase?.Dispose();
        firebase = new FirebaseWrapper(isInChina, isInChina ? null : new LocalAnalyticsService(dataPath, scheduler));
        Queue?.SetFirebase(firebase);
    }

    /// <summary>The drawn A/B groups as user properties "test_group_" + index.</summary>
    public void SendTestGroups(IReadOnlyList<string> testGroupValues)
    {
        var pairs = new List<KeyValuePair<string, string>>(testGroupValues.Count);
        for (int i = 0; i < testGroupValues.Count; i++)
            pairs.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), testGroupValues[i]));
        Queue?.SetUserProperty(pairs);
    }

    /// <summary>The per-frame step: the queue tries to send, then the attribution event goes out once it has arrived.</summary>
    public void Update(AdjustWrapper? adjust)
    {
        Queue?.ManualUpdate();
        if (attributionSent || adjust?.Attribution is not { } attribution) return;
        attributionSent = true;
        Queue?.AddEvent("zl_attribution",
            new Analytics.Param("attr_ad_id", attribution.AdId),
            new Analytics.Param("attr_network", attribution.Network),
            new Analytics.Param("attr_ad_group", attribution.AdGroup),
            new Analytics.Param("attr_campaign", attribution.Campaign),
            new Analytics.Param("attr_creative", attribution.Creative),
            new Analytics.Param("attr_click_label", attribution.ClickLabel),
            new Analytics.Param("attr_tracker_name", attribution.TrackerName),
            new Analytics.Param("attr_tracker_token", attribution.TrackerToken),
            new Analytics.Param("attr_cost_type", attribution.CostType),
            new Analytics.Param("attr_cost_amount", attribution.CostAmount ?? 0.0),
            new Analytics.Param("attr_cost_currency", attribution.CostCurrency),
            new Analytics.Param("attr_fb_install_referrer", attribution.FbInstallReferrer));
        Log.Message(attribution.ToString());
    }

    /// <summary>Waits for the analytics wrapper's check, if one is still running.</summary>
    public void Dispose() => firebase?.Dispose();

    // ---- the service layer's own events ----

    public void OnFirstOpen(long installTime) => Queue?.AddEvent("zl_first_open", new Analytics.Param("install_time", installTime));

    public void OnLevelStart() =>
        Queue?.AddEvent(Analytics.EventType.LevelStart, new Analytics.Param("total_play_time", store.Data.totalPlayTime));

    /// <summary>A level's result with its time, its average frame time (seconds per frame) and the total play time.</summary>
    public void OnLevelResult(Analytics.EventType type, string? customName, float levelTime, int levelFrames)
    {
        double avg = levelFrames > 0 ? (double)levelTime / levelFrames : 0.0;
        Queue?.AddEvent(type, customName,
            new Analytics.Param("level_time", (double)levelTime),
            new Analytics.Param("avg_frame_time", avg),
            new Analytics.Param("total_play_time", store.Data.totalPlayTime));
    }

    /// <summary>Reports an exception as zl_exception: the message, then one parameter per stack line; logged as an error.</summary>
    public void OnException(string text, string? stackTrace)
    {
        // A failure while reporting (the analytics log cannot be written, say) is logged again; it must not be reported again.
        if (reportingException) return;
        reportingException = true;
        try
        {
            ReportException(text, stackTrace);
        }
        finally
        {
            reportingException = false;
        }
    }

    private void ReportException(string text, string? stackTrace)
    {
        var lines = (stackTrace ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var parameters = new Analytics.Param[lines.Length + 1];
        parameters[0] = new Analytics.Param("message", text);
        var log = new StringBuilder("Send Error to Firebase: ").Append(text).Append('\n');
        for (int k = 1; k <= lines.Length; k++)
        {
            string line = lines[k - 1].TrimEnd('\r');
            string name = "trace" + k.ToString(CultureInfo.InvariantCulture);
            parameters[k] = new Analytics.Param(name, line);
            log.Append('\t').Append(name).Append(": ").Append(line).Append('\n');
        }
        Queue?.AddEvent("zl_exception", parameters);
        Log.Error(log.ToString());
    }

    // ---- the game's events ----

    public void OnShareAirsnap(string levelName, string doodleName) =>
        Queue?.AddEvent("zl_share_airsnap",
            new Analytics.Param("levelName", levelName),
            new Analytics.Param("doodle", doodleName),
            new Analytics.Param("platform", PlatformName));

    public void OnRewardedSkin(string skinName) =>
        Queue?.AddEvent("zl_rewarded_skin_2",
            new Analytics.Param("rewardedSkin", skinName),
            new Analytics.Param("platform", PlatformName));

    public void OnRewardedGun(string gunName, float gunProgress) =>
        Queue?.AddEvent("zl_rewarded_gun",
            new Analytics.Param("rewardedGun", gunName),
            new Analytics.Param("gunProgress", (double)gunProgress),
            new Analytics.Param("platform", PlatformName));

    public void OnEndlessRevive(bool isRewardedAd, float currentDistance, float bestDistance, string endlessVersion) =>
        Queue?.AddEvent(isRewardedAd ? "zl_rewarded_revive" : "zl_dailyfree_revive",
            new Analytics.Param("currentDistance", (double)currentDistance),
            new Analytics.Param("bestDistance", (double)bestDistance),
            new Analytics.Param("distanceGap", (double)MathF.Max(0f, bestDistance - currentDistance)),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));

    public void OnEndlessStart(string sessionId, float bestDistance, string endlessVersion)
    {
        var log = new EventLog("zl_endless_start")
            .Add("session_id", sessionId)
            .Add("best_distance", bestDistance)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        Queue?.AddEvent("zl_endless_start",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("best_distance", (double)bestDistance),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessEnd(string sessionId, float distance, float time, float bestDistance, int powerUpCount, string endlessVersion)
    {
        var log = new EventLog("zl_endless_end")
            .Add("session_id", sessionId)
            .Add("distance", distance)
            .Add("time", time)
            .Add("best_distance", bestDistance)
            .Add("powerup_count", powerUpCount)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        Queue?.AddEvent("zl_endless_end",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("distance", (double)distance),
            new Analytics.Param("time", (double)time),
            new Analytics.Param("best_distance", (double)bestDistance),
            new Analytics.Param("powerup_count", (long)powerUpCount),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnEndlessAdEnd(string sessionId, float interstitialTimer, string endlessVersion)
    {
        var log = new EventLog("zl_endless_ad_end")
            .Add("session_id", sessionId)
            .Add("interstitial_timer", interstitialTimer)
            .Add("endless_version", endlessVersion);
        Log.Message(log.Finish());
        Queue?.AddEvent("zl_endless_ad_end",
            new Analytics.Param("session_id", sessionId),
            new Analytics.Param("interstitial_timer", (double)interstitialTimer),
            new Analytics.Param("endless_version", endlessVersion),
            new Analytics.Param("platform", PlatformName));
    }

    public void OnFirstDrag(int levelIndex, string levelName, string tutorialVersion, bool isDuringTutorial)
    {
        string during = isDuringTutorial.ToString();
        double playTime = store.Data.totalPlayTime;
        var log = new EventLog("zl_first_drag")
            .Add("play_time", playTime)
            .Add("level_index", levelIndex)
            .Add("level_name", levelName)
            .Add("tutorial_version", tutorialVersion)
            .Add("is_during_tutorial", during);
        Log.Message(log.Finish());
        Queue?.AddEvent("zl_first_drag",
            new Analytics.Param("play_time", playTime),
            new Analytics.Param("level_index", (long)levelIndex),
            new Analytics.Param("level_name", levelName),
            new Analytics.Param("tutorial_version", tutorialVersion),
            new Analytics.Param("is_during_tutorial", during),
            new Analytics.Param("platform", PlatformName));
    }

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
