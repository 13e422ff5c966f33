using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// The hero's controller. It owns the ragdoll body and a grappling gun in each hand. A press throws the current
/// hand's hook at the point under (slightly above) the finger, holding pulls the body towards it, releasing lets
/// go and the next press throws the other hand's hook. The level ticks it every frame (<see cref="ManualUpdate"/>)
/// and every physics step (<see cref="ManualFixedUpdate"/>).
/// </summary>
/// <remarks>
/// Player is what the level, level objects, bosses and managers talk to; the work itself is done by the parts it
/// owns (<see cref="HeroPart"/>): <see cref="Hooks"/>, <see cref="Swing"/>, <see cref="SlowMotion"/>,
/// <see cref="Restore"/>, <see cref="Presentation"/>, <see cref="Rockets"/> and <see cref="Star"/>. Player keeps the
/// body, the guns, the pointer, the special states and the order in which the parts work each frame and step.
/// </remarks>
public partial class Player : Component
{
    /// <summary>Takes over the pull for one physics step when it returns true.</summary>
    public delegate bool PlayerControlOverride(float deltaTime, bool pointerDown);

    public const string BodyTag = "Player";

    // Hands and guns.
    public bool isLeftHook;
    public Transform? LeftGrabRoot;
    public Transform? RightGrabRoot;
    public GrapplingGun? LeftGun;
    public GrapplingGun? RightGun;

    /// <summary>
    /// How the hero throws, pulls and retracts: the hero template's own record until the equipment manager hands over
    /// the equipped gun's.
    /// </summary>
    public EquipmentManager.EquipmentStats EquipmentStats = new();

    public float pullDelay => EquipmentStats.pullDelay;
    public float retractDelay => EquipmentStats.retractDelay;
    public float hookSpeed => EquipmentStats.hookSpeed;
    public float speedAdjustBegin => EquipmentStats.speedAdjustBegin;
    public float speedAdjustEnd => EquipmentStats.speedAdjustEnd;
    public float minHookDistance => EquipmentStats.minHookDistance;
    public float maxHookDistance => EquipmentStats.maxHookDistance;
    public float forwardVelocityLimit => EquipmentStats.forwardVelocityLimit;
    public float strafeSpeed => EquipmentStats.strafeSpeed;

    public PlayerControlOverride? ControlOverrideCheck;
    public Action? IsPullingCallback;
    public Action? IsDraggingCallback;
    public Action? IsClickedCallback;

    public BreakableBot? BreakableBot;

    public bool currentPointerState;
    public bool lastPointerState;
    public Vector2 firstTapPos;
    public Vector2 currentTapPos;

    public bool isUnbreakable;
    public bool isBreakLastHand;
    public bool isFreezeAtStart;

    /// <summary>The gun template used when no equipment manager hands one over.</summary>
    public Template? DefaultGunTemplate;

    private Level? _level;
    private LevelEndless? _levelEndless;
    private Main? _main;
    private Camera? _mainCamera;
    private bool _isClickedOnce;

    public Player()
    {
        Hooks = new HeroHooks(this);
        Swing = new HeroSwing(this);
        SlowMotion = new HeroSlowMotion(this);
        Restore = new HeroRestore(this);
        Presentation = new HeroPresentation(this);
        Rockets = new HeroRockets(this);
        Star = new HeroStar(this);
    }

    public HeroHooks Hooks { get; }
    public HeroSwing Swing { get; }
    public HeroSlowMotion SlowMotion { get; }
    public HeroRestore Restore { get; }
    public HeroPresentation Presentation { get; }
    public HeroRockets Rockets { get; }
    public HeroStar Star { get; }

    public GrapplingHook? Left => LeftGun?.GrapplingHook;
    public GrapplingHook? Right => RightGun?.GrapplingHook;
    public GrapplingHook? CurrentHook => Hooks.CurrentHook;
    public GrapplingHook? OtherHook => CurrentHook != null && CurrentHook == Left ? Right : Left;
    public Transform? RootBone => BreakableBot?.RootBone;
    public Transform? ChestBone => BreakableBot?.ChestBone;
    public Transform? FollowBone => ChestBone;
    public SkinnedMeshRenderer? BodyRenderer => BreakableBot?.BodyRenderer;
    public SkinnedMeshRenderer? JointRenderer => BreakableBot?.JointRenderer;
    public AudioSource? CrashAudioSource => BreakableBot?.CrashAudioSource;
    public AudioSource? NearMissAudioSource => BreakableBot?.NearMissAudioSource;
    public List<Rigidbody>? PartsRb => BreakableBot?.PartsRb;
    public List<Rigidbody>? AllRb => BreakableBot?.AllRb;
    public Rigidbody? MainRb => BreakableBot?.MainRb;
    public Rigidbody? RootRb => BreakableBot?.RootRb;
    public Rigidbody? ChestRb => BreakableBot?.ChestRb;
    public Rigidbody? HeadRb => BreakableBot?.HeadRb;
    public bool IsDead => BreakableBot != null && BreakableBot.isDead;
    public Vector2 dragDifference => currentTapPos - firstTapPos;
    public Level? Level => _level;
    public Main? Main => _main;
    public Camera? MainCamera => _mainCamera;
    public float HookThrowTimer => Hooks.HookThrowTimer;
    public float HookRetractTimer => Hooks.HookRetractTimer;
    public bool IsClickedOnce => _isClickedOnce;
    public float yAdjustMultiplier => Hooks.yAdjustMultiplier;

