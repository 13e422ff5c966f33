using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Quavex.HyperCasual;

/// <summary>The game's own save owner, reset together with the service envelope by the developer resets.</summary>
public interface IGameSaveData
{
    /// <summary>Deletes the game's own files and flags; the application is restarted afterwards.</summary>
    void Reset();
}

/// <summary>
/// The one scene component through which the game reaches the maker's service layer. It owns the persisted
/// envelope <see cref="SaveData"/>, starts the attribution, analytics and ad services in a fixed order, counts play
/// time and per-level time and frames, forwards level start and end to analytics, drives the sound manager, the ad
/// service and the analytics queue every frame, and turns exception logs into analytics events.
/// It ticks itself (engine-ticked); the game driver calls <see cref="ManualStart"/> and the level hooks.
/// </summary>
public sealed partial class SystemService : Behaviour
{
    public const string SaveDataKey = "Quavex.HyperCasual.SystemService.SaveData";
    public const string BuildVersionResource = "Quavex/buildVersion";

    // ---- set in the scene ----
    public int reviewRequestTimeInSeconds = 1200;
    public ResolutionSettings resolutionSettings = new();
    public HiddenCommand? hiddenCommand;
    public SoundManager? soundManager;
    /// <summary>The service layer's own overlay canvas; active exactly while something on it is visible.</summary>
    public GameObject? canvas;
    /// <summary>The parent of what the service layer puts on its canvas (the debug menu); the canvas itself when not set.</summary>
    public Transform? canvasTransform;
    /// <summary>The debug menu's template; a plain <see cref="DebugMenuBase"/> is used when none is set.</summary>
    public Template? debugMenuTemplate;
    public AdService? adService;
    public GameObject? levelButtonsRoot;
    public Torvane.Engine.UI.Button? prevLevelButton;
    public Torvane.Engine.UI.Button? nextLevelButton;
    public IGameSaveData? saveManager;

    // ---- run-time state ----
    private SaveData saveData = new();
    private Analytics? analytics;
    private FirebaseWrapper? firebase;
    private AdjustWrapper? adjust;
    private DebugMenuBase? debugMenu;
    private bool attributionSent;
    private float levelTime;
    private int levelFrames;
    private int physicalWidth;
    private int physicalHeight;
    private float physicalDpi;
    private float interstitialTimer;
    private float shadowDistanceOverride;
    private AbTestEntry?[]? lastSetAbTestEntries;
    private bool onceSaveDataReseted;
    private bool started;
    private bool startRoutineDone;
    private bool _reportingException;
    private int _mainThreadId;
    private readonly ConcurrentQueue<LogEntry> _offThreadLogs = new();
    private LowMemoryMonitor? _lowMemory;
    private string? _dataPath;
    private Preferences? _prefs;

    public bool LastInterstitialShown { get; private set; }
    public int BuildVersion { get; private set; }
    public string LastError { get; private set; } = string.Empty;
    public Action? OnPrevLevelButton { private get; set; }
    public Action? OnNextLevelButton { private get; set; }

    /// <summary>The folder of the local analytics and attribution logs; the application's data folder unless set.</summary>
    public string DataPath
    {
        get => _dataPath ?? Scene.DataPaths.PersistentDataPath;
        set => _dataPath = value;
    }

    /// <summary>The clock and background runner of the local analytics service; real time and the thread pool unless set.</summary>
    public ServiceScheduler Scheduler { get; set; } = ServiceScheduler.Background;

    /// <summary>The preference store that holds the envelope; the scene's store unless set.</summary>
    public Preferences Prefs
    {
        get => _prefs ?? Scene.Preferences;
        set => _prefs = value;
    }

