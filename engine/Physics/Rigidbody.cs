using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// A simulated body on this object. Colliders on the object and on its children (down to the next rigid body) make up
/// its shape. Settings live here and survive the body being taken out of the world (object deactivated) and put back.
/// </summary>
public sealed class Rigidbody : Component
{
    internal JBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();
    // The bodies joined to this one by a built, unbroken joint without EnableCollision (the broad-phase filter's table).
    private Rigidbody?[] _noCollision = Array.Empty<Rigidbody?>();
    internal int NoCollisionCount;
    internal int Depth;
    internal int SyncedVersion = -1;
    internal bool ShapesDirty = true;
    internal int Order;
    internal Transform? T;               // this object's transform, cached while in the world
    internal Rigidbody? ParentBody;      // the body on the parent transform, if any (poses are written parents first)
    internal Vector3 WrittenPivot;       // world pose written to the transform in the last step
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Vector3 WrittenLossyScale = Vector3.One;
    internal Vector3 BuiltScale = Vector3.One; // absolute scale of the transform when the shapes were built
    internal int WrittenStep = -1;
    internal bool NonFiniteReported;     // a non-finite pose was logged and the body has not had a finite step since

    // Centre of mass relative to the transform's origin, in the body's (rotated) frame, world units.
    internal Vector3 ComOffset;

    /// <summary>
    /// The centre-of-mass offset turned into world axes. Skipped for a centred body: rotating a zero vector does not
    /// give exactly zero here (a few ulps), which would move every pose written back by float noise.
    /// </summary>
    internal Vector3 ComInWorld(Quaternion rotation) => ComOffset == Vector3.Zero ? Vector3.Zero : Vector3.Transform(ComOffset, rotation);
    private bool _comSetByUser;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private float _maxAngularVelocity = 50f;
    private float _maxLinearVelocity = 500f;
    private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.Discrete;

    // Forces and torques added since the last step; turned into velocity changes just before it.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasPending;

    // Kinematic MovePosition/MoveRotation targets for the next step.
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    // Velocities going into the last step (collision events report impacts with them).
    internal Vector3 PreStepVelocity, PreStepAngularVelocity;

