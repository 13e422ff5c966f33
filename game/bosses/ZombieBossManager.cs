using Torvane.Engine.Rendering;
using Torvane.Engine.Tweening;

/// <summary>
/// Runs the zombie fight: the hero cannot break during it; props it grabs are thrown at the zombie's current weak
/// point; inside the throw zone a held touch winds the throw up (the camera pulls back and widens, the hero floats)
/// and a release after at least <see cref="throwChargeDuration"/> s of wind-up hurls the prop. A hero that has held
/// nothing for <see cref="freeThrowableDuration"/> s is handed a spare prop.
/// </summary>
public class ZombieBossManager : Behaviour
{
    /// <summary>Field of view while winding up, degrees.</summary>
    public const float WindUpFov = 80f;
    /// <summary>How far the camera pulls back (down and behind) while winding up.</summary>
    public static readonly Vector3 WindUpCameraPull = new(0f, -0.25f, -1.5f);
    /// <summary>While winding up the hero floats, refreshed every step, seconds.</summary>
    public const float WindUpNoGravity = 0.5f;
    /// <summary>A spare prop pops into the hand over this long, seconds.</summary>
    public const float SparePopTime = 1f;
    public const string WrongOrderLog = "prop hit {0} out of order: the weak point is {1}";

    public int BossHitTimes;
    public Player? player;
    public ZombieBoss? boss;
    public StatueBossWindTrigger? windTrigger;
    public ThrowTrigger? throwTrigger;
    [NotSerialized] public FollowCamera? followCamera;
    /// <summary>Parent of the spare props.</summary>
    public Transform? AllThrowables;
    public float throwChargeDuration = 0.5f;
    public float freeThrowableDuration = 8f;

    [NotSerialized] public List<Throwable> throwables = new();
    [NotSerialized] public Throwable? currentThrowable;
    [NotSerialized] public bool isAiming;
    [NotSerialized] public float throwTimer;
    [NotSerialized] public float noThrowableTimer;

    private readonly List<Throwable> _spares = new();

    /// <summary>Props thrown so far.</summary>
    public int Throws { get; private set; }

    /// <summary>Weak points not yet hit (the hands and the head).</summary>
    public int WeakPointsLeft => Math.Max(0, 3 - BossHitTimes);

    /// <summary>The head has fallen.</summary>
    public bool IsDefeated => boss != null && !boss.isHeadAlive;

    protected override void Start()
    {
        player ??= Scene.FindObjectOfType<Player>();
        boss ??= Scene.FindObjectOfType<ZombieBoss>();
        followCamera ??= Scene.FindObjectOfType<FollowCamera>();
        windTrigger ??= Scene.FindObjectOfType<StatueBossWindTrigger>();
        throwTrigger ??= Scene.FindObjectOfType<ThrowTrigger>();
        if (throwTrigger != null) throwTrigger.ShootTarget = boss?.GetShootTarget();
        throwables = Scene.FindObjectsOfType<Throwable>(true);
        foreach (var t in throwables) SetUp(t);
        if (windTrigger != null)
        {
            windTrigger.isActive = true;
            windTrigger.onWindTrigger = boss != null ? boss.OnWindTrigger : null;
        }
        if (player != null)
        {
            player.isUnbreakable = true;
            // The joints are made unbreakable first: the flag only stops later changes.
            player.BreakableBot?.ToggleBreakable(false);
            if (player.BreakableBot != null) player.BreakableBot.isUnbreakable = true;
            player.ControlOverrideCheck = PlayerControlOverride;
        }
    }

    private void SetUp(Throwable t)
    {
        t.UpdateThrowTarget = () => boss?.GetShootTarget();
        t.IsGrabbing = () => currentThrowable != null;
        t.OnGrab = OnGrab;
        t.OnEndGrab = OnEndGrab;
        t.OnEndThrow = () => OnLanded(t);
    }

    /// <summary>The hero took <paramref name="t"/> in hand; a spare pops in.</summary>
    public void OnGrab(Throwable t)
    {
        currentThrowable = t;
        if (!t.isFreeThrowable) return;
        var scale = t.Transform.LocalScale;
        t.Transform.LocalScale = Vector3.Zero;
        t.Transform.TweenScale(scale, SparePopTime).SetEase(Ease.OutBack).SetLink(t.GameObject);
        if (t.Trail != null)
        {
            t.Trail.Clear();
            t.Trail.Enabled = true;
        }
    }