    /// <summary>Once, from the level's start.</summary>
    public void ManualStart(Level level)
    {
        _level = level;
        _levelEndless = level as LevelEndless;
        _main = level?.main;
        _mainCamera = Scene.Rendering.MainCamera;
        Hooks.Start();

        Presentation.StartTrails();
        Presentation.StartSpeedEffect();

        if (BreakableBot != null)
        {
            BreakableBot.isUnbreakable = isUnbreakable;
            BreakableBot.isBreakLastHand = isBreakLastHand;
            BreakableBot.ManualStart(BodyTag, level);
            BreakableBot.isPlayer = true;
        }

        Presentation.StartVolume();
        if (isFreezeAtStart) StartFrozen();
        if (BreakableBot != null) GetComponent<BurnDamage>()?.Initialize(BreakableBot);

        Presentation.ResetFieldOfView();
    }

    /// <summary>(Re)creates both guns from the current gun template and joins them to the hands.</summary>
    public void InitializeGrapplingGun() => Hooks.InitializeGrapplingGun(CurrentGunTemplate());

    /// <summary>(Re)creates both guns from <paramref name="gunTemplate"/> and joins them to the hands.</summary>
    public void InitializeGrapplingGun(Template? gunTemplate) => Hooks.InitializeGrapplingGun(gunTemplate);

    /// <summary>Every frame: press throws, hold pulls, release retracts and chooses the next hand.</summary>
    public void ManualUpdate(float deltaTime, bool pointerDown, Vector2 pointerPos, Vector2 pointerNormalized)
    {
        if (!_isClickedOnce)
        {
            _isClickedOnce = pointerDown;
            if (pointerDown) IsClickedCallback?.Invoke();
        }
        currentPointerState = pointerDown;

        if (pointerDown || _isForcedHook) Hooks.Hold(deltaTime, pointerDown, pointerPos, pointerNormalized);
        else Hooks.Release(deltaTime);

        if (BreakableBot != null)
        {
            BreakableBot.CheckIsBroken();
            if (BreakableBot.isLeftArmBroken && BreakableBot.isRightArmBroken) Kill();
            BreakableBot.ToggleBreakable(!pointerDown);
        }

        LeftGun?.ManualUpdate(isLeftHook, HookThrowTimer, HookRetractTimer);
        RightGun?.ManualUpdate(!isLeftHook, HookThrowTimer, HookRetractTimer);

        Presentation.AdjustTrail();

        if (BreakableBot != null)
        {
            BreakableBot.AdjustGravity(deltaTime);
            BreakableBot.AdjustBreak(deltaTime);
        }

        Rockets.UpdateShootReady(lastPointerState, pointerDown);
        lastPointerState = pointerDown;
    }

    /// <summary>Every physics step: rope pull, steering, forward cap, endless caps, then the field of view.</summary>
    public void ManualFixedUpdate(float deltaTime, bool pointerDown, Vector2 pointer)
    {
        Swing.FixedStep(deltaTime, pointerDown);
        Presentation.AdjustCameraView(deltaTime);
    }

    /// <summary>Makes the hook of the current hand the current hook.</summary>
    public void SwitchCurrentHook() => Hooks.SwitchCurrentHook();

    /// <summary>Chooses the hand for the next throw (every released frame): hands alternate with each release.</summary>
    public void SetAvailableHook() => Hooks.SetAvailableHook();

    /// <summary>Moves the current hook's end back along world z when the endless level shifts the world.</summary>
    public void RepositionHook(float value) => Hooks.RepositionHook(value);

    public void ModifyAllRb(Rigidbody rb, bool isAdd) => BreakableBot?.ModifyAllRb(rb, isAdd);

    public void ToggleKinematicPartsRb(bool value) => BreakableBot?.ToggleKinematicPartsRb(value);

    public void TogglePauseRb(bool isPause, float resumeVelocityMultiplier) => BreakableBot?.TogglePauseRb(isPause, resumeVelocityMultiplier);

    public void ToggleTriggerPartsRb(bool value) => BreakableBot?.ToggleTriggerPartsRb(value);

    public bool IsAnyBodyPartBroken() => BreakableBot != null && BreakableBot.IsAnyBodyPartBroken();

    private Template? CurrentGunTemplate() => _main?.equipmentManager?.CurrentGrapplingGun ?? DefaultGunTemplate;

    protected override void OnDestroy()
    {
        ControlOverrideCheck = null;
        IsPullingCallback = null;
        IsDraggingCallback = null;
    }
}
