/// <summary>
/// Runs the statue fight: the hero cannot break during it, its pull is taken over while it holds a rocket, a
/// shooting window opens <see cref="ShootWindowDelay"/> seconds after each repel by the barrier, and rocket hits
/// are counted and handed to the boss.
/// </summary>
public class StatueBossManager : Behaviour
{
    /// <summary>Seconds after a repel at which shooting becomes possible.</summary>
    public const float ShootWindowDelay = 1.8f;

    public bool isShootPossible;
    public bool HasRepelled;
    public int BossHitTimes;
    public Player? player;
    public StatueBoss? statueBoss;
    public StatueBossWindTrigger? windTrigger;
    /// <summary>This fight is the second variant whatever the driver's switch says.</summary>
    public bool isBossV2;
    [NotSerialized] public float elapsedTime;

    /// <summary>The second variant is played: the driver's switch, or the fight's own.</summary>
    public static bool IsBossV2(Main? main, StatueBossManager? manager) => (main != null && main.isBossV2) || (manager != null && manager.isBossV2);

    /// <summary>Weak points not yet hit (arms and neck).</summary>
    public int WeakPointsLeft => Math.Max(0, 3 - BossHitTimes);

    /// <summary>The head is off.</summary>
    public bool IsDefeated => statueBoss != null && !statueBoss.isHeadAlive;

    protected override void Start()
    {
        player ??= Scene.FindObjectOfType<Player>();
        statueBoss ??= Scene.FindObjectOfType<StatueBoss>();
        windTrigger ??= Scene.FindObjectOfType<StatueBossWindTrigger>();
        if (player != null)
        {
            player.isUnbreakable = true;
            // The joints are made unbreakable first: the flag only stops later changes.
            player.BreakableBot?.ToggleBreakable(false);
            if (player.BreakableBot != null) player.BreakableBot.isUnbreakable = true;
            player.ControlOverrideCheck = PlayerControlOverride;
        }
        if (windTrigger != null)
        {
            windTrigger.isActive = true;
            windTrigger.onWindTrigger = statueBoss != null ? statueBoss.OnWindTrigger : null;
        }
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>The shooting window's clock: it opens <see cref="ShootWindowDelay"/> s after a repel.</summary>
    public void Tick(float dt)
    {
        if (isShootPossible || !HasRepelled) return;
        elapsedTime += dt;
        if (elapsedTime > ShootWindowDelay)
        {
            isShootPossible = true;
            HasRepelled = false;
            elapsedTime = 0f;
        }
    }

    public const string WrongOrderLog = "rocket hit {0} out of order: the weak point is {1}";

    /// <summary>
    /// A rocket struck <paramref name="hitTransform"/>. Only the current weak point counts (the right arm, the left
    /// arm, then the neck); a rocket that strikes anything else — an arm already broken — does nothing.
    /// </summary>
    public void BossHit(Transform hitTransform)
    {
        var weak = statueBoss?.GetShootTarget();
        if (statueBoss != null && hitTransform != weak)
        {
            Log.Message(string.Format(WrongOrderLog, hitTransform.GameObject.Name, weak?.GameObject.Name ?? "(none)"));
            return;
        }
        statueBoss?.SetDamaged(hitTransform, BossHitTimes);
        BossHitTimes++;
    }

    /// <summary>Switches the wind barrier on or off.</summary>
    public void SetWindTrigger(bool value)
    {
        if (windTrigger != null) windTrigger.isActive = value;
    }

    /// <summary>
    /// The hero's control override: while preparing to shoot and the window is open, a touch loads a rocket and aims
    /// it (no rope pull); a lifted finger keeps aiming the loaded rocket. Otherwise the hero swings as usual.
    /// </summary>
    public bool PlayerControlOverride(float deltaTime, bool pointerDown)
    {
        var p = player;
        if (p == null || !p.isPreparingShoot || p.isForcedRetract) return false;
        if (pointerDown)
        {
            if (!isShootPossible) return false;
            p.TryReloadRocket();
        }
        else if (!p.isRocketAvailable) return false;
        p.Aim(deltaTime, false);
        return true;
    }

    protected override void OnDestroy()
    {
        if (player != null && player.ControlOverrideCheck == PlayerControlOverride) player.ControlOverrideCheck = null;
    }
}
