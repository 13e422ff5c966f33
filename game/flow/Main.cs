using Quavex;
using Quavex.HyperCasual;

/// <summary>
/// The one component that drives the game: it starts every manager in a fixed order, loads one level at a time as
/// a child of its own object, hands the engine's frame, physics-step and late-frame ticks (with the main pointer's
/// state) to the level and the managers, advances the physics world itself, and runs the level routine
/// <see cref="CoLevel"/> that waits for the level's end and plays the clear, restart or failure sequence.
/// </summary>
public partial class Main : Behaviour, Torvane.Engine.UI.IPointerDownHandler, Torvane.Engine.UI.IPointerUpHandler
{
    /// <summary>Preference key of the persisted level index.</summary>
    public const string levelIndexKey = "levelIndex";

    public const int endlessLockedLevel = 6;
    public const int endlessUnlockLevel = 16;

    public string[] levelNames = { "Level0" };
    public LevelTable? endlessLevelTable;
    public LevelComplete? levelComplete;
    public LevelComplete? levelFail;
    public SkyCycler? skyCycler;
    public TutorialManager? tutorial;
    public SaveManager? saveManager;
    public AirSnapManager? airSnapManager;
    public SkyfolioManager? skyfolioManager;
    public SkinManager? skinManager;
    public GarageManager? garageManager;
    public LevelDisplayManager? levelDisplayManager;
    public EventManager? eventManager;
    public EndlessManager? endlessManager;
    public EquipmentManager? equipmentManager;
    public RaceManager? raceManager;
    public FullScreenInputHandler? inputHandler;
    public SystemService? systemService;
    public CpiTestKit? cpiTestKit;
    public FollowCamera? FollowCamera;
    public Torvane.Engine.UI.Button? RestartButton;
    public Torvane.Engine.Rendering.ParticleSystem? SpeedEffect;

    /// <summary>The scene's preference store, where the level index lives (none in bare test scenes).</summary>
    private Preferences? preferences => Scene.HasPreferences ? Scene.Preferences : null;

    /// <summary>When set, this level table is used whatever the A/B tests drew (developer runs and the headless runner).</summary>
    public string? levelTableOverride;

    public bool isRestart;
    internal string? _levelTableAb;
    internal string _adPlacementAb = "Normal";
    internal string _powerUpAb = "Off";
    internal string _powerUpMusicAb = "Cuba";
    internal string _endlessAb = "V1";
    public bool hasDoodle = true;
    public bool hasPreviewShare = true;
    public int airSnapFirstLevel = 4;
    public int airSnapIntervalMod = 3;
    public int skinFirstLevel = 10;
    public int skinIntervalMod = 5;
    public bool isBossV2;

    public Level? level;
    public LevelEndless? levelEndless;
    public AbTests? abTests;
    public int levelIndex;
    public int endlessLevelIndex;
    public int? levelMoveRequest;
    public bool coLevelRunning;
    internal bool hasRaceUI;

    /// <summary>Name of the level template the current level came from ("" for a level placed in the scene).</summary>
    public string currentLevelName { get; private set; } = "";

    public bool isEndless => endlessManager != null && endlessManager.isEndlessMode;
    public bool hasAirSnap => levelIndex >= airSnapFirstLevel - 1 && !isEndless;
    public bool isAirSnapTime => airSnapIntervalMod != 0 && (levelIndex - airSnapFirstLevel + 1) % airSnapIntervalMod == 0;
    public bool hasSkin => levelIndex >= skinFirstLevel - 1 && !isEndless;
    public bool isSkinTime => skinIntervalMod != 0 && (levelIndex - skinFirstLevel + 1) % skinIntervalMod == 0;
    public bool isEndlessLocked => levelIndex >= endlessLockedLevel;
    public bool isEndlessUnlocked => levelIndex >= endlessUnlockLevel;
    public int endlessUnlockProgress => Math.Max(0, levelIndex - endlessLockedLevel);
    public bool hasWeeklyBest => true;
    public bool hasEndlessAd => true;
    public bool isCurvedRope => true;
    public const string GunAb = "ON_LOOP";

    public string[] currentLevelNames => levelNames;
    public int currentLevelIndex { get => levelIndex; set => levelIndex = value; }
    public string PowerUpMusicAb => _powerUpMusicAb;
    public EquipmentManager? EquipmentManager => equipmentManager;
    public SkinManager? SkinManager => skinManager;
    public RaceManager? RaceManager => raceManager;
    public LevelDisplayManager? LevelDisplayManager => levelDisplayManager;

    private FullScreenInputHandler.IPointer? _pointer;

