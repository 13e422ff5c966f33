using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// The hero's controller. It owns the ragdoll body and a grappling gun in each hand. A press throws the current
/// hand's hook at the point under (slightly above) the finger, holding pulls the body towards it, releasing lets
/// go and the next press throws the other hand's hook. The level ticks it every frame (<see cref="ManualUpdate"/>)
/// and every physics step (<see cref="ManualFixedUpdate"/>).
/// </summary>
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

    // Factors on the vertical and forward pull.
    public float verticalMulti = 1f;
    public float forwardMulti = 1f;

    // Rope look set on both hooks when the guns are created.
    public float ropeStiffness = 450f;
    public float ropeMidPointWeight = 1.3f;
    public float ropeMidPointPosition = 0.5f;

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

    private GrapplingHook? _currentHook;
    private Level? _level;
    private LevelEndless? _levelEndless;
    private TutorialManager? _tutorialManager;
    private Main? _main;
    private float _hookThrowTimer;
    private float _hookRetractTimer;
    private Camera? _mainCamera;
    private bool _isHookPulled;
    private bool _isClickedOnce;
    private LayerMask _hookMask;

    /// <summary>How far above the finger the aim point lies, pixels (screen height / 20).</summary>
    public float yAdjustMultiplier;

    // Rocket shots.
    public bool isPreparingShoot;
    public bool isShootReady;
    private GameObject? _currentRocket = null;

    public GrapplingHook? Left => LeftGun?.GrapplingHook;
    public GrapplingHook? Right => RightGun?.GrapplingHook;
    public GrapplingHook? CurrentHook => _currentHook;
    public GrapplingHook? OtherHook => _currentHook != null && _currentHook == Left ? Right : Left;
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
    public float HookThrowTimer => _hookThrowTimer;
    public float HookRetractTimer => _hookRetractTimer;
    public bool IsClickedOnce => _isClickedOnce;

    /// <summary>Once, from the level's start.</summary>
    public void ManualStart(Level level)
    {
        _level = level;
        _levelEndless = level as LevelEndless;
        _main = level?.main;
        _mainCamera = Scene.Rendering.MainCamera;
        _tutorialManager = Scene.FindObjectOfType<TutorialManager>(true);
        _hookMask = ~LayerMask.Of(GameLayers.Player).With(GameLayers.HookPoint).With(GameLayers.NoHook).Value;

        StartTrails();
        StartSpeedEffect();

        if (BreakableBot != null)
        {
            BreakableBot.isUnbreakable = isUnbreakable;
            BreakableBot.isBreakLastHand = isBreakLastHand;
            BreakableBot.ManualStart(BodyTag, level);
            BreakableBot.isPlayer = true;
        }

        yAdjustMultiplier = ScreenHeight() / 20f;

        StartVolume();
        if (isFreezeAtStart) StartFrozen();
        if (BreakableBot != null) GetComponent<BurnDamage>()?.Initialize(BreakableBot);

        if (_mainCamera != null) _mainCamera.FieldOfView = _defaultFov;
    }

    /// <summary>(Re)creates both guns from the current gun template and joins them to the hands.</summary>
    public void InitializeGrapplingGun() => InitializeGrapplingGun(CurrentGunTemplate());

    /// <summary>(Re)creates both guns from <paramref name="gunTemplate"/> and joins them to the hands.</summary>
    public void InitializeGrapplingGun(Template? gunTemplate)
    {
        UnequipGun(LeftGun);
        UnequipGun(RightGun);
        LeftGun = null;
        RightGun = null;
        if (gunTemplate == null || BreakableBot == null) return;

        LeftGun = EquipGun(gunTemplate, LeftGrabRoot, BreakableBot.LeftHandRb);
        RightGun = EquipGun(gunTemplate, RightGrabRoot, BreakableBot.RightHandRb);
        PrepareHook(LeftGun?.GrapplingHook);
        PrepareHook(RightGun?.GrapplingHook);
        SwitchCurrentHook();
    }

    private void UnequipGun(GrapplingGun? gun)
    {
        if (gun == null || gun.GameObject.IsDestroyed) return;
        var pull = gun.GrapplingHook.PullRb;
        if (pull != null) BreakableBot?.ModifyAllRb(pull, false);
        // A thrown hook head hangs under the level, outside the gun: it goes with its gun.
        var end = gun.GrapplingHook.HookEnd;
        if (end != null && !end.GameObject.IsDestroyed && !end.IsChildOf(gun.Transform)) Scene.DestroyImmediate(end.GameObject);
        Scene.DestroyImmediate(gun.GameObject);
    }

    private GrapplingGun? EquipGun(Template template, Transform? grabRoot, Rigidbody? handRb)
    {
        var parent = grabRoot ?? Transform;
        var obj = Scene.Instantiate(template, parent);
        var gun = obj.GetComponentInChildren<GrapplingGun>(true);
        if (gun == null)
        {
            Log.Error($"Gun template {obj.Name} has no GrapplingGun");
            return null;
        }
        var hook = gun.GrapplingHook;
        var fixedJoint = hook.PullRb?.GameObject.GetComponent<FixedJoint>();
        if (fixedJoint != null) fixedJoint.ConnectedBody = handRb;
        hook.GrabRoot = grabRoot;
        gun.Initialize(pullDelay, retractDelay, false);
        if (hook.PullRb != null) BreakableBot?.ModifyAllRb(hook.PullRb, true);
        return gun;
    }

    private void PrepareHook(GrapplingHook? hook)
    {
        if (hook == null) return;
        if (hook.Renderer != null) hook.Renderer.Enabled = false;
        if (hook.RopeMesh != null) hook.RopeMesh.Enabled = false;
        PropelOff(hook);
        if (hook.Rope != null)
        {
            hook.Rope.Stiffness = ropeStiffness;
            hook.Rope.MidPointWeight = ropeMidPointWeight;
            hook.Rope.MidPointPosition = ropeMidPointPosition;
            hook.Rope.IsVerticalRope = true;
        }
        PrepareHookPoints(hook);
    }

    /// <summary>Every frame: press throws, hold pulls, release retracts and chooses the next hand.</summary>
    public void ManualUpdate(float deltaTime, bool pointerDown, Vector2 pointerPos, Vector2 pointerNormalized)
    {
        if (!_isClickedOnce)
        {
            _isClickedOnce = pointerDown;
            if (pointerDown) IsClickedCallback?.Invoke();
        }
        currentPointerState = pointerDown;

        if (pointerDown || _isForcedHook)
        {
            _hookThrowTimer += deltaTime;
            ResetFloat();
            if (!_isForcedHook) SwitchCurrentHook();
            if (!lastPointerState) firstTapPos = pointerNormalized;
            currentTapPos = pointerNormalized;

            if (_isForcedRetract)
            {
                _hookThrowTimer = 0f;
                _hookRetractTimer += deltaTime;
                RetractHook(_currentHook);
            }
            else
            {
                if (!_isForcedHook)
                {
                    _hookRetractTimer = 0f;
                    if (!lastPointerState || _isAfterForcedRetract)
                    {
                        _isAfterForcedRetract = false;
                        RaycastHookTarget(_currentHook, pointerPos);
                    }
                }
                ThrowHook(_currentHook);
                _tutorialManager?.CheckTapClear();
                if (_hookThrowTimer >= pullDelay) IsPullingCallback?.Invoke();
            }
            if (!pointerDown)
            {
                PropelOff(Left);
                PropelOff(Right);
            }
        }
        else
        {
            if (_currentHook != null) RetractHook(_currentHook);
            _hookThrowTimer = 0f;
            _hookRetractTimer += deltaTime;
            AdjustFloat();
            SetAvailableHook();
            _tutorialManager?.SetState(0);
            PropelOff(Left);
            PropelOff(Right);
        }

        if (BreakableBot != null)
        {
            BreakableBot.CheckIsBroken();
            if (BreakableBot.isLeftArmBroken && BreakableBot.isRightArmBroken) Kill();
            BreakableBot.ToggleBreakable(!pointerDown);
        }

        LeftGun?.ManualUpdate(isLeftHook, _hookThrowTimer, _hookRetractTimer);
        RightGun?.ManualUpdate(!isLeftHook, _hookThrowTimer, _hookRetractTimer);

        AdjustTrail();

        if (BreakableBot != null)
        {
            BreakableBot.AdjustGravity(deltaTime);
            BreakableBot.AdjustBreak(deltaTime);
        }

        isShootReady = isPreparingShoot && lastPointerState && !pointerDown;
        lastPointerState = pointerDown;
    }

    /// <summary>Makes the hook of the current hand the current hook.</summary>
    public void SwitchCurrentHook() => _currentHook = isLeftHook ? Left : Right;

    /// <summary>Chooses the hand for the next throw (every released frame): hands alternate with each release.</summary>
    public void SetAvailableHook()
    {
        if (BreakableBot != null)
        {
            if (BreakableBot.isLeftArmBroken)
            {
                isLeftHook = false;
                return;
            }
            if (BreakableBot.isRightArmBroken)
            {
                isLeftHook = true;
                return;
            }
        }
        bool leftShooting = Left != null && Left.isShooting;
        bool rightShooting = Right != null && Right.isShooting;
        if (lastPointerState && !leftShooting && !rightShooting) isLeftHook = !isLeftHook;
        if (_currentRocket != null) isLeftHook = rightShooting || !leftShooting;
        if (isFreezeAtStart && _isFreeze) isLeftHook = false;
    }

    /// <summary>Moves the current hook's end back along world z when the endless level shifts the world.</summary>
    public void RepositionHook(float value)
    {
        var end = _currentHook?.HookEnd;
        if (end != null) end.Position -= new Vector3(0f, 0f, value);
    }

    public void ModifyAllRb(Rigidbody rb, bool isAdd) => BreakableBot?.ModifyAllRb(rb, isAdd);

    public void ToggleKinematicPartsRb(bool value) => BreakableBot?.ToggleKinematicPartsRb(value);

    public void TogglePauseRb(bool isPause, float resumeVelocityMultiplier) => BreakableBot?.TogglePauseRb(isPause, resumeVelocityMultiplier);

    public void ToggleTriggerPartsRb(bool value) => BreakableBot?.ToggleTriggerPartsRb(value);

    public bool IsAnyBodyPartBroken() => BreakableBot != null && BreakableBot.IsAnyBodyPartBroken();

    private Template? CurrentGunTemplate() => _main?.equipmentManager?.CurrentGrapplingGun ?? DefaultGunTemplate;

    private float ScreenHeight() => Scene.Rendering.ScreenHeight;

    protected override void OnDestroy()
    {
        ControlOverrideCheck = null;
        IsPullingCallback = null;
        IsDraggingCallback = null;
    }
}
