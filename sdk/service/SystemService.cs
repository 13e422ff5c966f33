using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;

namespace Quavex.HyperCasual;

/// <summary>
/// The one scene component through which the game reaches the maker's service layer. It starts the attribution,
/// analytics and ad services in a fixed order, counts play time and per-level time and frames, forwards level start
/// and end to analytics, drives the sound manager, the ad service and the analytics queue every frame, and turns
/// exception logs into analytics events. Its facets own their state: the envelope (<see cref="Store"/>), the advert
/// pacing (<see cref="Ads"/>), the analytics events (<see cref="Events"/>), the rendering quality
/// (<see cref="Quality"/>) and the developer features (<see cref="Developer"/>); the members here are the game's way in.
/// It ticks itself (engine-ticked); the game driver calls <see cref="ManualStart"/> and the level hooks.
/// </summary>
public sealed partial class SystemService : Behaviour
{
    public const string SaveDataKey = SaveDataStore.Key;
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
    /// <summary>The maker-logo placard's template; a plain placard is made when none is set.</summary>
    public Template? quavexLogoTemplate;

    // ---- run-time state ----
    private AdjustWrapper? adjust;
    private float levelTime;
    private int levelFrames;
    private AbTestEntry?[]? lastSetAbTestEntries;
    private bool started;
    private bool startRoutineDone;
    private int _mainThreadId;
    private readonly ConcurrentQueue<LogEntry> _offThreadLogs = new();
    private LowMemoryMonitor? _lowMemory;
    private string? _dataPath;
    private Preferences? _prefs;

    public SystemService()
    {
        Store = new SaveDataStore(() => Prefs);
        Ads = new AdPacing(this);
        Events = new AnalyticsBridge(Store);
        Quality = new RenderQuality(this);
        Developer = new DeveloperHooks(this);
    }

    /// <summary>The envelope and its storage.</summary>
    public SaveDataStore Store { get; }
    /// <summary>The interstitial timer and the advert flows.</summary>
    public AdPacing Ads { get; }
    /// <summary>The analytics queue and the events the service layer sends.</summary>
    public AnalyticsBridge Events { get; }
    /// <summary>Resolution, multisampling and shadows.</summary>
    public RenderQuality Quality { get; }
    /// <summary>The debug menu and the level buttons.</summary>
    public DeveloperHooks Developer { get; }

    public int BuildVersion { get; private set; }
    public string LastError { get; private set; } = string.Empty;

    /// <summary>The folder of the local analytics and attribution logs; the application's data folder unless set.</summary>
    public string DataPath
    {
        get => _dataPath ?? Scene.DataPaths.PersistentDataPath;
        set => _dataPath = value;
    }

    /// <summary>The clock and background runner of the local analytics service; real time and the thread pool unless set.</summary>
    [NotSerialized]
    public ServiceScheduler Scheduler { get; set; } = ServiceScheduler.Background;

    /// <summary>The preference store that holds the envelope; the scene's store unless set.</summary>
    public Preferences Prefs
    {
        get => _prefs ?? Scene.Preferences;
        set => _prefs = value;
    }

    public SoundManager? SoundManager => soundManager;
    public float LevelTime => levelTime;
    public int LevelFrames => levelFrames;
    public bool AdPlaying => adService != null && adService.Playing;

    public Analytics? EventQueue => Events.Queue;
    public AdjustWrapper? Adjust => adjust;
    /// <summary>True once the start-up routine has finished (analytics wrapper created, build version read).</summary>
    public bool IsStartRoutineDone => startRoutineDone;
    /// <summary>The CPI test kit that owns the attribution wrapper (the one given to <see cref="ManualStart"/>, or the scene's).</summary>
    public CpiTestKit? CpiTestKit { get; private set; }
    /// <summary>The low-memory notification the service listens to once started.</summary>
    public LowMemoryMonitor? LowMemory => _lowMemory;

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
        Events.Begin(adjust);

        var screen = Scene.Screen;
        int refresh = (int)(screen.RefreshRate + 0.5);
        Time.TargetFrameRate = refresh;
        Log.Message("SystemService.ManualStart: refreshRate=" + refresh);
        Quality.ReadScreen(screen.Width, screen.Height, screen.Dpi);