    /// <summary>Start-up: frame rate, level index, service layer, then the managers in their fixed order.</summary>
    protected override void Start()
    {
        Time.TargetFrameRate = (int)Math.Round(RefreshRate, MidpointRounding.ToEven);
        levelIndex = preferences?.GetInt(levelIndexKey, 0) ?? 0;
        if (levelIndex < 0) levelIndex = 0;

        RestartButton?.OnClick.AddListener(RestartLevel);

        abTests = new AbTests();
        if (systemService != null)
        {
            systemService.ManualStart(cpiTestKit, abTests.CreateEntries(), null);
            cpiTestKit ??= systemService.CpiTestKit;
            systemService.OnPrevLevelButton = () => levelMoveRequest = -1;
            systemService.OnNextLevelButton = () => levelMoveRequest = 1;
            if (equipmentManager != null) systemService.Developer.OpenGrapplingHookEditor = () => equipmentManager.ToggleEditor(true);
            abTests.FetchAssigned(systemService.GetAbTestValueList());
        }
        _levelTableAb = levelTableOverride ?? abTests.LevelTableName;
        hasRaceUI = abTests.RaceUIName == "ON";

        saveManager?.ManualStart();
        skyCycler?.ManualStart("");
        eventManager?.ManualStart(PauseLevel, SwitchGameMode);
        endlessManager?.ManualStart(PauseLevel, RestartLevel, SwitchGameMode, saveManager, systemService, skinManager, hasWeeklyBest: true, hasEndlessAd: true);
        skinManager?.ManualStart(GunAb, saveManager, skyCycler, eventManager, equipmentManager, systemService, hasCapsule: false);
        equipmentManager?.ManualStart(GunAb, saveManager);
        airSnapManager?.ManualStart(saveManager, isCaptureButtonRight: false);
        skyfolioManager?.ManualStart(saveManager, systemService, garageManager, hasPreviewShare, PauseLevel, RestartLevel);
        garageManager?.ManualStart(saveManager, skinManager, equipmentManager, FollowCamera, PauseLevel, RestartLevel);
        LoadLevelTable();
        tutorial?.ManualStart(_levelTableAb, saveManager, systemService);
        levelDisplayManager?.ManualStart(levelIndex, levelNames, endlessManager);
        raceManager?.ManualStart(hasRaceUI);
    }

    /// <summary>The display's refresh rate; the boot code sets it from the screen.</summary>
    public double RefreshRate { get; set; } = 60;

    /// <summary>Replaces the built-in level list with the level table drawn by the A/B tests, or "Default".</summary>
    public void LoadLevelTable()
    {
        var table = LevelTable.Load(Scene.Resources, _levelTableAb);
        // An empty table is as unplayable as a missing one: kept, it would leave only the built-in name, which no
        // shipped template carries, and the first load would stop the game.
        if (table == null || table.LevelNames is not { Length: > 0 })
        {
            Log.Warning("LevelTableが見つからなかったのでDefaultを使います");
            table = LevelTable.Load(Scene.Resources, "Default");
        }
        if (table != null && table.LevelNames is { Length: > 0 } names) levelNames = names;
    }

    protected override void Update()
    {
        if (!coLevelRunning)
        {
            coLevelRunning = true;
            StartRoutine(CoLevel(isNewLevel: true));
        }

        float dt = Time.DeltaTime;
        if (level != null && level.GameObject.ActiveInHierarchy)
        {
            var p = MainPointer;
            level.ManualUpdate(dt, p.Down, p.ScreenPosition, p.NormalizedScreenPosition);
        }

        FollowCamera?.ManualUpdate(dt);
        skinManager?.ManualUpdate(dt);
        endlessManager?.ManualUpdate(dt);
        raceManager?.ManualUpdate(dt);
        if (levelComplete != null && levelComplete.autoUpdate) levelComplete.ManualUpdate(dt);
        if (levelFail != null && levelFail.autoUpdate) levelFail.ManualUpdate(dt);
    }

    protected override void FixedUpdate()
    {
        if (level == null || !level.GameObject.ActiveInHierarchy) return;
        float step = Time.FixedDeltaTime;
        var p = MainPointer;
        level.ManualFixedUpdate(step, p.Down, p.NormalizedScreenPosition);
        Scene.Physics.Simulate(step);
    }

    protected override void LateUpdate()
    {
        if (level == null || !level.GameObject.ActiveInHierarchy || levelEndless == null) return;
        levelEndless.ManualLateUpdate(MainPointer.Down);
    }

    /// <summary>Pointer presses that reach the driver's object are handed to the input handler unchanged.</summary>
    public void OnPointerDown(Torvane.Engine.UI.PointerEventData eventData) => inputHandler?.OnPointerDown(eventData);

    /// <summary>Pointer releases that reach the driver's object are handed to the input handler unchanged.</summary>
    public void OnPointerUp(Torvane.Engine.UI.PointerEventData eventData) => inputHandler?.OnPointerUp(eventData);

    private FullScreenInputHandler.IPointer MainPointer => inputHandler != null ? inputHandler.MainPointer : (_pointer ??= new FullScreenInputHandler.Pointer(FullScreenInputHandler.MainPointerId));

    /// <summary>Freezes the level behind a menu: mode buttons and race display hidden, the level's object switched off.</summary>
    public void PauseLevel()
    {
        endlessManager?.HideAllModeChangeButton();
        raceManager?.ToggleRaceDisplay(false, false);
        level?.GameObject.SetActive(false);
    }

    /// <summary>Ends the level as a restart; in an endless run without instant restart the hero dies instead.</summary>
    public void RestartLevel()
    {
        if (endlessManager != null && endlessManager.isEndlessMode && !endlessManager.isInstantRestart)
        {
            levelEndless?.Player?.Kill();
            return;
        }
        isRestart = true;
        level?.LoseLevel();
        airSnapManager?.ResetCapture();
    }

    /// <summary>Called by the endless manager after it changed mode: header shown outside endless mode, then a restart.</summary>
    public void SwitchGameMode()
    {
        bool endless = endlessManager != null && endlessManager.isEndlessMode;
        levelDisplayManager?.ToggleHeaderDisplay(!endless, false, false);
        isRestart = true;
        level?.LoseLevel();
        airSnapManager?.ResetCapture();
    }

    private void StoreLevelIndex()
    {
        if (preferences == null) return;
        preferences.SetInt(levelIndexKey, levelIndex);
        preferences.Save();
    }
}
