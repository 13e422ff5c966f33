using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// The giant zombie: it rises from the street with two hands reaching for the hero and a head that turns to follow
/// it, all swaying by axis value animators. Its wind barrier stops the hero and throws it back; its hands burn on
/// contact. Thrown props strike its weak points in order — the left hand, the right hand, then the head, which
/// collapses the whole body and drops the reward capsule.
/// </summary>
public class ZombieBoss : Behaviour
{
    public const string DamagedLog = "zombie damaged: {0} (hit {1})";

    /// <summary>Turned to face the hero while alive.</summary>
    public Transform? Head;
    public Transform? HeadTarget;
    public Transform? RightTarget;
    public Transform? LeftTarget;
    public Rigidbody? HeadRb;
    public Rigidbody? RightRb;
    public Rigidbody? LeftRb;
    public ZombieHand? Right;
    public ZombieHand? Left;
    /// <summary>Switched off when the head falls.</summary>
    public List<Collider> bodyCollider = new();
    /// <summary>The body's motion, switched off when the head falls.</summary>
    public List<AxisValueAnimator> bodyAnimator = new();
    public Template? BarrierEffectTemplate;
    public AudioSource? BarrierAudio;
    public float BarrierAudioDelay = 0.05f;
    public AudioSource? GrowlAudioSource;
    /// <summary>Growls by hit count.</summary>
    public List<AudioClip> GrowlAudioClips = new();
    /// <summary>Played as a prop strikes.</summary>
    public AudioClip? ExplodeClip;
    public GameObject? BossCapsuleDrop;
    public GameObject? HatCapsuleDrop;

    public bool isHeadAlive = true;
    [NotSerialized] public bool isPlayerEntered;
    [NotSerialized] public List<Rigidbody> allRigidbody = new();

    private Player? _player;
    private ZombieBossManager? _bossManager;
    private SkinManager? _skinManager;

    public Player? player => _player;

    public ZombieBossManager? bossManager => _bossManager ??= GetComponentInChildren<ZombieBossManager>(true) ?? Scene.FindObjectOfType<ZombieBossManager>();

    public SkinManager? skinManager => _skinManager;

    protected override void Start()
    {
        _player = Scene.FindObjectOfType<Player>();
        _bossManager = GetComponentInChildren<ZombieBossManager>(true) ?? Scene.FindObjectOfType<ZombieBossManager>();
        _skinManager = Scene.FindObjectOfType<SkinManager>();
        GameObject.GetComponentsInChildren(allRigidbody, true);
    }

    /// <summary>The current weak point: the left hand, after one hit the right hand, after two the head.</summary>
    public Transform? GetShootTarget()
    {
        int hits = bossManager?.BossHitTimes ?? 0;
        return hits switch { 0 => LeftTarget, 1 => RightTarget, _ => HeadTarget };
    }

    protected override void Update()
    {
        if (isHeadAlive && Head != null)
        {
            _player ??= Scene.FindObjectOfType<Player>();
            var chest = _player?.ChestRb;
            if (chest != null && (chest.Position - Head.Position).LengthSquared() > 1e-6f) Head.LookAt(chest.Position);
        }
        if (Scene.Input.GetKeyDown(Torvane.Engine.Input.Key.K) && HeadTarget != null) bossManager?.BossHit(HeadTarget);
    }

    /// <summary>A body part ran into the wind barrier: it is slowed at once and thrown back and up 0.3 s later.</summary>
    public void OnWindTrigger(Rigidbody? playerRb)
    {
        if (playerRb == null) return;
        playerRb.Velocity /= 10f;
        if (!isPlayerEntered)
        {
            if (BarrierEffectTemplate != null)
            {
                var fx = Scene.Instantiate(BarrierEffectTemplate, playerRb.Position, Quaternion.Identity, null);
                fx.Transform.SetParent(Transform, true);
                fx.Transform.LocalScale = Vector3.One;
            }
            if (BarrierAudio != null) StartRoutine(StatueBoss.PlayAfter(BarrierAudio, null, BarrierAudioDelay));
        }
        isPlayerEntered = true;
        StartRoutine(ThrowBack(playerRb));
    }

    private IEnumerator ThrowBack(Rigidbody rb)
    {
        yield return new WaitForSeconds(0.3f);
        isPlayerEntered = false;
        if (rb.IsDestroyed) yield break;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, 30f, -300f), ForceMode.Impulse);
    }

    /// <summary>A prop struck <paramref name="target"/>, the boss's <paramref name="hitTimes"/>-th hit.</summary>
    public void SetDamaged(Transform target, int hitTimes)
    {
        if (target == HeadTarget)
        {
            isHeadAlive = false;
            bossManager?.SetWindTrigger(false);
            foreach (var rb in allRigidbody)
                if (rb != null && !rb.IsDestroyed) rb.IsKinematic = false;
            if (HeadRb != null) HeadRb.IsKinematic = false;
            foreach (var c in bodyCollider)
                if (c != null) c.Enabled = false;
            foreach (var a in bodyAnimator)
                if (a != null) a.Enabled = false;
            DropLoot();
            HeadRb?.AddExplosionForce(60f, HeadRb.Position, 50f, 10f, ForceMode.Impulse);
        }
        else
        {
            var hand = target == LeftTarget ? Left : Right;
            hand?.OnDamaged();
            foreach (var rb in target.GameObject.GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = false;
            foreach (var a in target.GameObject.GetComponentsInChildren<AxisValueAnimator>(true)) a.Enabled = false;
            var struck = target == LeftTarget ? LeftRb : RightRb;
            struck?.AddExplosionForce(100f, struck.Position, 50f, 50f, ForceMode.Impulse);
        }
        Log.Message(string.Format(DamagedLog, target.GameObject.Name, hitTimes));
        if (ExplodeClip != null) GrowlAudioSource?.PlayOneShot(ExplodeClip);
        if (GrowlAudioSource != null && GrowlAudioClips.Count > 0)
        {
            GrowlAudioSource.Pitch = 1f;
            StartRoutine(StatueBoss.PlayAfter(GrowlAudioSource, GrowlAudioClips[Math.Clamp(hitTimes - 1, 0, GrowlAudioClips.Count - 1)], 0.2f));
        }
    }

    /// <summary>The reward: the hat capsule when the capsule's body skin is owned already, else the body-skin capsule.</summary>
    public void DropLoot() => BossLoot.Drop(nameof(ZombieBoss), BossCapsuleDrop, HatCapsuleDrop, _skinManager ?? Scene.FindObjectOfType<SkinManager>());
}
