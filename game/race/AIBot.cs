using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// An AI opponent with the hero's body and guns. Instead of a finger it reads <see cref="isHook"/>, which its brain
/// (<see cref="AIBrain"/>) sets, and instead of a screen point it aims along the brain's random vector; the throw,
/// the pull, the retract and the hand switching are the hero's (<see cref="GunHands"/>). Its parts carry the tag and
/// layer "Enemy". Bots never end or clear the level: reaching the goal only marks them finished.
/// </summary>
public class AIBot : Component
{
    public const string BodyTag = "Enemy";

    public bool isLeftHook;
    public Transform? LeftGrabRoot;
    public Transform? RightGrabRoot;
    [NotSerialized] public GrapplingGun? LeftGun;
    [NotSerialized] public GrapplingGun? RightGun;

    /// <summary>The equipped gun's handling (the bot keeps its own <see cref="forwardVelocityLimit"/>).</summary>
    [NotSerialized] public EquipmentManager.EquipmentStats EquipmentStats = new();
    public float verticalMulti = 1f;
    public float forwardMulti = 1f;
    /// <summary>Cap on every intact part's forward (z) velocity; negative = none.</summary>
    public float forwardVelocityLimit = -1f;
    /// <summary>The rope's look, as the hero's.</summary>
    public HeroHooks.Tuning RopeTuning = new();
    /// <summary>Share of positional sound in the hooks' audio.</summary>
    public float hookSpatialBlend = 0.9f;

    public bool isUnbreakable;
    public bool isBreakLastHand;
    public BreakableBot? BreakableBot;
    /// <summary>The body's colour while no skin is put on (a distinct colour per bot).</summary>
    public Color BodyColor = Color.Clear;
    /// <summary>The gun used when no equipment manager hands out models.</summary>
    public Template? DefaultGunTemplate;

    [NotSerialized] public bool isHook;
    [NotSerialized] public bool currentPointerState;
    [NotSerialized] public bool lastPointerState;

    private Level? _level;
    private SkinManager? _skinManager;
    private EquipmentManager? _equipmentManager;
    private AIBrain? _aiBrain;
    private GrapplingHook? _currentHook;
    private float _hookThrowTimer;
    private float _hookRetractTimer;
    private bool _isHookPulled;
    private LayerMask _aimMask;
    private GunHands? _hands;
    private float _raceTime;

    public GrapplingHook? Left => LeftGun?.GrapplingHook;
    public GrapplingHook? Right => RightGun?.GrapplingHook;
    public GrapplingHook? CurrentHook => _currentHook;
    public GrapplingHook? OtherHook => _currentHook != null && _currentHook == Left ? Right : Left;
    public SkinnedMeshRenderer? BodyRenderer => BreakableBot?.BodyRenderer;
    public SkinnedMeshRenderer? JointRenderer => BreakableBot?.JointRenderer;
    public Transform? ChestBone => BreakableBot?.ChestBone;
    public AIBrain? Brain => _aiBrain;
    public float HookThrowTimer => _hookThrowTimer;
    public float HookRetractTimer => _hookRetractTimer;
    /// <summary>The gun model the bot holds.</summary>
    public string GunName { get; private set; } = "";
    /// <summary>The bot's chest has passed the goal line.</summary>
    public bool isFinished { get; private set; }
    /// <summary>Level time at which the bot finished (seconds of the bot's frames); -1 while racing.</summary>
    public float FinishTime { get; private set; } = -1f;

    private GunHands Hands => _hands ??= new GunHands(() => Scene, () => _level?.HookPoints) { HookPointScale = 1f / 3f };

    /// <summary>Once, from the level's start.</summary>
    public void ManualStart(Level level, SkinManager? skinManager, EquipmentManager? equipmentManager)
    {
        _level = level;
        _skinManager = skinManager;
        _equipmentManager = equipmentManager;
        _aimMask = ~LayerMask.Of(GameLayers.Enemy).With(GameLayers.HookPoint).With(GameLayers.NoHook).Value;

        _aiBrain = GetComponent<AIBrain>();
        if (_aiBrain == null) Log.Error($"AI bot \"{GameObject.Name}\" has no brain: it never throws");
        _aiBrain?.ManualStart(this);

        BreakableBot ??= GetComponentInChildren<BreakableBot>();
        if (BreakableBot != null)
        {
            BreakableBot.isUnbreakable = isUnbreakable;
            BreakableBot.isBreakLastHand = isBreakLastHand;
            Retag(BreakableBot.Transform);
            BreakableBot.ManualStart(BodyTag, level);
        }

        RandomiseLook();
        var templates = equipmentManager?.GrapplingGunTemplates;
        var gun = templates is { Count: > 0 } ? templates[Random.Range(0, templates.Count)] : DefaultGunTemplate;
        InitializeGrapplingGun(gun);

        if (BreakableBot != null) GetComponent<BurnDamage>()?.Initialize(BreakableBot);
    }

