using Torvane.Engine.Animation;

/// <summary>
/// The rocket a hero holds in its free hand. It plays its wind-up, waits for the finger to be lifted, then leaves the
/// hand and flies to its target in <see cref="flightDuration"/> seconds, slowly at first and fast at the end
/// (progress = time ratio ^ <see cref="progressPower"/>), straight or in a corkscrew that is widest at mid-flight,
/// and strikes the boss when it arrives.
/// </summary>
public class HomingRocket : Behaviour
{
    public const string HitLog = "rocket hit: {0}";

    /// <summary>Where the rocket goes when it leaves the hand (the level).</summary>
    public Transform? onHomingContainer;
    /// <summary>The aim point.</summary>
    public Transform? target;
    public float flightDuration = 1f;
    public float progressPower = 5f;
    public AnimationPlayer? animation;
    public AnimationClip? rocketWindUp;
    public AnimationClip? rocketWindUpV2;
    public bool isHelix;
    /// <summary>Turns of the corkscrew over the whole flight.</summary>
    public float helixFrequency = 2f;
    /// <summary>Radius of the corkscrew at mid-flight.</summary>
    public float helixRadius = 3f;
    public GameObject? propelEffect;
    public GameObject? smokeEffect;
    public GameObject? explosionEffect;
    public GameObject? chargeEffect;
    /// <summary>The rocket's body, hidden when it explodes.</summary>
    public GameObject? model;

    [NotSerialized] public Vector3 startPosition;
    [NotSerialized] public float elapsedTime;
    [NotSerialized] public bool isTargetReached;
    [NotSerialized] public bool isHomingStarted;

    private Player? _player;
    private Main? _main;
    private StatueBossManager? _statueBossManager;
    private AnimationClip? _windUp;

    protected override void Awake()
    {
        _main = Scene.FindObjectOfType<Main>();
        _statueBossManager = Scene.FindObjectOfType<StatueBossManager>();
        bool v2 = StatueBossManager.IsBossV2(_main, _statueBossManager);
        _windUp = v2 ? rocketWindUpV2 : rocketWindUp;
        if (animation != null && _windUp != null)
        {
            animation.AddClip(_windUp, _windUp.Name);
            animation.Clip = animation.GetClip(_windUp.Name);
        }
    }

    protected override void Start()
    {
        if (animation != null) animation.Play();
        _player = Scene.FindObjectOfType<Player>();
        _statueBossManager ??= Scene.FindObjectOfType<StatueBossManager>();
    }

    /// <summary>The rocket's place <paramref name="elapsed"/> seconds into a flight from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public Vector3 FlightPosition(Vector3 start, Vector3 end, float elapsed, out Vector3 direction, out float progress)
    {
        progress = flightDuration > 0f ? MathF.Pow(MathF.Max(0f, elapsed / flightDuration), progressPower) : 2f;
        var p = start + Mathf.Clamp01(progress) * (end - start);
        var d = end - p;
        direction = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        if (!isHelix) return p;
        var r = new Vector3(-direction.Y, direction.X, 0f);
        r = r.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(r);
        var u = Vec3.Normalize(Vector3.Cross(direction, r));
        float pc = Mathf.Clamp01(progress);
        float theta = 2f * MathF.PI * helixFrequency * pc;
        return p + MathF.Sin(MathF.PI * pc) * helixRadius * (r * MathF.Sin(theta) + u * MathF.Cos(theta));
    }

    protected override void Update()
    {
        if (!isHomingStarted)
        {
            if (animation != null && animation.IsPlaying) return;
            if (_player == null || !_player.isShootReady) return;
            BeginFlight();
        }
        if (target == null) return;

        elapsedTime += Time.DeltaTime;
        var position = FlightPosition(startPosition, target.Position, elapsedTime, out var dir, out float progress);
        Transform.Position = position;
        if (dir != Vector3.Zero) Transform.Rotation = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        if (progress > 1f && !isTargetReached)
        {
            isTargetReached = true;
            explosionEffect?.SetActive(true);
            if (model != null) model.SetActive(false);
            if (smokeEffect != null) smokeEffect.GetComponent<Torvane.Engine.Rendering.ParticleSystem>()?.Stop(true);
            propelEffect?.SetActive(false);
            Log.Message(string.Format(HitLog, target.GameObject.Name));
            _statueBossManager?.BossHit(target);
            Scene.Destroy(GameObject, 4f);
        }
    }

    private void BeginFlight()
    {
        isHomingStarted = true;
        _player?.OnShootComplete();
        if (_statueBossManager != null) _statueBossManager.isShootPossible = false;
        startPosition = Transform.Position;
        Transform.SetParent(onHomingContainer, true);
        smokeEffect?.SetActive(true);
        propelEffect?.SetActive(true);
        chargeEffect?.SetActive(false);
    }
}
