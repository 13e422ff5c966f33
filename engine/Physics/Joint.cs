using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Torvane.Engine.Physics;

/// <summary>
/// A joint between the rigid body on this object and <see cref="ConnectedBody"/> (or the world when none). The joint's
/// frame is taken from the poses at the first step after it was created or its anchors changed.
/// </summary>
public abstract class Joint : Component
{
    internal PhysicsWorld? World;
    internal Rigidbody? OwnBody;
    internal Rigidbody? BuiltConnected;
    internal BallSocket? Socket;
    internal bool NeedsBuild = true;
    internal bool IsBroken;
    internal int Order;
    internal float MeasuredForce, MeasuredTorque;
    internal bool WarnedNoBody;

    /// <summary>Whether a finite break force or torque makes the joint worth measuring every step.</summary>
    internal bool IsBreakable => !float.IsPositiveInfinity(BreakForce) || !float.IsPositiveInfinity(BreakTorque);

    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigure = true;
    private Vector3 _axis = Vector3.UnitX;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _enableCollision;

    /// <summary>The other body, or null to fix this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Rebuild(); } }

    /// <summary>The joint point in the connected body's local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get
        {
            if (_autoConfigure && NeedsBuild) return ComputeAutoConnectedAnchor();
            return _connectedAnchor;
        }
        set { _connectedAnchor = value; Rebuild(); }
    }

    /// <summary>Whether <see cref="ConnectedAnchor"/> is computed from <see cref="Anchor"/> when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; Rebuild(); } }

    /// <summary>The main (twist) axis in this object's local space.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Rebuild(); } }

    /// <summary>Force in newtons above which the joint breaks; infinity for never.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Log.Error($"Joint on '{GameObject.Name}': refused break force {value}"); return; }
            if (float.IsPositiveInfinity(value) != float.IsPositiveInfinity(_breakForce) && World != null) World.Breaking.ListsDirty = true;
            _breakForce = value;
        }
    }

    /// <summary>Torque in newton-metres above which the joint breaks; infinity for never.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Log.Error($"Joint on '{GameObject.Name}': refused break torque {value}"); return; }
            if (float.IsPositiveInfinity(value) != float.IsPositiveInfinity(_breakTorque) && World != null) World.Breaking.ListsDirty = true;
            _breakTorque = value;
        }
    }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            if (World != null) WorldJoints.OnCollisionChanged(this);
        }
    }

    /// <summary>Kept for saved joint data; the solver always preprocesses.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Kept for saved joint data; the solver does not scale masses.</summary>
    public float MassScale { get; set; } = 1f;

    /// <summary>Kept for saved joint data; the solver does not scale masses.</summary>
    public float ConnectedMassScale { get; set; } = 1f;

    /// <summary>The force the joint carried in the last step (zero while it is not built).</summary>
    public Vector3 CurrentForce =>
        Socket != null && Socket.IsValid && World != null ? Socket.Impulse.ToV() * (World.SubstepCount / World.LastStep) : Vector3.Zero;

    /// <summary>The torque the joint carried in the last step (magnitude along X for a character joint).</summary>
    public Vector3 CurrentTorque =>
        Socket != null && Socket.IsValid && World != null ? AngularImpulseVector() * (World.SubstepCount / World.LastStep) : Vector3.Zero;

    /// <summary>The rigid body on this object that the joint moves.</summary>
    public Rigidbody? Body => OwnBody ?? GameObject.GetComponent<Rigidbody>();

    internal Vector3 ComputeAutoConnectedAnchor()
    {
        var world = Transform.TransformPoint(_anchor);
        return _connectedBody != null ? _connectedBody.Transform.InverseTransformPoint(world) : world;
    }

    internal void StoreAutoConnectedAnchor() => _connectedAnchor = ComputeAutoConnectedAnchor();

    /// <summary>Marks the joint to be built again from the current poses before the next step.</summary>
    protected void Rebuild()
    {
        NeedsBuild = true;
        World?.Joints.MarkDirty(this);
    }

    internal abstract void CreateLimits(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 anchorWorld);

    internal abstract void RemoveLimits(Jitter2.World world);

    /// <summary>Takes the joint's constraints out of the solver and off its bodies' joint lists.</summary>
    internal void RemoveConstraints(Jitter2.World world)
    {
        if (Socket != null && Socket.IsValid) world.Remove(Socket);
        Socket = null;
        RemoveLimits(world);
        OwnBody?.Joints.Remove(this);
        BuiltConnected?.Joints.Remove(this);
        RefreshNoCollision();
    }

    /// <summary>Lists, on each of the joint's bodies, the bodies it is joined to without collision (the filter's table).</summary>
    internal void RefreshNoCollision()
    {
        OwnBody?.RefreshNoCollision();
        BuiltConnected?.RefreshNoCollision();
    }

    internal abstract float AngularImpulse();

    internal abstract Vector3 AngularImpulseVector();

    /// <inheritdoc/>
    protected override void OnEnable() => Scene.Physics.Joints.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World?.Joints.Remove(this);
}