    /// <summary>A random body skin and wearable from the catalogue; without one, the bot's own colour.</summary>
    private void RandomiseLook()
    {
        var skin = _skinManager?.GetRandomBodySkin();
        if (skin != null) EquipBodySkin(skin);
        else if (BodyColor.A > 0f && BodyRenderer != null) BodyRenderer.Material.Color = BodyColor;
        var wearable = _skinManager?.GetRandomWearable();
        if (wearable == null || BreakableBot == null) return;
        var worn = EquipWearable(wearable);
        if (worn != null) _skinManager!.SetupDroppable(worn, BreakableBot, BreakableBot.HeadRb?.Transform);
    }

    /// <summary>Puts a body skin on: the body and joint renderers each get the skin's one material.</summary>
    public void EquipBodySkin(SkinManager.BodySkin bodySkin)
    {
        if (BodyRenderer != null && bodySkin.BodyMaterial != null) BodyRenderer.SharedMaterials = [bodySkin.BodyMaterial];
        if (JointRenderer != null && bodySkin.JointMaterial != null) JointRenderer.SharedMaterials = [bodySkin.JointMaterial];
    }

    /// <summary>Wears a wearable on the head at its offsets; returns the worn object's transform.</summary>
    public Transform? EquipWearable(SkinManager.Wearables wearable)
    {
        var head = BreakableBot?.HeadRb?.Transform;
        if (wearable.Template == null || head == null) return null;
        var worn = Scene.Instantiate(wearable.Template, head);
        worn.Transform.LocalPosition = wearable.OffsetPosition;
        worn.Transform.LocalRotation = Quat.Euler(wearable.OffsetRotation);
        worn.Transform.LocalScale = wearable.LocalScale;
        return worn.Transform;
    }

    /// <summary>Replaces both guns with copies of a gun model and takes over its handling (but not its forward cap).</summary>
    public void InitializeGrapplingGun(Template? template)
    {
        var body = BreakableBot;
        Hands.UnequipGun(LeftGun, body);
        Hands.UnequipGun(RightGun, body);
        LeftGun = null;
        RightGun = null;
        if (template == null || body == null) return;
        GunName = template.Name;

        if (EquipmentManager.StatsOf(template) is { } stats) EquipmentStats = stats.Copy();
        LeftGun = Hands.EquipGun(template, Transform, LeftGrabRoot, body.LeftHandRb, body, EquipmentStats.pullDelay, EquipmentStats.retractDelay, RopeTuning);
        RightGun = Hands.EquipGun(template, Transform, RightGrabRoot, body.RightHandRb, body, EquipmentStats.pullDelay, EquipmentStats.retractDelay, RopeTuning);
        PrepareGun(LeftGun);
        PrepareGun(RightGun);
        _currentHook = isLeftHook ? Left : Right;
    }

    private void PrepareGun(GrapplingGun? gun)
    {
        if (gun == null) return;
        Retag(gun.Transform);
        var hook = gun.GrapplingHook;
        if (hook.AudioSource != null) hook.AudioSource.SpatialBlend = hookSpatialBlend;
        if (hook.LoopAudioSource != null) hook.LoopAudioSource.SpatialBlend = hookSpatialBlend;
    }

    // The body and guns come from the hero's templates: every piece becomes the bot's ("Enemy"), so the goal, the
    // hero's aim and the level objects tell them apart from the hero.
    private static void Retag(Transform root)
    {
        var obj = root.GameObject;
        if (obj.CompareTag(Player.BodyTag)) obj.Tag = BodyTag;
        if (obj.Layer == GameLayers.Player) obj.Layer = GameLayers.Enemy;
        for (int i = 0; i < root.ChildCount; i++) Retag(root.GetChild(i));
    }

