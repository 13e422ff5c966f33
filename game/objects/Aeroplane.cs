using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// An obstacle aeroplane: its engine pushes it straight ahead until it hits something. The first crash throws it
/// towards its crash target (or straight on), and from then on it falls, trailing smoke. An endless chunk taken again
/// puts it back in the air as it first flew.
/// </summary>
public class Aeroplane : Behaviour, ICollisionEnterHandler, IResettable
{
    public const string CrashLog = "aeroplane crashed: {0}";
    /// <summary>Degrees per second the propeller turns.</summary>
    public const float PropellerSpeed = 720f;
    /// <summary>Volume of the crash sound.</summary>
    public const float CrashVolume = 0.8f;
    /// <summary>Seconds after the first crash before a plane that deactivates on crash is switched off.</summary>
    public const float DeactivateDelay = 5f;

    public Rigidbody? myRb;
    /// <summary>Force along the plane's forward every physics step.</summary>
    public float speed;
    public Transform? propeller;
    /// <summary>Impulse of a crash.</summary>
    public float crashForce = 25f;
    public GameObject? smokeEffect;
    public GameObject? trailEffect;
    /// <summary>Where the first crash throws the plane; forgotten after it.</summary>
    public Transform? targetTranform;
    public bool deactivateOnCrash;
    public AudioSource? AudioSource;
    public AudioClip? CrashClip;

    [NotSerialized] public bool _isCollided;
    [NotSerialized] public float initialVolume = 1f;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Routine? _deactivateRoutine;

    public bool isCollided => _isCollided;

    protected override void Awake()
    {
        myRb ??= GetComponent<Rigidbody>();
        CaptureInitialState();
    }

    protected override void Update() => propeller?.Rotate(new Vector3(0f, 0f, PropellerSpeed * Time.DeltaTime));

    protected override void FixedUpdate() => myRb?.AddForce(Transform.Forward * speed);

    public void OnCollisionEnter(Collision collision) => Crash();

    /// <summary>A hit: thrown towards the target or straight on, gravity on, smoke instead of trail, the crash sound.</summary>
    public void Crash()
    {
        var dir = Vector3.UnitZ;
        if (targetTranform != null)
        {
            var to = targetTranform.Position - Transform.Position;
            dir = to.Length() > 0.00001f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        targetTranform = null;
        if (myRb != null)
        {
            myRb.AddForce(dir * crashForce, ForceMode.Impulse);
            myRb.UseGravity = true;
        }
        trailEffect?.SetActive(false);
        smokeEffect?.SetActive(true);
        if (AudioSource != null)
        {
            AudioSource.Stop();
            AudioSource.Volume = CrashVolume;
            if (CrashClip != null) AudioSource.PlayOneShot(CrashClip);
        }
        if (!_isCollided)
        {
            Log.Message(string.Format(CrashLog, GameObject.Name));
            if (deactivateOnCrash) _deactivateRoutine = StartRoutine(DeactivateLater());
        }
        _isCollided = true;
    }

    private IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(DeactivateDelay);
        _deactivateRoutine = null;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Remembers the engine's volume and the pose in the parent: an endless chunk takes the pose before the pool puts
    /// the chunk in its new place, and the world moves under the floating origin, so only the pose in the chunk stays
    /// true.
    /// </summary>
    public void CaptureInitialState()
    {
        if (AudioSource != null) initialVolume = AudioSource.Volume;
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
    }

    /// <summary>Back in the air where it was captured: flying, engine on, trail on, no smoke; the crash target stays forgotten.</summary>
    public void ResetToInitialState()
    {
        if (_deactivateRoutine != null)
        {
            StopRoutine(_deactivateRoutine);
            _deactivateRoutine = null;
        }
        GameObject.SetActive(true);
        _isCollided = false;
        Transform.LocalPosition = _initialPosition;
        Transform.LocalRotation = _initialRotation;
        if (myRb != null)
        {
            myRb.Position = Transform.Position;
            myRb.UseGravity = false;
            myRb.Velocity = Vector3.Zero;
            myRb.AngularVelocity = Vector3.Zero;
        }
        if (AudioSource != null)
        {
            AudioSource.Volume = initialVolume;
            AudioSource.Play();
        }
        trailEffect?.SetActive(true);
        smokeEffect?.SetActive(false);
    }
}
