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
    /// Takes in the bodies, colliders and joints added, removed or changed since the last step at once, instead of
    /// at the next step or query (a level load calls it, so that the level's first step costs no more than any other).
    /// </summary>
    public void ApplyPendingChanges()
    {
        if (StructureDirty) SyncStructure();
    }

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
        // Everything moves alike, so the solver's data is shifted in place: setting a body's Position would drop its
        // contacts and wake it (and a moved static would wake what rests on it). Only the bounds are refreshed.
        var jo = offset.ToJ();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null) continue;
            ShiftBody(rb.Body, jo);
            if (rb.HasMovePosition) rb.MoveTargetPosition += offset;
            rb.SyncedVersion = rb.Transform.Version;
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.StaticBody == null) continue;
            ShiftBody(c.StaticBody, jo);
            c.SyncedVersion = c.Transform.Version;
        }
        _staticTableDirty = true;
    }

    private void ShiftBody(JBody body, JVector offset)
    {
        body.Data.Position += offset;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            J.DynamicTree.Update(shape);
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
            // Most pairs the tree reports in a ragdoll are parts joined to each other: settle those first, from the
            // bodies alone (a class check and a short array), before the colliders are looked at.
            if (proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB
                && shapeA.RigidBody?.Tag is Rigidbody bodyA && shapeB.RigidBody?.Tag is Rigidbody bodyB
                && bodyA.NoCollisionCount > 0 && bodyA.JoinedWithoutCollision(bodyB)) return false;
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
            return true;
        }
    }

    /// <summary>Lists, on each of the joint's bodies, the bodies it is joined to without collision (the filter's table).</summary>
    internal static void RefreshNoCollision(Joint j)
    {
        j.OwnBody?.RefreshNoCollision();
        j.BuiltConnected?.RefreshNoCollision();
    }
}