    /// <summary>Every frame, after the hero: the brain decides, then the bot throws or retracts as the hero does.</summary>
    public void ManualUpdate(float deltaTime)
    {
        _raceTime += deltaTime;
        _aiBrain?.ManualUpdate(deltaTime);
        currentPointerState = isHook;
        if (isHook)
        {
            _hookThrowTimer += deltaTime;
            _currentHook = isLeftHook ? Left : Right;
            _hookRetractTimer = 0f;
            if (!lastPointerState) RaycastHookTarget(_currentHook);
            ThrowHook(_currentHook);
        }
        else
        {
            if (_currentHook != null) RetractHook(_currentHook);
            _hookThrowTimer = 0f;
            _hookRetractTimer += deltaTime;
            SetAvailableHook();
        }

        var body = BreakableBot;
        if (body != null)
        {
            body.CheckIsBroken();
            if (body.isLeftArmBroken && body.isRightArmBroken) body.Kill();
            body.ToggleBreakable(!isHook);
        }
        LeftGun?.ManualUpdate(isLeftHook, _hookThrowTimer, _hookRetractTimer);
        RightGun?.ManualUpdate(!isLeftHook, _hookThrowTimer, _hookRetractTimer);
        if (body != null)
        {
            body.AdjustGravity(deltaTime);
            body.AdjustBreak(deltaTime);
        }
        CheckFinished();
        lastPointerState = isHook;
    }

    /// <summary>Every physics step: the rope's pull while a hook is held, and the forward cap.</summary>
    public void ManualFixedUpdate(float deltaTime)
    {
        if (isHook)
        {
            bool isPullTime = _hookThrowTimer > EquipmentStats.pullDelay;
            var hook = _currentHook;
            if (hook?.NextTarget != null && hook.PullRb != null)
            {
                var d = hook.NextTarget.Position - hook.PullRb.Position;
                hook.PullRb.AddForce(GunHands.RopeForce(d, EquipmentStats.hookSpeed, deltaTime, verticalMulti, forwardMulti, isPullTime));
            }
            if (isPullTime && !_isHookPulled && hook != null)
            {
                hook.PlaySFX(hook.HookClutchClip);
                _isHookPulled = true;
            }
        }
        GunHands.CapForward(BreakableBot, forwardVelocityLimit);
    }

    /// <summary>
    /// On the first frame of a hold: a ray from the body along the brain's aim, through the bots, hook points and
    /// no-hook surfaces; a miss anchors the hook in mid-air at the body plus the raw aim vector.
    /// </summary>
    public void RaycastHookTarget(GrapplingHook? hook)
    {
        var main = BreakableBot?.MainRb;
        if (hook == null || main == null || _aiBrain == null) return;
        var d = _aiBrain.GetHookDirection();
        var p = main.Position;
        float length = d.Length();
        var direction = length > 0.00001f ? d / length : Vector3.Zero;
        var anchor = length > 0.00001f && Scene.Physics.Raycast(p, direction, out RaycastHit hit, EquipmentStats.maxHookDistance, _aimMask)
            ? hit.Point
            : p + d;
        Hands.PlaceHookPoint(hook, anchor, hook == Left ? Right : Left);
    }

    private void ThrowHook(GrapplingHook? hook)
    {
        if (hook?.NextTarget == null) return;
        GunHands.ShowOnly(hook, OtherHook);
        float pullDelay = EquipmentStats.pullDelay;
        float ratio = pullDelay > 0f ? _hookThrowTimer / pullDelay : 1f;
        GunHands.FlyTowardsTarget(hook, _level?.Transform, ratio);
        if (ratio < 1f) _isHookPulled = false;
        if (!lastPointerState) hook.PlaySFX(hook.HookThrowClip);
    }

    private void RetractHook(GrapplingHook hook)
    {
        if (hook.NextTarget != null)
        {
            // The point is done with: switched off, it is placed anew by a later throw.
            hook.NextTarget.GameObject.GetComponent<HookPoint>()?.ToggleIndicator(false);
            if (hook.NextTarget.GameObject.ActiveSelf) hook.NextTarget.GameObject.SetActive(false);
        }
        float retractDelay = EquipmentStats.retractDelay;
        GunHands.ReturnTowardsGun(hook, retractDelay > 0f ? _hookRetractTimer / retractDelay : 2f);
        if (lastPointerState) hook.PlaySFX(hook.HookRetractClip);
    }

    /// <summary>Each released frame: a broken arm forces the other hand; otherwise hands alternate with each release.</summary>
    private void SetAvailableHook()
    {
        if (GunHands.ForcedHand(BreakableBot) is bool forced)
        {
            isLeftHook = forced;
            return;
        }
        bool shooting = (Left != null && Left.isShooting) || (Right != null && Right.isShooting);
        if (lastPointerState && !shooting) isLeftHook = !isLeftHook;
    }

    private void CheckFinished()
    {
        if (isFinished) return;
        var goal = _level?.Goal?.AppearingGoal;
        var chest = ChestBone;
        if (goal == null || chest == null || goal.GetDistance(chest.Position.Z) > 0f) return;
        isFinished = true;
        FinishTime = _raceTime;
    }
}