        var stored = Store.Read();
        if (stored == null)
        {
            Store.Use(new SaveData(resolutionSettings.defaultUrpDpi, false));
            Store.Data.firstOpenTime = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture);
            Events.OnFirstOpen(GetInstallTimestamp());
        }
        else
        {
            stored.Verify(resolutionSettings.defaultUrpDpi);
            Store.Use(stored);
        }

        var data = Store.Data;
        float applied = Quality.ApplyResolution(data.urpDpi, data.msaa, data.shadowCascadeEnabled);
        if (applied != data.urpDpi)
        {
            data.urpDpi = applied;
            Save();
        }

        if (!data.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        Scene.LogScope.Received -= OnLogEntry; // a second start must not report every entry twice
        Scene.LogScope.Received += OnLogEntry;
        SubscribeLowMemory(true);

        Developer.Start();
        soundManager?.ManualStart();
        started = true;
        StartRoutine(CoStart());
    }

    private IEnumerator CoStart()
    {
        if (adService != null)
        {
            var keys = adjust?.AdKeys ?? AdKeys.Instantiate(AdKeys.LoadSettings(Scene));
            yield return StartRoutine(adService.CoStart(this, Events.Queue!, keys));
        }
        adjust?.CheckNewAttStatus();

        Events.AttachAnalyticsService(adService != null && adService.IsInChina, DataPath, Scheduler);
        Events.SendTestGroups(Store.Data.testGroupValues);

        string? version = LoadText(BuildVersionResource);
        if (version != null)
            BuildVersion = int.TryParse(version.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        startRoutineDone = true;
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        Scene.LogScope.Received -= OnLogEntry;
        SubscribeLowMemory(false);
        Events.Dispose();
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
            Store.Data.totalPlayTime += dt;
            float threshold = resolutionSettings.resolutionUpdateTimeThreshold;
            if (levelTime < threshold && levelTime + dt >= threshold)
                TryChangeResolution(levelFrames > 0 ? levelTime * 1000f / levelFrames : 0f, downOnly: true);
            levelTime += dt;
            levelFrames += 1;
            Ads.Advance(dt);
        }

        adService?.ManualUpdate();
        Ads.Update(dt);
        Events.Update(adjust);

        if (canvas != null)
        {
            bool visible = Ads.AnyVisible || Developer.AnyVisible;
            if (canvas.ActiveSelf != visible) canvas.SetActive(visible);
        }
    }

    // A full-screen advert suspends the game, as the system does on a phone while an advert's own screen is up:
    // scaled time stands still, so physics, fixed steps, the level's motion and scaled waits stop, while the
    // advert, the sound fades and this component run on unscaled time. Set after every other update of the frame
    // (a slow motion may write the scale in its own update); the scale from before the advert comes back after it.
    private float timeScaleBeforeAd = -1f;

    protected override void LateUpdate()
    {
        if (!started) return;
        if (AdPlaying)
        {
            if (timeScaleBeforeAd < 0) timeScaleBeforeAd = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else if (timeScaleBeforeAd >= 0)
        {
            Time.TimeScale = timeScaleBeforeAd;
            timeScaleBeforeAd = -1f;
        }
    }

    /// <summary>Whether the game's scaled time is held still under a full-screen advert.</summary>
    public bool IsSuspendedByAd => timeScaleBeforeAd >= 0;

    // ---- level hooks ----

    public void OnLevelStart(bool sendEvent, bool enableOpaqueTextureThisLevelOnly)
    {
        if (levelTime >= resolutionSettings.resolutionUpdateTimeThreshold && levelFrames > 0)
            TryChangeResolution(levelTime * 1000f / levelFrames, downOnly: false);
        levelTime = 0;
        levelFrames = 0;
        if (sendEvent) Events.OnLevelStart();
        Save();
        Quality.SetOpaqueTexture(enableOpaqueTextureThisLevelOnly);
    }

    public void OnLevelEnd(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.LevelEnd, null);
    public void OnPastLevelEnd(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_past_level_end");
    public void OnLevelFail(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_level_fail");
    public void OnPastLevelFail(bool sendEvent) => SendLevelResult(sendEvent, Analytics.EventType.Custom, "zl_past_level_fail");

    private void SendLevelResult(bool sendEvent, Analytics.EventType type, string? name)
    {
        if (sendEvent) Events.OnLevelResult(type, name, levelTime, levelFrames);
    }

    /// <summary>
    /// Saves the envelope as the application ends, so the play time of an unfinished level is not lost
    /// (otherwise the envelope is saved only at level starts and settings changes).
    /// </summary>
    public void OnApplicationQuit()
    {
        if (started && !Store.IsSaveRefused) Save();
    }
}
