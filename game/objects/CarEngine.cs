using Torvane.Engine.Physics;

/// <summary>
/// A car that drives ahead while its wheels touch the ground and coasts while in the air, shuddering as it idles. It
/// finds the ground with a <see cref="GroundSensor"/> under its body, built at start when none is given. An endless
/// chunk taken again puts it back where it first stood.
/// </summary>
public class CarEngine : Behaviour, IResettable
{
    public const string SensorName = "GroundSensor";
    /// <summary>The built sensor's share of the body's width and depth, and its height.</summary>
    public const float SensorShare = 0.8f, SensorHeight = 0.1f;

    /// <summary>Acceleration along <see cref="direction"/>, units/s².</summary>
    public float moveSpeed = 5f;
    /// <summary>Drive direction in the car's own frame.</summary>
    public Vector3 direction = new(0f, 0f, 1f);
    /// <summary>Height of the idling shudder, as a share of the scale.</summary>
    public float vibrationVolume = 0.1f;
    /// <summary>Angular frequency of the shudder, radians per second.</summary>
    public float vibrationFrequency = 1f;
    public GroundSensor? groundSensor;
    /// <summary>What shudders: the car's model; the car itself when none is given.</summary>
    public Transform? model;

    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public Vector3 initSize = Vector3.One;
    [NotSerialized] public float timer;
    [NotSerialized] public bool isMoving;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _initialVelocity, _initialAngularVelocity;
    private bool _started;

    protected override void Awake() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        rb = GetComponent<Rigidbody>();
        initSize = Shuddering.LocalScale;
        isMoving = true;
        timer = 0f;
        if (groundSensor == null) groundSensor = BuildSensor();
        else groundSensor.ManualStart(GameObject);
    }

    private Transform Shuddering => model ?? Transform;

    /// <summary>A trigger slab under the body's collider: most of its width and depth, a tenth of a unit high, at its bottom.</summary>
    private GroundSensor? BuildSensor()
    {
        Collider? own = null;
        var colliders = new List<Collider>();
        GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
            if (!c.IsTrigger) { own = c; break; }
        if (own == null) return null;
        var b = own.Bounds;
        var obj = Scene.CreateObject(SensorName);
        obj.Transform.Position = new Vector3(b.Center.X, b.Min.Y, b.Center.Z);
        obj.Transform.SetParent(Transform, true);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = new Vector3(SensorShare * b.Size.X, SensorHeight, SensorShare * b.Size.Z);
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        var sensor = obj.AddComponent<GroundSensor>();
        sensor.ManualStart(GameObject);
        return sensor;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame: the shudder, and the push ahead when the sensor finds ground.</summary>
    public void Tick(float dt)
    {
        Begin();
        timer += dt;
        Shuddering.LocalScale = new Vector3(initSize.X, initSize.Y + vibrationVolume * MathF.Sin(timer * vibrationFrequency), initSize.Z);
        if (rb == null || !isMoving || groundSensor == null || !groundSensor.isGrounded) return;
        float length = direction.Length();
        var push = length < 0.00001f ? Vector3.Zero : direction / length * moveSpeed;
        rb.AddRelativeForce(push, ForceMode.Acceleration);
    }

    /// <summary>Remembers the local pose, velocity and spin.</summary>
    public void CaptureInitialState()
    {
        Begin();
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
        _initialVelocity = rb?.Velocity ?? Vector3.Zero;
        _initialAngularVelocity = rb?.AngularVelocity ?? Vector3.Zero;
    }

    /// <summary>Back to the captured pose, size, velocity and spin; driving, the shudder from its start, no ground yet.</summary>
    public void ResetToInitialState()
    {
        Begin();
        Transform.LocalPosition = _initialPosition;
        Transform.LocalRotation = _initialRotation;
        Shuddering.LocalScale = initSize;
        if (rb != null)
        {
            rb.Position = Transform.Position;
            rb.Velocity = _initialVelocity;
            rb.AngularVelocity = _initialAngularVelocity;
        }
        timer = 0f;
        isMoving = true;
        groundSensor?.ManualStart(GameObject);
    }
}
