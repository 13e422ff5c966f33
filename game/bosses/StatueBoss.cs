using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// The giant statue: it sways its spine and neck, charges its eyes and sweeps lasers from them in a repeating cycle,
/// strikes with an arm when the hero runs into its wind barrier, and breaks piece by piece as rockets hit its weak
/// points: the right arm, then the left arm, then the neck, which knocks the head off and drops the reward capsule.
/// </summary>
public class StatueBoss : Behaviour
{
    public const string LeftTrigger = "triggerHandPush";
    public const string RightTrigger = "triggerHandSlam";
    public const string DamagedLog = "boss damaged: {0} (hit {1})";

    public Transform? Spine;
    public Transform? Neck;
    public Transform? RightEye;
    public Transform? LeftEye;
    /// <summary>Laser beams; the local z scale is the beam's length.</summary>
    public List<Transform> Lasers = new();
    public AudioSource? LaserAudio;
    public AudioSource? BarrierAudio;
    public AudioSource? GrowlAudioSource;
    public float BarrierAudioDelay = 0.1f;
    /// <summary>Growls by hit count; entry 1 is also the attack growl.</summary>
    public List<AudioClip> GrowlAudioClips = new();
    public bool isHeadAlive = true;
    public Rigidbody? HeadRb;
    public Collider? HeadCollider;
    public BossArm Left = new();
    public BossArm Right = new();
    public Rigidbody? BossRb;
    public Template? BreakEffectTemplate;
    public Transform? BreakEffectParent;
    public Template? BarrierEffectTemplate;
    public GameObject? BossCapsuleDrop;
    public GameObject? HatCapsuleDrop;

    public float spineSpeed = 1f;
    public float spineAngle = 3f;
    public Vector3 initialRotationSpine;
    public float eyeDuration = 2f;
    public float neckXSpeed = 1.3f;
    public float neckXAngle = 4f;
    public float neckYSpeed = 0.9f;
    public float neckYAngle = 8f;
    public float laserDuration = 0.8f;
    public float laserProgressLoop = 2f;
    public float eyeDelay = 1f;
    /// <summary>When the head comes off the view turns to it: seconds it stays on the head, seconds to turn there and back, largest turn in degrees.</summary>
    public float headViewHold = 1f;
    public float headViewEase = 0.3f;
    public float headViewMaxTurn = 55f;

    [NotSerialized] public Vector3 initialRotation;
    [NotSerialized] public float laserStart, eyeStart, neckStart, spineStart;
    [NotSerialized] public bool isPlayerEntered;

    private bool _isLaser;
    private StatueBossManager? _bossManager;
    private SkinManager? _skinManager;
    private Main? _main;

    /// <summary>Lasers are firing.</summary>
    public bool IsLaser => _isLaser;

    /// <summary>Times a laser beam touched the hero, and times an arm struck, in this fight.</summary>
    [NotSerialized] public int LaserTouches { get; private set; }
    [NotSerialized] public int Strikes { get; private set; }

    /// <summary>A hero body part ran into a beam.</summary>
    public void OnLaserTouch() => LaserTouches++;

    public StatueBossManager? bossManager => _bossManager ??= GetComponentInChildren<StatueBossManager>(true) ?? Scene.FindObjectOfType<StatueBossManager>();

    protected override void Awake()
    {
        _main = Scene.FindObjectOfType<Main>();
        _bossManager = GetComponentInChildren<StatueBossManager>(true) ?? Scene.FindObjectOfType<StatueBossManager>();
        _skinManager = Scene.FindObjectOfType<SkinManager>();
        Left.TriggerName = LeftTrigger;
        Right.TriggerName = RightTrigger;
    }

    protected override void Start()
    {
        float now = Time.Elapsed;
        eyeStart = neckStart = spineStart = now;
        if (Neck != null) initialRotation = Neck.LocalEulerAngles;
        if (StatueBossManager.IsBossV2(_main, bossManager)) InitialAttack();
    }

    /// <summary>The arm that strikes: the right one until the first hit, the left one after.</summary>
    public BossArm GetArm() => (bossManager?.BossHitTimes ?? 0) == 0 ? Right : Left;

    /// <summary>The current weak point: the right arm, then the left arm, then the neck.</summary>
    public Transform? GetShootTarget()
    {
        if (Right.isAlive) return Right.TargetTf;
        if (Left.isAlive) return Left.TargetTf;
        return Neck;
    }