/// <summary>
/// A ragdoll joint: a ball socket whose twist about <see cref="Joint.Axis"/> is limited between the low and high twist
/// limits and whose swing is limited by <see cref="Swing1Limit"/> (about <see cref="SwingAxis"/>) and
/// <see cref="Swing2Limit"/> (about the axis perpendicular to both).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 _swingAxis = Vector3.UnitY;
    private SoftJointLimit _lowTwist = new(-20f);
    private SoftJointLimit _highTwist = new(70f);
    private SoftJointLimit _swing1 = new(40f);
    private SoftJointLimit _swing2 = new(40f);

    internal TwistAngle? Twist;
    internal ConeLimit? Cone;
    internal EllipticalConeLimit? Ellipse;

    /// <summary>The swing axis in this object's local space.</summary>
    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; Rebuild(); } }

    /// <summary>The lower twist limit in degrees (usually negative).</summary>
    public SoftJointLimit LowTwistLimit { get => _lowTwist; set { _lowTwist = value; UpdateLimits(); } }

    /// <summary>The upper twist limit in degrees.</summary>
    public SoftJointLimit HighTwistLimit { get => _highTwist; set { _highTwist = value; UpdateLimits(); } }

    /// <summary>The swing limit about the swing axis, in degrees either way.</summary>
    public SoftJointLimit Swing1Limit { get => _swing1; set { _swing1 = value; Rebuild(); } }

    /// <summary>The swing limit about the third axis, in degrees either way.</summary>
    public SoftJointLimit Swing2Limit { get => _swing2; set { _swing2 = value; Rebuild(); } }

    /// <summary>Whether a stretched joint is pulled back into place after the step.</summary>
    public bool EnableProjection
    {
        get => _enableProjection;
        set
        {
            if (_enableProjection == value) return;
            _enableProjection = value;
            if (World != null) World.Breaking.ListsDirty = true;
        }
    }

    private bool _enableProjection;

    /// <summary>Stretch in world units beyond which projection pulls the body back.</summary>
    public float ProjectionDistance { get; set; } = 0.1f;

    /// <summary>Kept for saved joint data: angular error beyond which projection would act (degrees).</summary>
    public float ProjectionAngle { get; set; } = 180f;

    private static float ClampSwing(float deg) => Math.Clamp(MathF.Abs(deg), 0.5f, 177f) * (MathF.PI / 180f);

    private void UpdateLimits()
    {
        if (Twist != null && Twist.IsValid) Twist.Limit = TwistLimit();
    }

    private AngularLimit TwistLimit()
    {
        float lo = Math.Clamp(_lowTwist.Limit, -177f, 177f), hi = Math.Clamp(_highTwist.Limit, -177f, 177f);
        return AngularLimit.FromDegree(MathF.Min(lo, hi), MathF.Max(lo, hi));
    }

    internal override void CreateLimits(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 anchorWorld)
    {
        var rot = Transform.Rotation;
        var axis = SafeNormal(Vector3.Transform(Axis, rot), Vector3.UnitX);
        var swing = Vector3.Transform(_swingAxis, rot);
        swing -= axis * Vector3.Dot(swing, axis);
        swing = SafeNormal(swing, AnyPerpendicular(axis));

        Twist = world.CreateConstraint<TwistAngle>(b1, b2);
        Twist.Initialize(axis.ToJ(), axis.ToJ(), TwistLimit());

        float s1 = ClampSwing(_swing1.Limit), s2 = ClampSwing(_swing2.Limit);
        if (MathF.Abs(s1 - s2) < 1e-4f)
        {
            Cone = world.CreateConstraint<ConeLimit>(b1, b2);
            Cone.Initialize(axis.ToJ(), new AngularLimit(Jitter2.LinearMath.JAngle.FromRadian(0f), Jitter2.LinearMath.JAngle.FromRadian(s1)));
        }
        else
        {
            // Turning about the swing axis tilts the twist axis across it, so swing 1 bounds the perpendicular direction.
            Ellipse = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            Ellipse.Initialize(axis.ToJ(), swing.ToJ(),
                new AngularLimit(Jitter2.LinearMath.JAngle.FromRadian(0f), Jitter2.LinearMath.JAngle.FromRadian(s2)),
                new AngularLimit(Jitter2.LinearMath.JAngle.FromRadian(0f), Jitter2.LinearMath.JAngle.FromRadian(s1)));
        }
    }

    internal override void RemoveLimits(Jitter2.World world)
    {
        if (Twist != null && Twist.IsValid) world.Remove(Twist);
        if (Cone != null && Cone.IsValid) world.Remove(Cone);
        if (Ellipse != null && Ellipse.IsValid) world.Remove(Ellipse);
        Twist = null; Cone = null; Ellipse = null;
    }

    internal override float AngularImpulse()
    {
        float t = Twist != null ? MathF.Abs(Twist.Impulse) : 0f;
        float c = Cone != null ? MathF.Abs(Cone.Impulse) : Ellipse != null ? MathF.Abs(Ellipse.Impulse) : 0f;
        return MathF.Sqrt(t * t + c * c);
    }

    internal override Vector3 AngularImpulseVector() => new(AngularImpulse(), 0f, 0f);

    internal static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : fallback;
    }

    internal static Vector3 AnyPerpendicular(Vector3 a)
    {
        var p = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
        return Vector3.Normalize(p);
    }
}

/// <summary>A joint that holds the two bodies in their relative pose at creation.</summary>
public sealed class FixedJoint : Joint
{
    internal FixedAngle? Angle;

    internal override void CreateLimits(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 anchorWorld)
    {
        Angle = world.CreateConstraint<FixedAngle>(b1, b2);
        Angle.Initialize();
    }

    internal override void RemoveLimits(Jitter2.World world)
    {
        if (Angle != null && Angle.IsValid) world.Remove(Angle);
        Angle = null;
    }

    internal override float AngularImpulse() => Angle != null ? Angle.Impulse.Length() : 0f;

    internal override Vector3 AngularImpulseVector() => Angle != null ? Angle.Impulse.ToV() : Vector3.Zero;
}
