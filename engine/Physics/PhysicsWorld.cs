using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Torvane.Engine.Physics;

/// <summary>
/// The scene's rigid-body world on Jitter2: deterministic, single-threaded, stepped only by <see cref="Simulate"/>.
/// After each step it writes the bodies' poses to their transforms and delivers joint-break, collision and trigger
/// events on the calling thread in a fixed order. The work is done by the parts it owns: the structure (bodies and
/// colliders), the joints, the pose sync around the step, joint breaking, contact events and queries.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The Jitter2 world that holds the bodies, shapes and constraints.</summary>
    internal readonly World JitterWorld;

    /// <summary>Bodies and colliders, and building their changes into Jitter2.</summary>
    internal readonly WorldStructure Structure;

    /// <summary>Joints, and building them into Jitter2 constraints.</summary>
    internal readonly WorldJoints Joints;

    /// <summary>The pose copy between transforms and bodies around each step.</summary>
    internal readonly TransformSync Sync;

    /// <summary>Measuring and breaking overloaded joints after each step.</summary>
    internal readonly JointBreaking Breaking;

    private readonly Scene _scene;
    private readonly CollisionFilter _filter = new();
    private readonly ContactEvents _events;
    private readonly PhysicsQueries _queries;
    private bool _inSimulate;
    private bool _disposed;
    private bool _disposeAfterStep;

    /// <summary>Creates the world of a scene (use <see cref="Scene.Physics"/>).</summary>
    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        JitterWorld = new World
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            SubstepCount = 4,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        JitterWorld.BroadPhaseFilter = _filter;
        BroadPhaseSeed.Apply(JitterWorld.DynamicTree);
        Structure = new WorldStructure(this);
        Joints = new WorldJoints(this);
        Sync = new TransformSync(this, Structure);
        Breaking = new JointBreaking(this);
        _events = new ContactEvents(this, _filter);
        _queries = new PhysicsQueries(this);
    }

    /// <summary>The scene that owns this world.</summary>
    public Scene Scene => _scene;

    /// <summary>Gravity acceleration, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => JitterWorld.Gravity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Physics: refused non-finite gravity {value}"); return; }
            JitterWorld.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver substeps per <see cref="Simulate"/> call (4 by default; ragdolls need at least 4).</summary>
    public int SubstepCount
    {
        get => JitterWorld.SubstepCount;
        set
        {
            if (value < 1) { Log.Error($"Physics: refused substep count {value}"); return; }
            JitterWorld.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => JitterWorld.SolverIterations;
        set => JitterWorld.SolverIterations = value;
    }

    /// <summary>Whether queries report trigger colliders when they do not say otherwise (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether resting bodies fall asleep (true by default).</summary>
    public bool AllowSleeping
    {
        get => JitterWorld.AllowDeactivation;
        set => JitterWorld.AllowDeactivation = value;
    }

    /// <summary>The length of the last step in seconds.</summary>
    public float LastStep { get; private set; } = 0.02f;

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => Structure.Bodies.Count;

    /// <summary>Number of enabled colliders in the world.</summary>
    public int ColliderCount => Structure.ColliderCount;

    /// <summary>Number of joints in the world (built or waiting for their bodies).</summary>
    public int JointCount => Joints.All.Count;

    /// <summary>Bytes allocated inside Jitter2's own steps so far (for diagnostics: the layer's own share is the rest).</summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Number of bodies awake in the solver (for diagnostics).</summary>
    public int AwakeBodyCount => _disposed ? 0 : JitterWorld.RawData.ActiveRigidBodies.Length;

    /// <summary>Number of contact manifolds between awake bodies (for diagnostics).</summary>
    public int ActiveContactCount => _disposed ? 0 : JitterWorld.RawData.ActiveContacts.Length;

    /// <summary>Set by a static collider's transform when it or an ancestor moves.</summary>
    internal bool StaticsMoved { set => Sync.StaticsMoved = value; }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b)) { Log.Error($"Physics: IgnoreLayerCollision with invalid layers {a}, {b}"); return; }
        _filter.SetLayersIgnored(a, b, ignore);
        foreach (var rb in Structure.Bodies)
        {
            if (rb.Body == null) continue;
            rb.Body.ClearContactCache();
            rb.Body.SetActivationState(true);
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        Layers.IsValid(a) && Layers.IsValid(b) && !_filter.LayersCollide(a, b);

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerMask GetCollisionMask(int layer) => Layers.IsValid(layer) ? _filter.CollisionMask(layer) : LayerMask.Nothing;

    /// <summary>Makes two colliders pass through each other (or collide again); kept while both exist.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the world's API; the ignored pair is kept on the colliders.")]
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        CollisionFilter.SetPairIgnored(a, b, ignore);
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two colliders apart.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => a.Ignored != null && a.Ignored.Contains(b);

    /// <summary>
    /// Takes in the bodies, colliders and joints added, removed or changed since the last step at once, instead of
    /// at the next step or query (a level load calls it, so that the level's first step costs no more than any other).
    /// </summary>
    public void ApplyPendingChanges()
    {
        if (Structure.Dirty) Structure.Apply();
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
            if (Structure.Dirty) Structure.Apply();
            Sync.PullStaticTransforms();
            Sync.PrepareBodies(deltaTime);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                JitterWorld.Step(deltaTime, false);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                Log.Exception(e);
                return;
            }
            SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            StepCount++;
            Breaking.Measure(deltaTime);
            Breaking.Project();
            Sync.PushTransforms(StepCount);
            _events.CollectCollisions();
            _events.CollectTriggers();
            Breaking.DispatchBreaks();
            _events.DispatchCollisions();
            _events.DispatchTriggers();
        }
        finally
        {
            _inSimulate = false;
            if (_disposeAfterStep) Dispose();
        }
    }

    /// <summary>
    /// Moves every body, collider and trigger by <paramref name="offset"/> without touching velocities, contacts or
    /// joints (a floating origin). Root objects of the scene move with it.
    /// </summary>
    public void Shift(Vector3 offset)
    {
        if (_disposed) { Log.Error("Physics: Shift on a disposed world"); return; }
        if (!JitterMath.IsFinite(offset)) { Log.Error($"Physics: refused non-finite shift {offset}"); return; }
        Structure.Shift(offset);
    }

    /// <summary>Whether <see cref="Dispose"/> has freed the world.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>
    /// Takes every body, collider and joint out of the world (bodies keep their velocities, components stay usable
    /// without physics) and frees Jitter2's unmanaged pools. Later calls do nothing; called from a physics event, the
    /// world is freed when the step ends.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_inSimulate) { _disposeAfterStep = true; return; }
        Joints.ReleaseAll();
        Structure.ReleaseAll();
        _disposed = true;
        JitterWorld.Dispose();
    }

    internal static void RefuseDisposed(string what, Component c) =>
        Log.Error($"Physics: {what} on '{c.GameObject.Name}' enabled after its world was disposed; it stays out of physics");
}