    protected override void Update()
    {
        if (!isHeadAlive)
        {
            LasersOff();
            return;
        }
        float t = Time.Elapsed;
        if (Spine != null)
            Spine.LocalEulerAngles = new Vector3(initialRotationSpine.X + spineAngle * MathF.Sin((t - spineStart) * spineSpeed), initialRotationSpine.Y, initialRotationSpine.Z);

        float a = eyeDuration > 0f ? (t - eyeStart) / eyeDuration : 2f;
        if (a > 1f)
        {
            if (!_isLaser) laserStart = t;
            _isLaser = true;
        }
        float s = EyeScale(a);
        if (RightEye != null) RightEye.LocalScale = new Vector3(s, s, s);
        if (LeftEye != null) LeftEye.LocalScale = new Vector3(s, s, s);

        if (Neck != null)
            Neck.LocalEulerAngles = new Vector3(initialRotation.X + neckXAngle * MathF.Sin((t - neckStart) * neckXSpeed),
                initialRotation.Y + neckYAngle * MathF.Sin((t - neckStart) * neckYSpeed), initialRotation.Z);

        if (_isLaser)
        {
            float b = laserDuration > 0f ? (t - laserStart) / laserDuration : laserProgressLoop + 1f;
            if (b > 0f && LaserAudio != null && !LaserAudio.IsPlaying) LaserAudio.Play();
            if (b > laserProgressLoop)
            {
                _isLaser = false;
                eyeStart = t + eyeDelay;
                LasersOff();
            }
            else
            {
                float len = LaserLength(b);
                foreach (var beam in Lasers)
                {
                    if (beam == null) continue;
                    var ls = beam.LocalScale;
                    beam.LocalScale = new Vector3(ls.X, ls.Y, len);
                }
            }
        }

        if (Scene.Input.GetKeyDown(Torvane.Engine.Input.Key.K) && Neck != null) bossManager?.BossHit(Neck);
    }

    /// <summary>The eyes' scale at eye phase <paramref name="a"/> (0 to 1 charging, then fading over 8 more units).</summary>
    public static float EyeScale(float a) => a < 1f ? 0.4f * MathF.Max(0f, a) : 0.4f - 0.4f * MathF.Min((a - 1f) / 8f, 1f);

    /// <summary>A beam's length at laser phase <paramref name="b"/>: 80 × b⁵, capped at 80.</summary>
    public static float LaserLength(float b) => 80f * Mathf.Clamp01(b * b * b * b * b);

    private void LasersOff()
    {
        if (LaserAudio != null && LaserAudio.IsPlaying) LaserAudio.Stop();
        foreach (var beam in Lasers)
            if (beam != null) beam.LocalScale = new Vector3(1f, 1f, 0f);
    }

    /// <summary>A body part ran into the wind barrier: it is slowed at once and thrown back 0.3 s later; the arm strikes once.</summary>
    public void OnWindTrigger(Rigidbody? playerRb)
    {
        if (playerRb == null) return;
        playerRb.Velocity /= 10f;
        if (!isPlayerEntered)
        {
            Strike();
            if (BarrierEffectTemplate != null)
            {
                var fx = Scene.Instantiate(BarrierEffectTemplate, playerRb.Position, Quaternion.Identity, null);
                fx.Transform.SetParent(Transform, true);
                fx.Transform.LocalScale = Vector3.One;
            }
            if (BarrierAudio != null) StartRoutine(PlayAfter(BarrierAudio, null, BarrierAudioDelay));
        }
        isPlayerEntered = true;
        StartRoutine(ThrowBack(playerRb));
    }

    private void Strike()
    {
        Strikes++;
        GetArm().HandAnimator?.SetTrigger(GetArm().TriggerName);
        if ((bossManager?.BossHitTimes ?? 0) > 1 && GrowlAudioSource != null && GrowlAudioClips.Count > 1)
        {
            GrowlAudioSource.Pitch = Random.Range(1.05f, 1.1f);
            StartRoutine(PlayAfter(GrowlAudioSource, GrowlAudioClips[1], 0.5f));
        }
    }