    /// <summary>The folders whose creation times date the installation (see <see cref="GetInstallTimestamp"/>).</summary>
    public string ApplicationDataPath { get; set; } = AppContext.BaseDirectory;
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ?? (GameObjectOrNullScene?.HasResources == true ? GameObjectOrNullScene.Resources.Root : Path.Combine(AppContext.BaseDirectory, "content"));
        set => _streamingAssetsPath = value;
    }

    private string? _streamingAssetsPath;
    private Scene? GameObjectOrNullScene => IsAlive ? Scene : null;


    public SoundManager? SoundManager => soundManager;
    public SystemService Vibrator => this;
    public float ScreenDpi => saveData.urpDpi;
    public int MsaaSamples => saveData.msaa;
    public bool ShadowCascaded => saveData.shadowCascadeEnabled;
    public bool HasHighPerformance => saveData.urpDpi >= physicalDpi;
    public float LevelTime => levelTime;
    public int LevelFrames => levelFrames;
    public float InterstitialTimer => interstitialTimer;
    public bool AdPlaying => adService != null && adService.Playing;
    public bool LastRewardedReceived => adService != null && adService.LastRewardedReceived;
    public bool RewardedReady => adService != null && adService.RewardedReady;
    public bool InterstitialReady => adService != null && adService.InterstitialReady;

    /// <summary>The envelope as it is in memory (tools and tests).</summary>
    public SaveData Data => saveData;
    public Analytics? EventQueue => analytics;
    public AdjustWrapper? Adjust => adjust;
    /// <summary>True once the start-up routine has finished (analytics wrapper created, build version read).</summary>
    public bool IsStartRoutineDone => startRoutineDone;
    public bool IsSaveRefused => onceSaveDataReseted;
    /// <summary>The CPI test kit that owns the attribution wrapper (the one given to <see cref="ManualStart"/>, or the scene's).</summary>
    public CpiTestKit? CpiTestKit { get; private set; }
    /// <summary>The low-memory notification the service listens to once started.</summary>
    public LowMemoryMonitor? LowMemory => _lowMemory;
    /// <summary>The debug menu, once the hidden command has opened it.</summary>
    public DebugMenuBase? DebugMenu => debugMenu;

    // ---- start-up ----

    /// <summary>
    /// Starts the service layer; called once by the game driver before any other call. Without a CPI test kit the
    /// scene's kit is used, or one is made, so the attribution and analytics services start all the same.
    /// </summary>
    public void ManualStart(CpiTestKit? cpiTestKit, AbTestEntry?[]? abTestEntries, Action? onTestGroupAssign)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        lastSetAbTestEntries = abTestEntries;
        if (cpiTestKit == null)
        {
            cpiTestKit = CpiTestKitLauncher.FindOrCreate(Scene);
            Log.Warning("SystemService.ManualStart: no CpiTestKit was given; the scene's " + cpiTestKit.GameObject.Name + " is used.");
        }
        CpiTestKit = cpiTestKit;
        cpiTestKit.EnsureStarted();
        adjust = cpiTestKit.GetAdjustWrapper();
        analytics = new Analytics(adjust);

        var (width, height, dpi, refreshRate) = ReadScreen();
        int refresh = (int)(refreshRate + 0.5);
        Time.TargetFrameRate = refresh;
        Log.Message("SystemService.ManualStart: refreshRate=" + refresh);

        physicalWidth = width;
        physicalHeight = height;
        physicalDpi = dpi;

        if (hiddenCommand != null) hiddenCommand.onMatch = OpenDebugMenu;

        string text = Prefs.GetString(SaveDataKey, string.Empty);
        Log.Message("SaveData: " + text);
        SaveData? parsed = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                parsed = SaveDataJson.Parse(text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (parsed == null && !string.IsNullOrEmpty(text))
        {
            // An envelope that does not parse is kept under a key of its own before the fresh one replaces it,
            // so the player's play time and test groups can still be recovered.
            string asideKey = SaveDataKey + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
            Prefs.SetString(asideKey, text);
            Log.Warning("SaveData could not be read; it was kept under " + asideKey + " and a new one is used.");
        }

        if (parsed == null)
        {
            saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
            saveData.firstOpenTime = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture);
            analytics.AddEvent("zl_first_open", new Analytics.Param("install_time", GetInstallTimestamp()));
        }
        else
        {
            saveData = parsed;
            saveData.Verify(resolutionSettings.defaultUrpDpi);
        }

        float applied = ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
        if (applied != saveData.urpDpi)
        {
            saveData.urpDpi = applied;
            Save();
        }

        if (!saveData.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        Log.Received -= OnLogEntry; // a second start must not report every entry twice
        Log.Received += OnLogEntry;
        SubscribeLowMemory(true);

        prevLevelButton?.OnClick.AddListener(PressPrevLevelButton);
        nextLevelButton?.OnClick.AddListener(PressNextLevelButton);
        if (levelButtonsRoot != null) levelButtonsRoot.SetActive(false);

        soundManager?.ManualStart();
        started = true;
        StartRoutine(CoStart());
    }

    private IEnumerator CoStart()
    {
        if (adService != null)
        {
            var keys = adjust?.AdKeys ?? AdKeys.Instantiate(AdKeys.LoadSettings(Scene));
            yield return StartRoutine(adService.CoStart(this, analytics!, keys));
        }
        adjust?.CheckNewAttStatus();

        bool isInChina = adService != null && adService.IsInChina;
        firebase = new FirebaseWrapper(isInChina, isInChina ? null : new LocalAnalyticsService(DataPath, Scheduler));
        analytics!.SetFirebase(firebase);

        var pairs = new List<KeyValuePair<string, string>>(saveData.testGroupValues.Count);
        for (int i = 0; i < saveData.testGroupValues.Count; i++)
            pairs.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), saveData.testGroupValues[i]));
        analytics.SetUserProperty(pairs);

        string? version = LoadText(BuildVersionResource);
        if (version != null)
            BuildVersion = int.TryParse(version.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        startRoutineDone = true;
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        Log.Received -= OnLogEntry;
        SubscribeLowMemory(false);
        firebase?.Dispose();
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!started) return;
        while (_offThreadLogs.TryDequeue(out var entry)) HandleLog(entry);
        if (_lowMemory != null && _lowMemory.TakeNotification()) OnLowMemory();

        float dt = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        soundManager?.ManualUpdate(dt);

        if (!AdPlaying)
        {
            saveData.totalPlayTime += dt;
            float threshold = resolutionSettings.resolutionUpdateTimeThreshold;
            if (levelTime < threshold && levelTime + dt >= threshold)
                TryChangeResolution(levelFrames > 0 ? levelTime * 1000f / levelFrames : 0f, downOnly: true);
            levelTime += dt;
            levelFrames += 1;
            interstitialTimer += dt;
        }

        adService?.ManualUpdate();
        analytics?.ManualUpdate();

        if (canvas != null)
        {
            bool visible = (adService != null && adService.AnyVisible)
                || (debugMenu != null && debugMenu.Visible)
                || (levelButtonsRoot != null && levelButtonsRoot.ActiveSelf);
            if (canvas.ActiveSelf != visible) canvas.SetActive(visible);
        }

        if (!attributionSent && adjust?.Attribution is { } attribution)
        {
            attributionSent = true;
            analytics?.AddEvent("zl_attribution",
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
    }

    // ---- level hooks ----

    public void OnLevelStart(bool sendEvent, bool enableOpaqueTextureThisLevelOnly)
    {
        if (levelTime >= resolutionSettings.resolutionUpdateTimeThreshold && levelFrames > 0)
            TryChangeResolution(levelTime * 1000f / levelFrames, downOnly: false);
        levelTime = 0;
        levelFrames = 0;
        if (sendEvent)
            analytics?.AddEvent(Analytics.EventType.LevelStart, new Analytics.Param("total_play_time", saveData.totalPlayTime));
        Save();
        OpaqueTextureEnabled = enableOpaqueTextureThisLevelOnly;
        ApplyOpaqueTexture(enableOpaqueTextureThisLevelOnly);
    }

    public void OnLevelEnd(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.LevelEnd, null);
    public void OnPastLevelEnd(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_past_level_end");
    public void OnLevelFail(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_level_fail");
    public void OnPastLevelFail(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_past_level_fail");

    private void SendLevelResult(bool sendEvent, Analytics.EventType type, string? name)
    {
        if (!sendEvent) return;
        double avg = levelFrames > 0 ? (double)levelTime / levelFrames : 0.0;
        analytics?.AddEvent(type, name,
            new Analytics.Param("level_time", (double)levelTime),
            new Analytics.Param("avg_frame_time", avg),
            new Analytics.Param("total_play_time", saveData.totalPlayTime));
    }

    /// <summary>Whether the current level asked for the opaque-scene copy that transparent effects sample.</summary>
    public bool OpaqueTextureEnabled { get; private set; }

    // ---- envelope ----

    /// <summary>Writes the envelope under its preference key and flushes the store; refused after a developer reset.</summary>
    public void Save()
    {
        if (onceSaveDataReseted)
        {
            Log.Error("SaveData has been reseted. REBOOT APPLICATION. Save() is ignored.");
            return;
        }
        Prefs.SetString(SaveDataKey, SaveDataJson.Serialize(saveData));
        Prefs.Save();
    }

    /// <summary>
    /// Saves the envelope as the application ends, so the play time of an unfinished level is not lost
    /// (otherwise the envelope is saved only at level starts and settings changes).
    /// </summary>
    public void OnApplicationQuit()
    {
        if (started && !onceSaveDataReseted) Save();
    }

    /// <summary>Stores a game record as JSON in the envelope's free slot and saves; false (logged) on failure.</summary>
    public bool SaveUserData<T>(T data)
    {
        string before = saveData.userData;
        try
        {
            saveData.userData = SaveDataJson.SerializeRecord(data);
            Save();
            return true;
        }
        catch (Exception e)
        {
            saveData.userData = before;
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The game record stored in the envelope, or a new default one when there is none or it does not parse.</summary>
    public T LoadUserData<T>() where T : new()
    {
        if (!string.IsNullOrEmpty(saveData.userData))
        {
            try
            {
                var value = SaveDataJson.ParseRecord<T>(saveData.userData);
                if (value != null) return value;
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return new T();
    }

    public bool HasUserData() => !string.IsNullOrEmpty(saveData.userData);

    /// <summary>Developer reset: the game's save and a fresh envelope with newly drawn groups; saving stops until restart.</summary>
    public void ResetSaveData()
    {
        if (!BeginFreshSaveData()) return;
        InitializeAbTests(lastSetAbTestEntries);
        Log.Warning("SaveData has been reseted. REBOOT APPLICATION.");
        onceSaveDataReseted = true;
    }

    /// <summary>Developer fill: the game's save is reset and every test reads "HOGE" (so every query falls back to its default).</summary>
    public void HogeSaveData()
    {
        if (!BeginFreshSaveData()) return;
        foreach (var _ in lastSetAbTestEntries) saveData.testGroupValues.Add("HOGE");
        saveData.testGroupAssigned = true;
        Save();
        Log.Warning("SaveData has been hoge-d. REBOOT APPLICATION.");
        onceSaveDataReseted = true;
    }

    // The developer resets' common start: the game's save is reset and a fresh envelope begun; false (with the
    // error logged) before any tests were set, when there is nothing to draw groups for.
    [MemberNotNullWhen(true, nameof(lastSetAbTestEntries))]
    private bool BeginFreshSaveData()
    {
        saveManager?.Reset();
        if (lastSetAbTestEntries == null)
        {
            Log.Error("No AB TestEntries Set. ResetSaveData() is ignored.");
            return false;
        }
        onceSaveDataReseted = false;
        saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
        return true;
    }

    /// <summary>Developer delete: removes the stored envelope and the game's save; the envelope in memory stays.</summary>
    public void DeleteSaveData()
    {
        Prefs.DeleteKey(SaveDataKey);
        Prefs.Save();
        saveManager?.Reset();
    }

    // ---- install timestamp ----

    /// <summary>
    /// Microseconds since 1970 (whole-second resolution) of the earliest creation time among the application's
    /// folders; the largest 64-bit value when none can be read.
    /// </summary>
    public long GetInstallTimestamp()
    {
        string[] dirs =
        {
            ParentOf(ApplicationDataPath), ParentOf(StreamingAssetsPath), ApplicationDataPath, StreamingAssetsPath,
        };
        long best = 0;
        foreach (string dir in dirs)
        {
            long t = GetDirectoryCreateTimestamp(dir);
            if (t != 0 && (best == 0 || t < best)) best = t;
        }
        return best == 0 ? long.MaxValue : best;
    }

    private static string ParentOf(string path)
    {
        try
        {
            return Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path)) ?? string.Empty;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    internal static long GetDirectoryCreateTimestamp(string path)
    {
        Log.Message("GetDirectoryCreateTimestamp : " + path);
        try
        {
            if (string.IsNullOrEmpty(path) || !Directory.Exists(path)) return 0;
            DateTime created = Directory.GetCreationTimeUtc(path);
            double seconds = (created - DateTime.UnixEpoch).TotalSeconds;
            if (double.IsInfinity(seconds)) return 0;
            long stamp = (long)Math.Truncate(seconds) * 1_000_000L;
            Log.Message("\t" + created.ToString(CultureInfo.InvariantCulture) + " -> " + stamp.ToString(CultureInfo.InvariantCulture));
            return stamp;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }

    // ---- log hooks ----

    private void OnLogEntry(LogEntry entry)
    {
        // Entries logged on other threads are handled on the main thread at the next frame.
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _offThreadLogs.Enqueue(entry);
            return;
        }
        HandleLog(entry);
    }

    private void HandleLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            LastError = entry.Text;
        }
        else if (entry.Level == LogLevel.Exception)
        {
            LastError = entry.Text;
            OnException(entry.Text, entry.StackTrace);
        }
    }

    /// <summary>Reports an exception as the analytics event zl_exception: the message, then one parameter per stack line.</summary>
    public void OnException(string text, string? stackTrace)
    {
        // A failure while reporting (the analytics log cannot be written, say) is logged again; it must not be reported again.
        if (_reportingException) return;
        _reportingException = true;
        try
        {
            ReportException(text, stackTrace);
        }
        finally
        {
            _reportingException = false;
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
        analytics?.AddEvent("zl_exception", parameters);
        Log.Error(log.ToString());
    }

    /// <summary>Asks the engine to let go of every asset nothing references any more.</summary>
    public void OnLowMemory() => UnloadUnusedAssets();

    // ---- shadow distance ----

    /// <summary>The shadow distance in effect: the override when above 0, otherwise the settings' distance for the cascade setting.</summary>
    public float ShadowDistance { get; private set; }

    public void UpdateShadowDistance()
    {
        ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : resolutionSettings.GetShadowDistance(saveData.shadowCascadeEnabled);
        ApplyShadowDistance(ShadowDistance);
    }

    public void SetShadowDistanceOverride(float value)
    {
        shadowDistanceOverride = value;
        UpdateShadowDistance();
    }

    public void ClearShadowDistanceOverride()
    {
        shadowDistanceOverride = 0;
        UpdateShadowDistance();
    }

    // ---- developer hooks ----

    /// <summary>The hidden command's match: the debug menu is made on first use, then shown or hidden at every match.</summary>
    public void OpenDebugMenu()
    {
        if (debugMenu == null)
        {
            var parent = canvasTransform ?? canvas?.Transform ?? Transform;
            if (debugMenuTemplate != null)
            {
                var obj = Scene.Instantiate(debugMenuTemplate, parent);
                debugMenu = obj.GetComponent<DebugMenuBase>();
                if (debugMenu == null)
                {
                    Log.Error("SystemService: the debug menu template holds no DebugMenuBase; a plain menu is used.");
                    Scene.DestroyImmediate(obj);
                }
            }
            debugMenu ??= Scene.CreateObject("DebugMenu", parent).AddComponent<DebugMenuBase>();
            debugMenu.ManualStart(this);
        }
        debugMenu.Toggle();
    }

    /// <summary>The developer level buttons: invoke the driver's callbacks when set.</summary>
    public void PressPrevLevelButton() => OnPrevLevelButton?.Invoke();
    public void PressNextLevelButton() => OnNextLevelButton?.Invoke();

    /// <summary>Shows or hides the developer level buttons.</summary>
    public void SetEnableLevelMoveDebug(bool enable) => levelButtonsRoot?.SetActive(enable);
}