    // Velocities kept while the body is out of the world.
    private Vector3 _velocity, _angularVelocity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Error($"Rigidbody '{Name}': refused mass {value}"); return; }
            _mass = value;
            if (Body != null) World!.Structure.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each second the velocity is divided by about (1 + drag).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) && value >= 0f ? value : Refuse(nameof(Drag), value, _drag);
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) && value >= 0f ? value : Refuse(nameof(AngularDrag), value, _angularDrag);
    }

    /// <summary>Whether the world's gravity acts on this body. Switching it wakes the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Body != null) { Body.AffectedByGravity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body is moved only by code (transform, <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                var v = Body.Velocity; var w = Body.AngularVelocity;
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
                else { Body.Velocity = v; Body.AngularVelocity = w; }
                Body.SetActivationState(true);
                World!.Structure.OnBodyModeChanged(this);
            }
        }
    }

    /// <summary>Whether this body's colliders collide at all (queries and triggers still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Body != null) { Body.ClearContactCache(); Body.SetActivationState(true); }
        }
    }

    /// <summary>Swept collision detection for small fast bodies (torn-off limbs).</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (Body != null) Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Largest angular speed in radians per second; faster spins are clamped before each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) && value > 0f ? value : Refuse(nameof(MaxAngularVelocity), value, _maxAngularVelocity);
    }

    /// <summary>Largest linear speed in units per second; faster motion is clamped before each step.</summary>
    public float MaxLinearVelocity
    {
        get => _maxLinearVelocity;
        set => _maxLinearVelocity = float.IsFinite(value) && value > 0f ? value : Refuse(nameof(MaxLinearVelocity), value, _maxLinearVelocity);
    }

    /// <summary>Linear velocity in units per second. Non-finite values are refused.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody '{Name}': refused non-finite velocity {value}"); return; }
            _velocity = value;
            if (Body != null && !_isKinematic) { Body.Velocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second. Non-finite values are refused.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody '{Name}': refused non-finite angular velocity {value}"); return; }
            _angularVelocity = value;
            if (Body != null && !_isKinematic) { Body.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) Body.SetActivationState(true); }
        }
    }

    /// <summary>World position of the body's object (its transform origin). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            var rot = Body.Orientation.ToQ();
            return Body.Position.ToV() - ComInWorld(rot);
        }
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody '{Name}': refused non-finite position {value}"); return; }
            Transform.Position = value;
            if (Body != null) World!.Sync.TeleportFromTransform(this);
        }
    }

    /// <summary>World rotation of the body. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody '{Name}': refused non-finite rotation"); return; }
            Transform.Rotation = value;
            if (Body != null) World!.Sync.TeleportFromTransform(this);
        }
    }

    /// <summary>Centre of mass relative to the object's origin, in its local axes. Computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => ComOffset;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody '{Name}': refused non-finite centre of mass"); return; }
            ComOffset = value;
            _comSetByUser = true;
            if (Body != null) World!.Structure.MarkShapesDirty(this);
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.TransformPoint(ComOffset);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comSetByUser = false;
        if (Body != null) World!.Structure.MarkShapesDirty(this);
    }

    internal bool ComSetByUser => _comSetByUser;

    /// <summary>Whether the body is asleep (not simulated until something wakes it).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) { Log.Error($"Rigidbody '{Name}': refused non-finite force {force}"); return; }
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; HasPending = true; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; HasPending = true; break;
            case ForceMode.Impulse: Body.Velocity += (force / _mass).ToJ(); break;
            case ForceMode.VelocityChange: Body.Velocity += force.ToJ(); break;
        }
        Body.SetActivationState(true);
    }

    /// <summary>Adds a force in world space given by its components.</summary>
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (or angular acceleration, angular impulse, angular velocity change) in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) { Log.Error($"Rigidbody '{Name}': refused non-finite torque {torque}"); return; }
        if (Body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; HasPending = true; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; HasPending = true; break;
            case ForceMode.Impulse: Body.AngularVelocity += ApplyInverseInertia(torque).ToJ(); break;
            case ForceMode.VelocityChange: Body.AngularVelocity += torque.ToJ(); break;
        }
        Body.SetActivationState(true);
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: a force at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position)) { Log.Error($"Rigidbody '{Name}': refused non-finite force {force} at {position}"); return; }
        if (Body == null || _isKinematic) return;
        var torque = Vector3.Cross(position - Body.Position.ToV(), force);
        AddForce(force, mode);
        if (mode is ForceMode.Force or ForceMode.Impulse) AddTorque(torque, mode);
        else AddTorque(ApplyInertia(torque), mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="position"/>: full force at the centre, falling off
    /// linearly to zero at <paramref name="radius"/>; <paramref name="upwardsModifier"/> moves the apparent centre down.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !JitterMath.IsFinite(position) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
        {
            Log.Error($"Rigidbody '{Name}': refused non-finite explosion force {explosionForce} at {position}");
            return;
        }
        if (Body == null || _isKinematic) return;
        var com = Body.Position.ToV();
        var centre = position - new Vector3(0f, upwardsModifier, 0f);
        var d = com - centre;
        float dist = d.Length();
        if (radius > 0f && (com - position).Length() > radius) return;
        float falloff = radius > 0f ? 1f - Math.Clamp((com - position).Length() / radius, 0f, 1f) : 1f;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step (it pushes what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Log.Error($"Rigidbody '{Name}': refused non-finite position {position}"); return; }
        if (Body == null || !_isKinematic) { Position = position; return; }
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step; teleports a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) { Log.Error($"Rigidbody '{Name}': refused non-finite rotation"); return; }
        if (Body == null || !_isKinematic) { Rotation = rotation; return; }
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    /// <summary>The point of the body's colliders nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var best = position;
        float bestD = float.MaxValue;
        foreach (var c in Colliders)
        {
            var p = c.Bounds.ClosestPoint(position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    private float Refuse(string what, float value, float keep)
    {
        Log.Error($"Rigidbody '{Name}': refused {what} {value}");
        return keep;
    }

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body == null) return Vector3.Zero;
        var m = Body.Data.InverseInertiaWorld;
        var j = v.ToJ();
        return JVector.Transform(j, m).ToV();
    }

    private Vector3 ApplyInertia(Vector3 w)
    {
        if (Body == null) return Vector3.Zero;
        var inv = Body.Data.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(inv, out var m)) return Vector3.Zero;
        return JVector.Transform(w.ToJ(), m).ToV();
    }

    internal void ApplySettingsTo(JBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.Damping = (0f, 0f);
        body.Tag = this;
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Rebuilds the table of bodies joined to this one without collision from its joints.</summary>
    internal void RefreshNoCollision()
    {
        int n = 0;
        foreach (var j in Joints)
        {
            if (j.EnableCollision || j.IsBroken) continue;
            var other = j.OwnBody == this ? j.BuiltConnected : j.BuiltConnected == this ? j.OwnBody : null;
            if (other == null) continue;
            if (n == _noCollision.Length) Array.Resize(ref _noCollision, Math.Max(4, n * 2));
            _noCollision[n++] = other;
        }
        for (int i = n; i < NoCollisionCount; i++) _noCollision[i] = null;
        NoCollisionCount = n;
    }

    /// <summary>Whether a joint without collision joins this body to <paramref name="other"/>.</summary>
    internal bool JoinedWithoutCollision(Rigidbody other)
    {
        var table = _noCollision;
        for (int i = 0; i < NoCollisionCount; i++)
        {
            if (table[i] == other) return true;
        }
        return false;
    }

    internal void KeepVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity.ToV();
        _angularVelocity = Body.AngularVelocity.ToV();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Scene.Physics.Structure.AddBody(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World?.Structure.RemoveBody(this);
}