    private IEnumerator ThrowBack(Rigidbody rb)
    {
        yield return new WaitForSeconds(0.3f);
        isPlayerEntered = false;
        if (rb.IsDestroyed) yield break;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, 0f, -300f), ForceMode.Impulse);
        if (bossManager != null && isHeadAlive) bossManager.HasRepelled = true;
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/> (or its own clip when none) after <paramref name="delay"/> s.</summary>
    internal static IEnumerator PlayAfter(AudioSource source, AudioClip? clip, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (source.IsDestroyed) yield break;
        if (clip != null) source.PlayOneShot(clip);
        else source.Play();
    }

    /// <summary>The second variant's opening strike: the first shooting window opens 1.8 s later without a repel.</summary>
    public void InitialAttack()
    {
        if (bossManager != null) bossManager.HasRepelled = true;
        if (!isPlayerEntered) Strike();
        StartRoutine(InitialBarrierFlash());
    }

    private IEnumerator InitialBarrierFlash()
    {
        yield return new WaitForSeconds(0.5f);
        var wind = bossManager?.windTrigger;
        if (BarrierEffectTemplate == null || wind == null) yield break;
        var fx = Scene.Instantiate(BarrierEffectTemplate, wind.Transform.Position + new Vector3(0f, -40f, 0f), Quaternion.Identity, null);
        fx.Transform.SetParent(Transform, true);
    }

    /// <summary>A rocket struck <paramref name="target"/>; <paramref name="hits"/> rockets struck before it.</summary>
    public void SetDamaged(Transform target, int hits)
    {
        Rigidbody? struck;
        if (target == Neck && !isHeadAlive)
        {
            // The head is off already: the boss only growls.
            Growl(hits);
            return;
        }
        if (target == Neck)
        {
            if (BossRb != null) BossRb.IsKinematic = false;
            if (HeadRb != null) HeadRb.IsKinematic = false;
            if (HeadCollider != null) HeadCollider.Enabled = true;
            isHeadAlive = false;
            bossManager?.SetWindTrigger(false);
            // The fight is over: a window pending from the last repel does not open any more.
            if (bossManager != null)
            {
                bossManager.HasRepelled = false;
                bossManager.isShootPossible = false;
            }
            DropLoot();
            struck = HeadRb;
            if (HeadRb != null && headViewHold > 0f) Scene.FindObjectOfType<FollowCamera>()?.Show(HeadRb.Transform, headViewHold, headViewEase, headViewMaxTurn);
        }
        else
        {
            var arm = target == Left.TargetTf ? Left : Right;
            foreach (var c in arm.Colliders)
                if (c != null) c.Enabled = true;
            if (arm.ShoulderRb != null) arm.ShoulderRb.IsKinematic = false;
            if (arm.HandAnimator != null) arm.HandAnimator.Enabled = false;
            arm.isAlive = false;
            struck = arm.ShoulderRb;
        }
        Log.Message(string.Format(DamagedLog, target.GameObject.Name, hits + 1));
        struck?.AddExplosionForce(1000f, struck.Position, 50f, 20f, ForceMode.Impulse);

        if (BreakEffectTemplate != null && BreakEffectParent != null)
        {
            var fx = Scene.Instantiate(BreakEffectTemplate, BreakEffectParent);
            fx.Transform.LocalPosition = BreakEffectParent.InverseTransformPoint(target.Position + new Vector3(0f, -5f, -5f));
            fx.Transform.LocalScale = new Vector3(15f, 15f, 15f);
        }
        Growl(hits);
    }

    private void Growl(int hits)
    {
        if (GrowlAudioSource == null || GrowlAudioClips.Count == 0) return;
        GrowlAudioSource.Pitch = 1f;
        StartRoutine(PlayAfter(GrowlAudioSource, GrowlAudioClips[Math.Clamp(hits, 0, GrowlAudioClips.Count - 1)], 0.5f));
    }

    /// <summary>
    /// The reward: the hat capsule when the boss's body skin is owned already (from the first skin level on, outside
    /// endless mode), else the body-skin capsule.
    /// </summary>
    public void DropLoot()
    {
        bool fromSkinLevel = _main == null || _main.levelIndex >= _main.skinFirstLevel - 1;
        bool endless = _main != null && _main.isEndless;
        BossLoot.Drop(nameof(StatueBoss), BossCapsuleDrop, HatCapsuleDrop, _skinManager, fromSkinLevel && !endless);
    }
}
