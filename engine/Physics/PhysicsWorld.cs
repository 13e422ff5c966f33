using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// The scene's rigid-body world on Jitter2: deterministic, single-threaded, stepped only by <see cref="Simulate"/>.
/// After each step it writes the bodies' poses to their transforms and delivers joint-break, collision and trigger
/// events on the calling thread in a fixed order.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal readonly World J;
    private readonly Scene _scene;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly uint[] _ignoreLayers = new uint[32];
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private int _nextOrder;
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _colliderScratch = new();
    private bool _orderDirty;
    private bool _inSimulate;
    private bool _disposed;

    internal bool StructureDirty;
    private readonly Action<GameObject> _onLayerChanged;

    /// <summary>Creates the world of a scene (use <see cref="Scene.Physics"/>).</summary>
    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        J = new World
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            SubstepCount = 4,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        J.BroadPhaseFilter = new LayerFilter(this);
        _onLayerChanged = OnLayerChanged;
    }

    /// <summary>The scene that owns this world.</summary>
    public Scene Scene => _scene;

    /// <summary>Gravity acceleration, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => J.Gravity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Physics: refused non-finite gravity {value}"); return; }
            J.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver substeps per <see cref="Simulate"/> call (4 by default; ragdolls need at least 4).</summary>
    public int SubstepCount
    {
        get => J.SubstepCount;
        set
        {
            if (value < 1) { Log.Error($"Physics: refused substep count {value}"); return; }
            J.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => J.SolverIterations;
        set => J.SolverIterations = value;
    }

    /// <summary>Whether queries report trigger colliders when they do not say otherwise (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether resting bodies fall asleep (true by default).</summary>
    public bool AllowSleeping
    {
        get => J.AllowDeactivation;
        set => J.AllowDeactivation = value;
    }

    /// <summary>The length of the last step in seconds.</summary>
    public float LastStep { get; private set; } = 0.02f;

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bytes allocated inside Jitter2's own steps so far (for diagnostics: the layer's own share is the rest).</summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Number of bodies awake in the solver (for diagnostics).</summary>
    public int AwakeBodyCount => J.RawData.ActiveRigidBodies.Length;

    /// <summary>Number of contact manifolds between awake bodies (for diagnostics).</summary>
    public int ActiveContactCount => J.RawData.ActiveContacts.Length;

    /// <summary>Number of enabled colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b)) { Log.Error($"Physics: IgnoreLayerCollision with invalid layers {a}, {b}"); return; }
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
        foreach (var rb in _bodies)
        {
            if (rb.Body == null) continue;
            rb.Body.ClearContactCache();
            rb.Body.SetActivationState(true);
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        Layers.IsValid(a) && Layers.IsValid(b) && (_ignoreLayers[a] & (1u << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerMask GetCollisionMask(int layer) => Layers.IsValid(layer) ? new LayerMask((int)~_ignoreLayers[layer]) : LayerMask.Nothing;

    /// <summary>Makes two colliders pass through each other (or collide again); kept while both exist.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        if (ignore)
        {
            a.Ignored ??= new List<Collider>(2);
            if (!a.Ignored.Contains(b)) a.Ignored.Add(b);
            b.Ignored ??= new List<Collider>(2);
            if (!b.Ignored.Contains(a)) b.Ignored.Add(a);
        }
        else
        {
            a.Ignored?.Remove(b);
            b.Ignored?.Remove(a);
        }
        (a.Attached?.Body ?? a.StaticBody)?.ClearContactCache();
        (b.Attached?.Body ?? b.StaticBody)?.ClearContactCache();
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two colliders apart.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => a.Ignored != null && a.Ignored.Contains(b);

    internal bool LayersCollide(int a, int b) => (_ignoreLayers[a] & (1u << b)) == 0;

    /// <summary>
    /// Advances the world by <paramref name="deltaTime"/> seconds: syncs moved transforms into bodies, applies the
    /// forces added since the last step, steps Jitter2, breaks overloaded joints, writes poses back and sends events.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (_disposed) { Log.Error("Physics: Simulate on a disposed world"); return; }
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) { Log.Error($"Physics: refused step of {deltaTime} s"); return; }
        if (_inSimulate) { Log.Error("Physics: Simulate called from inside a physics event; ignored"); return; }
        _inSimulate = true;
        try
        {
            LastStep = deltaTime;
            if (StructureDirty) SyncStructure();
            PullStaticTransforms();
            PrepareBodies(deltaTime);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                J.Step(deltaTime, false);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                Log.Exception(e);
                return;
            }
            SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            StepCount++;
            MeasureJoints(deltaTime);
            ProjectJoints();
            PushTransforms();
            CollectCollisions();
            CollectTriggers();
            DispatchJointBreaks();
            DispatchCollisions();
            DispatchTriggers();
        }
        finally
        {
            _inSimulate = false;
        }
    }

    /// <summary>
    /// Moves every body, collider and trigger by <paramref name="offset"/> without touching velocities, contacts or
    /// joints (the endless course's floating origin). Root objects of the scene move with it.
    /// </summary>
    public void Shift(Vector3 offset)
    {
        if (!JitterMath.IsFinite(offset)) { Log.Error($"Physics: refused non-finite shift {offset}"); return; }
        if (StructureDirty) SyncStructure();
        // Take in transforms moved by code first, so that those moves are not lost.
        PullTransforms();
        for (int i = 0; i < _scene.RootCount; i++)
        {
            var t = _scene.GetRoot(i).Transform;
            t.LocalPosition += offset;
        }
        var jo = offset.ToJ();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null) continue;
            bool asleep = !rb.Body.IsActive;
            rb.Body.Position += jo;
            if (asleep) rb.Body.SetActivationState(false);
            if (rb.HasMovePosition) rb.MoveTargetPosition += offset;
            rb.SyncedVersion = rb.Transform.Version;
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.StaticBody == null) continue;
            c.StaticBody.Position += jo;
            c.SyncedVersion = c.Transform.Version;
        }
        _staticTableDirty = true;
    }

    // ---- registration -------------------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World != null) return;
        rb.World = this;
        rb.Order = _nextOrder++;
        rb.T = rb.Transform;
        var body = J.CreateRigidBody();
        rb.Body = body;
        rb.ApplySettingsTo(body);
        var t = rb.Transform;
        body.Orientation = t.Rotation.ToJ();
        body.Position = (t.Position + Vector3.Transform(rb.ComOffset, t.Rotation)).ToJ();
        body.SetMassInertia(rb.Mass);
        rb.SyncedVersion = t.Version;
        _bodies.Add(rb);
        MarkShapesDirty(rb);
        // Colliders below the new body may belong to it now.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.World == this) _reattach.Add(c);
        }
        _colliderScratch.Clear();
        _orderDirty = true;
        StructureDirty = true;
        foreach (var j in _joints)
        {
            if (j.GameObject == rb.GameObject || j.ConnectedBody == rb) MarkJointDirty(j);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        rb.KeepVelocities();
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Attached = null;
            c.InWorld = false;
            c.GeometryDirty = true;
            if (c.World == this && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        rb.Colliders.Clear();
        _orderDirty = true;
        foreach (var j in _joints)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) ForgetJointConstraints(j);
        }
        if (rb.Body != null && rb.Body.IsValid) J.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.HasPending = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        StructureDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.Id = _nextOrder++;
        c.T = c.Transform;
        c.LayerObject = c.GameObject;
        c.LayerObject.LayerChanged += _onLayerChanged;
        c.GeometryDirty = true;
        c.InWorld = false;
        _colliders.Add(c);
        _dirtyColliders.Add(c);
        StructureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShape(c);
        c.World = null;
        c.InWorld = false;
        if (c.LayerObject != null) c.LayerObject.LayerChanged -= _onLayerChanged;
        c.LayerObject = null;
        _colliders.Remove(c);
        _dirtyColliders.Remove(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (c.World != this) return;
        if (!_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        StructureDirty = true;
    }

    internal void MarkShapesDirty(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
        StructureDirty = true;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this || !c.InWorld) return;
        var body = c.Attached?.Body ?? c.StaticBody;
        body?.ClearContactCache();
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        if (body != null && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body == null) return;
        if (rb.ShapesDirty) return; // the rebuild sets the mass
        try
        {
            rb.Body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            MarkShapesDirty(rb);
        }
    }

    /// <summary>Drops the contacts of an object whose layer changed, so the layer matrix applies to pairs already touching.</summary>
    private void OnLayerChanged(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Collider c || c.World != this) continue;
            var body = c.Attached?.Body ?? c.StaticBody;
            if (body == null) continue;
            body.ClearContactCache();
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
    }

    internal void OnBodyModeChanged(Rigidbody rb) => _orderDirty = true;

    internal void TeleportFromTransform(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = (t.Position + Vector3.Transform(rb.ComOffset, rot)).ToJ();
        var q = rot.ToJ();
        rb.SyncedVersion = t.Version;
        var scale = Vector3.Abs(t.LossyScale);
        if (!rb.ShapesDirty && !SameScale(scale, rb.BuiltScale)) ResizeBody(rb, scale);
        // A transform touched without moving (a scale change, a pose set to itself) keeps the body's contacts.
        if (SamePose(pos, q, rb.Body.Position, rb.Body.Orientation)) return;
        rb.Body.Orientation = q;
        rb.Body.Position = pos;
    }

    private static bool SameScale(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        float tol = 1e-5f * MathF.Max(1f, MathF.Max(b.X, MathF.Max(b.Y, b.Z)));
        return d.X <= tol && d.Y <= tol && d.Z <= tol;
    }

    /// <summary>
    /// Follows a scale change of a body's own transform: resizes its colliders' shapes in place (contacts and joints
    /// are kept) and moves child colliders' offsets; anything that cannot be resized in place is rebuilt.
    /// </summary>
    private void ResizeBody(Rigidbody rb, Vector3 scale)
    {
        rb.BuiltScale = scale;
        var body = rb.Body!;
        var t = rb.T!;
        var rbPos = t.Position;
        var inv = Quaternion.Conjugate(t.Rotation);
        foreach (var c in rb.Colliders)
        {
            c.GetWorldPose(out var p, out _, out var s);
            var rel = Vector3.Transform(p - rbPos, inv) - rb.ComOffset;
            bool ok = c.Shape != null && c.ResizeBaseShape(c.BaseShape!, s);
            if (ok && c.Shape is ColliderOffsetShape o) o.Translation = rel.ToJ();
            else if (ok && rel.LengthSquared() > 1e-10f) ok = false;
            if (!ok)
            {
                MarkShapesDirty(rb);
                return;
            }
            c.BuiltScale = s;
        }
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            MarkShapesDirty(rb);
        }
    }

    /// <summary>Whether two poses agree to within float noise from the transform round trip (0.01 mm, about 0.07°).</summary>
    private static bool SamePose(JVector p1, JQuaternion q1, JVector p2, JQuaternion q2)
    {
        var d = p1 - p2;
        if (d.LengthSquared() > 1e-10f) return false;
        float dot = MathF.Abs(q1.X * q2.X + q1.Y * q2.Y + q1.Z * q2.Z + q1.W * q2.W);
        return dot >= 1f - 2e-7f;
    }

    /// <summary>Brings bodies, shapes and joints in line with the components added, removed or changed since the last step.</summary>
    internal void SyncStructure()
    {
        StructureDirty = false;
        for (int i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            if (c.World == this && (FindBody(c) != c.Attached || c.Shape == null) && !_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
        }
        _reattach.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (c.World != this) continue;
            DetachShape(c);
            var rb = FindBody(c);
            c.Attached = rb;
            c.GeometryDirty = false;
            if (rb != null)
            {
                rb.Colliders.Add(c);
                MarkShapesDirty(rb);
            }
            else BuildStatic(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb.World == this && rb.ShapesDirty) RebuildBodyShapes(rb);
        }
        _dirtyBodies.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in _bodies)
            {
                rb.Depth = DepthOf(rb.Transform);
                var parent = rb.Transform.Parent;
                rb.ParentBody = parent?.GameObject.GetComponent<Rigidbody>() is { Body: not null } pb ? pb : null;
            }
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        }
        // Joints take their frames from the bodies' poses: bring moved transforms in first.
        PullTransforms();
        SyncJoints();
        StructureDirty = false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is Rigidbody rb && rb.Body != null && !rb.IsDestroyed) return rb;
            }
        }
        return null;
    }

    private void DetachShape(Collider c)
    {
        _triggers.Remove(c);
        if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            if (c.StaticBody.IsValid) J.Remove(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
            _staticTableDirty = true;
        }
        else if (c.Attached != null)
        {
            var rb = c.Attached;
            rb.Colliders.Remove(c);
            if (c.Shape != null && rb.Body != null && c.Shape.RigidBody == rb.Body) rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            if (rb.World == this) MarkShapesDirty(rb);
        }
        c.Shape = null;
        c.Attached = null;
        c.InWorld = false;
    }

    private void BuildStatic(Collider c)
    {
        var body = J.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.GetWorldPose(out var pos, out var rot, out var scale);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        var shape = WrapShape(c, c.CreateBaseShape(scale), Vector3.Zero, c.ShapeRotation);
        c.BuiltScale = scale;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
        c.Shape = shape;
        c.InWorld = true;
        c.SyncedVersion = c.Transform.Version;
        _byShapeId[shape.ShapeId] = c;
        _staticColliders.Add(c);
        _staticTableDirty = true;
        if (c.IsTrigger) _triggers.Add(c);
        c.ApplyMaterial();
    }

    private static RigidBodyShape WrapShape(Collider c, RigidBodyShape baseShape, Vector3 offset, Quaternion rotation)
    {
        bool noOffset = offset.LengthSquared() < 1e-12f;
        bool noRotation = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (noOffset && noRotation) return baseShape;
        return new ColliderOffsetShape(c, baseShape, offset.ToJ(), JitterMath.ToJMatrix(rotation));
    }

    private void RebuildBodyShapes(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null) _byShapeId.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.InWorld = false;
            _triggers.Remove(c);
        }
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var inv = Quaternion.Conjugate(rbRot);

        if (!rb.ComSetByUser)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (var c in rb.Colliders)
            {
                c.GetWorldPose(out var p, out _, out var s);
                float v = c.Volume(s);
                sum += Vector3.Transform(p - rbPos, inv) * v;
                total += v;
            }
            rb.ComOffset = total > 0f ? sum / total : Vector3.Zero;
        }

        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            c.GetWorldPose(out var p, out var r, out var s);
            var rel = Vector3.Transform(p - rbPos, inv) - rb.ComOffset;
            var relRot = Quaternion.Normalize(inv * r * c.ShapeRotation);
            var shape = WrapShape(c, c.CreateBaseShape(s), rel, relRot);
            c.BuiltScale = s;
            c.Shape = shape;
            _shapeScratch.Add(shape);
        }
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Rigidbody '{rb.Name}': inertia from colliders failed ({e.Message}); using a unit sphere's");
            var inertia = JSymmetricMatrix.CreateScale(0.4f * rb.Mass, 0.4f * rb.Mass, 0.4f * rb.Mass);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
        body.Orientation = rbRot.ToJ();
        body.Position = (rbPos + Vector3.Transform(rb.ComOffset, rbRot)).ToJ();
        rb.SyncedVersion = t.Version;
        rb.BuiltScale = Vector3.Abs(t.LossyScale);
        foreach (var c in rb.Colliders)
        {
            _byShapeId[c.Shape!.ShapeId] = c;
            c.InWorld = true;
            if (c.IsTrigger && !_triggers.Contains(c)) _triggers.Add(c);
            c.ApplyMaterial();
        }
        _shapeScratch.Clear();
        // Joints keep their anchors relative to the old centre of mass: build them again.
        foreach (var j in _joints)
        {
            if (j.OwnBody == rb || j.BuiltConnected == rb) MarkJointDirty(j);
        }
    }

    // ---- per step --------------------------------------------------------------------------------------------------

    private void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body != null && rb.T!.Version != rb.SyncedVersion) TeleportFromTransform(rb);
        }
        PullStaticTransforms();
    }

    private void PullStaticTransforms()
    {
        if (_staticTableDirty || _staticTransforms.Length < _staticColliders.Count) RebuildStaticTable();
        var ts = _staticTransforms;
        var vs = _staticVersions;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            if (ts[i].Version == vs[i]) continue;
            var c = _staticColliders[i];
            if (c.StaticBody == null) continue;
            c.GetWorldPose(out var pos, out var rot, out var scale);
            var jp = pos.ToJ();
            var jq = rot.ToJ();
            bool resized = !SameScale(scale, c.BuiltScale) && c.ResizeBaseShape(c.BaseShape!, scale);
            if (resized) c.BuiltScale = scale;
            if (resized || !SamePose(jp, jq, c.StaticBody.Position, c.StaticBody.Orientation))
            {
                // Setting the pose also refreshes the static body's bounds after a resize.
                c.StaticBody.Position = jp;
                c.StaticBody.Orientation = jq;
            }
            c.SyncedVersion = c.T!.Version;
            vs[i] = c.SyncedVersion;
        }
    }

    private Transform[] _staticTransforms = Array.Empty<Transform>();
    private int[] _staticVersions = Array.Empty<int>();
    private bool _staticTableDirty;

    /// <summary>The static colliders' transforms and synced versions side by side, so the per-step check touches little memory.</summary>
    private void RebuildStaticTable()
    {
        _staticTableDirty = false;
        int n = _staticColliders.Count;
        if (_staticTransforms.Length < n)
        {
            _staticTransforms = new Transform[Math.Max(n, _staticTransforms.Length * 2)];
            _staticVersions = new int[_staticTransforms.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _staticTransforms[i] = _staticColliders[i].T!;
            _staticVersions[i] = _staticColliders[i].SyncedVersion;
        }
    }

    private void PrepareBodies(float dt)
    {
        var gravityPerSubstep = J.Gravity * (dt / J.SubstepCount);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.T!.Version != rb.SyncedVersion) TeleportFromTransform(rb);
            if (rb.IsKinematic)
            {
                PrepareKinematic(rb, body, dt);
                rb.PreStepVelocity = body.Velocity.ToV();
                rb.PreStepAngularVelocity = body.AngularVelocity.ToV();
                continue;
            }
            ref var data = ref body.Data;
            // Jitter2 applies during a step the velocity change it computed at the end of the previous one (from that
            // step's forces and gravity switch). Replace it with this step's gravity so that switches and new bodies
            // act at once.
            data.DeltaVelocity = rb.UseGravity ? gravityPerSubstep : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            if (rb.HasPending)
            {
                rb.HasPending = false;
                var dv = rb.PendingForce * (dt / rb.Mass);
                var dw = (rb.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
                data.Velocity += dv.ToJ();
                data.AngularVelocity += dw.ToJ();
            }
            if (!data.IsActive)
            {
                rb.PreStepVelocity = rb.PreStepAngularVelocity = Vector3.Zero;
                continue;
            }
            if (rb.Drag > 0f) data.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
            float v2 = data.Velocity.LengthSquared();
            float maxV = rb.MaxLinearVelocity;
            if (v2 > maxV * maxV) data.Velocity *= maxV / MathF.Sqrt(v2);
            float w2 = data.AngularVelocity.LengthSquared();
            float maxW = rb.MaxAngularVelocity;
            if (w2 > maxW * maxW) data.AngularVelocity *= maxW / MathF.Sqrt(w2);
            if (!float.IsFinite(v2) || !float.IsFinite(w2))
            {
                Log.Error($"Rigidbody '{rb.Name}': non-finite velocity reset to zero");
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            rb.PreStepVelocity = data.Velocity.ToV();
            rb.PreStepAngularVelocity = data.AngularVelocity.ToV();
        }
    }

    private static void PrepareKinematic(Rigidbody rb, JBody body, float dt)
    {
        rb.HasPending = false;
        rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (!rb.HasMovePosition && !rb.HasMoveRotation)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var rot = body.Orientation.ToQ();
        var targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : rot;
        var targetPivot = rb.HasMovePosition ? rb.MoveTargetPosition : rb.Position;
        var targetCom = targetPivot + Vector3.Transform(rb.ComOffset, targetRot);
        body.Velocity = ((targetCom - body.Position.ToV()) / dt).ToJ();
        var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 0f));
        var w = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt) : Vector3.Zero;
        body.AngularVelocity = w.ToJ();
        body.SetActivationState(true);
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    private void PushTransforms()
    {
        int step = (int)StepCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            ref var data = ref body.Data;
            if (!data.IsActive) continue;
            var t = rb.T!;
            var rot = data.Orientation.ToQ();
            var pivot = data.Position.ToV() - Vector3.Transform(rb.ComOffset, rot);
            if (!JitterMath.IsFinite(pivot) || !JitterMath.IsFinite(rot))
            {
                Log.Error($"Rigidbody '{rb.Name}': non-finite pose after the step; put back where it was");
                TeleportFromTransform(rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            var parent = t.Parent;
            if (parent == null)
            {
                t.SetLocalPositionAndRotation(pivot, rot);
                rb.WrittenLossyScale = t.LocalScale;
            }
            else
            {
                var pb = rb.ParentBody;
                Vector3 parentPos, scale;
                Quaternion parentRot;
                if (pb != null && pb.WrittenStep == step && pb.T == parent)
                {
                    // The parent body was written just before (parents come first): use its pose, not its matrix.
                    parentPos = pb.WrittenPivot;
                    parentRot = pb.WrittenRotation;
                    scale = pb.WrittenLossyScale;
                }
                else
                {
                    parentPos = parent.Position;
                    parentRot = parent.Rotation;
                    scale = parent.LossyScale;
                }
                var inv = Quaternion.Conjugate(parentRot);
                var local = Vector3.Transform(pivot - parentPos, inv);
                if (scale != Vector3.One) local /= scale;
                t.SetLocalPositionAndRotation(local, Quaternion.Normalize(inv * rot));
                rb.WrittenLossyScale = scale * t.LocalScale;
            }
            rb.WrittenPivot = pivot;
            rb.WrittenRotation = rot;
            rb.WrittenStep = step;
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Frees the Jitter2 world's unmanaged memory; the world cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        J.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A scene dropped without disposing its world still frees Jitter2's unmanaged pools (about 1.7 MB).</summary>
    ~PhysicsWorld()
    {
        if (_disposed) return;
        _disposed = true;
        J.Dispose();
    }

    // ---- filters ---------------------------------------------------------------------------------------------------

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Owner;

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            var ra = a.Attached;
            var rbB = b.Attached;
            if (ra != null && !ra.DetectCollisions) return false;
            if (rbB != null && !rbB.DetectCollisions) return false;
            if (!world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
            if (a.Ignored != null && a.Ignored.Contains(b)) return false;
            if (ra != null && rbB != null && ra.Joints.Count > 0 && IgnoredByJoint(ra, rbB)) return false;
            return true;
        }

        private static bool IgnoredByJoint(Rigidbody a, Rigidbody b)
        {
            foreach (var j in a.Joints)
            {
                if (!j.EnableCollision && !j.IsBroken && ((j.OwnBody == a && j.BuiltConnected == b) || (j.OwnBody == b && j.BuiltConnected == a))) return true;
            }
            return false;
        }
    }
}
