using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// A jet the hero mounts by flying into it. For <see cref="rideDuration"/> seconds the hero sits on it, unbreakable,
/// weightless and without a rope, the camera pulled back and widened, and dragging the finger steers it; let go, it
/// turns back to straight flight. Then the hero is let go and the jet falls away, still pushing forward. A jet is
/// ridden once.
/// </summary>
public class RideablePlane : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string StartLog = "jet ride: {0:0.0} s";
    /// <summary>Degrees per second the propeller turns while riding.</summary>
    public const float PropellerSpeed = 720f;
    /// <summary>The jet's scale while it carries the hero.</summary>
    public const float RideScale = 0.75f;
    /// <summary>How much the hero's velocity is divided by on mounting.</summary>
    public const float MountDamp = 2f;
    /// <summary>Seconds after the ride before the worn wearable can fall off again.</summary>
    public const float DroppableDelay = 0.5f;

    public Rigidbody? myRb;
    /// <summary>Velocity change along the jet's forward per physics step while and after riding, units/s.</summary>
    public float speed;
    /// <summary>Length of a ride, seconds.</summary>
    public float rideDuration = 4f;
    /// <summary>Rate of the return to straight flight when not steered, per second.</summary>
    public float rotateSpeed = 2f;
    public Transform? propeller;
    /// <summary>How far back the camera moves during the ride, units.</summary>
    public float cameraOffset = 12f;
    /// <summary>The field of view forced during the ride, degrees.</summary>
    public float rideFov = 80f;
    public GameObject? smokeEffect;
    public GameObject? jetEffect;
    /// <summary>Where the hero's chest sits during the ride.</summary>
    public Transform? seatTransform;
    /// <summary>Joins the jet to the hero's chest during the ride; made at mounting when the jet has none.</summary>
    public Joint? joint;
    /// <summary>Steering per unit of drag (drag in shorter-screen-side units).</summary>
    public float controlSensitivity = 1f;
    public AudioClip? onStartRideClip;
    public AudioClip? onEndRideClip;
    public AudioSource? AudioSource;
    public AudioSource? LoopAudioSource;

    private Player? _player;
    private FollowCamera? _followCamera;
    private SkinManager? _skinManager;
    private bool _isRiding;
    private bool _isRideComplete;
    private Routine? _rideRoutine;

    public bool isRiding => _isRiding;
    public bool isRideComplete => _isRideComplete;

    protected override void Start()
    {
        myRb ??= GetComponent<Rigidbody>();
        FindCollaborators();
    }

    private void FindCollaborators()
    {
        _player ??= Scene.FindObjectOfType<Player>();
        _followCamera ??= Scene.FindObjectOfType<FollowCamera>();
        _skinManager ??= Scene.FindObjectOfType<SkinManager>();
    }

    public void OnTriggerEnter(Collider other) => Touched(other);

    public void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (_isRiding || _isRideComplete || !other.CompareTag(Player.BodyTag)) return;
        FindCollaborators();
        if (_player == null || _player.IsDead) return;
        StartRide();
        _rideRoutine = StartRoutine(EndAfter(rideDuration));
    }

    private IEnumerator EndAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _rideRoutine = null;
        EndRide();
    }

    /// <summary>Mounts the hero (only once, and not while riding).</summary>
    public void StartRide()
    {
        if (_isRiding || _isRideComplete) return;
        FindCollaborators();
        var player = _player;
        if (player == null) return;
        myRb ??= GetComponent<Rigidbody>();
        _isRiding = true;
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, StartLog, rideDuration));
        if (_followCamera != null) _followCamera.targetOffset = _followCamera.originalOffset + new Vector3(0f, 0f, -cameraOffset);

        player.SetUnbreakable(rideDuration);
        player.SetNoGravityTime(rideDuration);
        player.SetForcedRetract(rideDuration);
        player.ToggleTriggerPartsRb(true);
        player.DampVelocity(MountDamp);
        player.ControlOverrideCheck = PlayerControlOverride;
        player.Presentation.SetTargetFov(rideFov);

        if (_skinManager?.SkinJoint is { } wearable) _skinManager.StartRoutine(_skinManager.ToggleDroppable(wearable, false, 0f));

        Transform.LocalScale = new Vector3(RideScale, RideScale, RideScale);
        Face(Quaternion.Identity);
        Seat(player);

        if (onStartRideClip != null) AudioSource?.PlayOneShot(onStartRideClip);
        LoopAudioSource?.Play();
        jetEffect?.SetActive(true);
        LevelObjectRecord.Of(player).CountJetRide();
    }

    // The whole skeleton (the root bone and every part under it) moves by the offset that puts the chest on the seat,
    // so no joint of the body is stretched by the move.
    private void Seat(Player player)
    {
        var chest = player.ChestBone;
        var root = player.RootBone ?? chest;
        if (chest != null && root != null && seatTransform != null) root.Position += seatTransform.Position - chest.Position;
        if (player.ChestRb == null) return;
        joint ??= GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = player.ChestRb;
    }

    /// <summary>
    /// The hero's control while riding (always true: the hero's own rope stays off): a held finger points the jet along
    /// (drag.x × sensitivity, drag.y × sensitivity, 1); a lifted one turns it back towards straight flight.
    /// </summary>
    public bool PlayerControlOverride(float deltaTime, bool pointerDown)
    {
        if (pointerDown && _player != null)
        {
            var drag = _player.dragDifference;
            Face(Quat.LookRotation(SteeredForward(drag, controlSensitivity), Vector3.UnitY));
        }
        else if (_isRiding)
        {
            Face(Quat.Slerp(Transform.Rotation, Quaternion.Identity, rotateSpeed * deltaTime));
        }
        return true;
    }

    /// <summary>The direction the jet heads for a drag: (drag.x × sensitivity, drag.y × sensitivity, 1), normalised.</summary>
    public static Vector3 SteeredForward(Vector2 drag, float sensitivity) =>
        Vector3.Normalize(new Vector3(drag.X * sensitivity, drag.Y * sensitivity, 1f));

    private void Face(Quaternion rotation)
    {
        if (myRb != null) myRb.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    protected override void Update()
    {
        if (!_isRiding) return;
        propeller?.Rotate(new Vector3(0f, 0f, PropellerSpeed * Time.DeltaTime));
        if (_player == null || _player.IsDead) EndRide();
    }

    protected override void FixedUpdate()
    {
        if (myRb == null || (!_isRiding && !_isRideComplete)) return;
        // Steering alone turns the jet while it is ridden: what it touches does not spin it.
        if (_isRiding) myRb.AngularVelocity = Vector3.Zero;
        myRb.AddForce(Transform.Forward * speed, ForceMode.VelocityChange);
    }

    /// <summary>Lets the hero go (only while riding): camera, body and control back, and the jet falls away.</summary>
    public void EndRide()
    {
        if (!_isRiding) return;
        _isRiding = false;
        _isRideComplete = true;
        if (_rideRoutine != null)
        {
            StopRoutine(_rideRoutine);
            _rideRoutine = null;
        }
        if (_followCamera is { IsDestroyed: false }) _followCamera.targetOffset = _followCamera.originalOffset;
        var player = _player;
        if (player is { IsDestroyed: false })
        {
            player.ToggleTriggerPartsRb(false);
            player.Presentation.SetTargetFov(-1f);
            if (player.ControlOverrideCheck == (Player.PlayerControlOverride)PlayerControlOverride) player.ControlOverrideCheck = null;
        }
        if (myRb is { IsDestroyed: false }) myRb.UseGravity = true;
        if (_skinManager is { IsDestroyed: false } skins && skins.SkinJoint is { } wearable)
            skins.StartRoutine(skins.ToggleDroppable(wearable, true, DroppableDelay));
        if (onEndRideClip != null) AudioSource?.PlayOneShot(onEndRideClip);
        jetEffect?.SetActive(false);
        smokeEffect?.SetActive(true);
        if (joint != null)
        {
            if (!joint.IsDestroyed) Scene.Destroy(joint);
            joint = null;
        }
    }

    protected override void OnDestroy() => EndRide();
}