    /// <summary>The prop has left the hand.</summary>
    public void OnEndGrab(Throwable t)
    {
        currentThrowable = null;
        player?.OnShootComplete();
        Throws++;
    }

    // A landed prop is spent: its model goes, its blast stays.
    private void OnLanded(Throwable t)
    {
        if (t.ThrowTarget != null) BossHit(t.ThrowTarget);
        foreach (var r in t.GameObject.GetComponentsInChildren<MeshRenderer>())
            if (t.ExplosionEffect == null || !r.Transform.IsChildOf(t.ExplosionEffect.Transform)) r.Enabled = false;
        if (t.Trail != null) t.Trail.Emitting = false;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>The spare clock: with nothing in hand for <see cref="freeThrowableDuration"/> s a spare is put at the hero, every frame until it is taken.</summary>
    public void Tick(float dt)
    {
        if (currentThrowable != null)
        {
            noThrowableTimer = 0f;
            return;
        }
        noThrowableTimer += dt;
        if (noThrowableTimer > freeThrowableDuration && !IsDefeated) HandSpare();
    }

    private void HandSpare()
    {
        var root = player?.RootBone;
        if (AllThrowables == null || root == null) return;
        AllThrowables.GameObject.GetComponentsInChildren(_spares);
        foreach (var spare in _spares)
        {
            if (spare.isGrabbed || spare.isThrown || !spare.GameObject.ActiveInHierarchy) continue;
            if (spare.Trail != null) spare.Trail.Enabled = false;
            spare.Transform.Position = root.Position;
            spare.isFreeThrowable = true;
            SetUp(spare);
            return;
        }
    }

    /// <summary>
    /// A prop struck <paramref name="hitTransform"/>. Only the current weak point counts (the left hand, the right
    /// hand, then the head); a prop that strikes anything else — a hand already down — does nothing.
    /// </summary>
    public void BossHit(Transform hitTransform)
    {
        var weak = boss?.GetShootTarget();
        if (boss != null && (hitTransform != weak || !boss.isHeadAlive))
        {
            Log.Message(string.Format(WrongOrderLog, hitTransform.GameObject.Name, weak?.GameObject.Name ?? "(none)"));
            return;
        }
        BossHitTimes++;
        boss?.SetDamaged(hitTransform, BossHitTimes);
    }

    /// <summary>Switches the wind barrier on or off.</summary>
    public void SetWindTrigger(bool value)
    {
        if (windTrigger != null) windTrigger.isActive = value;
    }

    /// <summary>
    /// The hero's control override: in the throw zone with a prop in hand, a held touch winds the throw up (no rope
    /// pull) and a release after enough wind-up throws; the wind-up time of a release that came too early carries
    /// over to the next touch. Otherwise the hero swings as usual.
    /// </summary>
    public bool PlayerControlOverride(float deltaTime, bool pointerDown)
    {
        var p = player;
        if (p == null) return false;
        if (!p.isPreparingShoot || p.isForcedRetract || currentThrowable == null)
        {
            // Out of the zone, thrown back, or nothing in hand: the view comes back (the wind-up time is kept).
            if (isAiming) EndView();
            return false;
        }
        if (pointerDown)
        {
            throwTimer += deltaTime;
            p.SetNoGravityTime(WindUpNoGravity);
            p._targetFov = WindUpFov;
            p.Aim(deltaTime, true);
            if (followCamera != null) followCamera.targetOffset = followCamera.originalOffset + WindUpCameraPull;
            isAiming = true;
            return true;
        }
        if (!isAiming || throwTimer <= throwChargeDuration) return false;
        throwTimer = 0f;
        EndView();
        currentThrowable.Throw();
        return false;
    }

    private void EndView()
    {
        if (player != null) player._targetFov = -1f;
        if (followCamera != null) followCamera.targetOffset = followCamera.originalOffset;
        isAiming = false;
    }

    protected override void OnDestroy()
    {
        if (player != null && player.ControlOverrideCheck == PlayerControlOverride) player.ControlOverrideCheck = null;
    }
}
