using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Torvane.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Host.Scenes;

/// <summary>
/// The fixed physics scene of the benchmark and the determinism check: 6 ragdolls (11 bodies, 10 character joints
/// each), 300 static boxes, 20 dynamic boxes and a rope spring pulling a hand of every ragdoll. It is built twice from
/// one description: through the engine's components, and with raw Jitter2 calls in the same shapes and constraints.
/// </summary>
public static class PhysicsBenchScene
{
    public const float Step = 0.02f;
    public const int Ragdolls = 6;
    public const float RopeGain = 6000f; // newtons per unit of distance per second of step, as the hero's rope

    /// <summary>One body of a ragdoll: where it sits relative to the pelvis, its shape and mass, its parent and joint point.</summary>
    private readonly record struct Part(string Name, int Parent, Vector3 Offset, int Kind, Vector3 Size, float Mass, Vector3 JointOffset, Vector3 Axis);

    // Kind: 0 box (Size = full size), 1 sphere (Size.X = radius), 2 capsule along X (X = radius, Y = height), 3 capsule along Y.
    private static readonly Part[] Body =
    [
        new("Pelvis", -1, new(0, 0, 0), 0, new(0.3f, 0.2f, 0.2f), 10f, default, default),
        new("Chest", 0, new(0, 0.3f, 0), 0, new(0.35f, 0.35f, 0.2f), 12f, new(0, 0.12f, 0), Vector3.UnitY),
        new("Head", 1, new(0, 0.65f, 0), 1, new(0.12f, 0, 0), 4f, new(0, 0.5f, 0), Vector3.UnitY),
        new("UpperArmL", 1, new(-0.35f, 0.4f, 0), 2, new(0.06f, 0.3f, 0), 2f, new(-0.2f, 0.4f, 0), -Vector3.UnitX),
        new("HandL", 3, new(-0.65f, 0.4f, 0), 2, new(0.05f, 0.3f, 0), 1.5f, new(-0.5f, 0.4f, 0), -Vector3.UnitX),
        new("UpperArmR", 1, new(0.35f, 0.4f, 0), 2, new(0.06f, 0.3f, 0), 2f, new(0.2f, 0.4f, 0), Vector3.UnitX),
        new("HandR", 5, new(0.65f, 0.4f, 0), 2, new(0.05f, 0.3f, 0), 1.5f, new(0.5f, 0.4f, 0), Vector3.UnitX),
        new("UpperLegL", 0, new(-0.1f, -0.3f, 0), 3, new(0.08f, 0.4f, 0), 5f, new(-0.1f, -0.1f, 0), -Vector3.UnitY),
        new("LowerLegL", 7, new(-0.1f, -0.72f, 0), 3, new(0.07f, 0.4f, 0), 3f, new(-0.1f, -0.5f, 0), -Vector3.UnitY),
        new("UpperLegR", 0, new(0.1f, -0.3f, 0), 3, new(0.08f, 0.4f, 0), 5f, new(0.1f, -0.1f, 0), -Vector3.UnitY),
        new("LowerLegR", 9, new(0.1f, -0.72f, 0), 3, new(0.07f, 0.4f, 0), 3f, new(0.1f, -0.5f, 0), -Vector3.UnitY),
    ];

    private const int LeftHand = 4, RightHand = 6;

    private static Vector3 RagdollOrigin(int r) => new(-7.5f + 3f * r, 6f + (r % 3), -5f + 2f * r);

    /// <summary>
    /// Where the rope of ragdoll <paramref name="r"/> pulls at step <paramref name="step"/>: ahead and above, hands
    /// alternating; for the last 60 of every 200 steps the rope is released (hand −1) and the body falls.
    /// </summary>
    public static (int Hand, Vector3 Target) Rope(int r, int step)
    {
        if ((step + 30 * r) % 200 >= 140) return (-1, default);
        int swing = step / 200;
        int hand = (swing + r) % 2 == 0 ? LeftHand : RightHand;
        var o = RagdollOrigin(r);
        var target = new Vector3(o.X + (hand == LeftHand ? -2f : 2f), 14f, o.Z + 6f + 4f * swing);
        return (hand, target);
    }

    /// <summary>The 300 static boxes: a 10 × 10 floor of tiles and 200 pillars and walls placed by a fixed sequence.</summary>
    public static IEnumerable<(Vector3 Position, Vector3 Size, Quaternion Rotation)> StaticBoxes()
    {
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
                yield return (new Vector3(-45 + 10 * x, -0.5f, -20 + 10 * z), new Vector3(10, 1, 10), Quaternion.Identity);
        }
        uint seed = 12345;
        for (int i = 0; i < 200; i++)
        {
            float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
            var p = new Vector3(-45 + 90 * Next(), 1f + 3f * Next(), -15 + 90 * Next());
            var s = new Vector3(0.5f + 2f * Next(), 1f + 4f * Next(), 0.5f + 2f * Next());
            var q = Settled(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 6.2831853f * Next()));
            yield return (p, s, q);
        }
    }

    /// <summary>
    /// A rotation as a transform keeps it: normalised until normalising changes no bit. Both builds then start from
    /// the very same numbers (a rotation one ulp off would part the two simulations after a few hundred steps).
    /// </summary>
    private static Quaternion Settled(Quaternion q)
    {
        for (int i = 0; i < 8; i++)
        {
            var n = Quaternion.Normalize(q);
            if (n.Equals(q)) break;
            q = n;
        }
        return q;
    }

    /// <summary>The 20 dynamic boxes: 0.6 m crates of 8 kg stacked by the ragdolls' landing spots.</summary>
    public static IEnumerable<Vector3> DynamicBoxes()
    {
        for (int i = 0; i < 20; i++) yield return new Vector3(-8f + 4f * (i % 5), 0.3f + 0.61f * (i / 5), 2f);
    }

    // ---- through the engine ----------------------------------------------------------------------------------------

    /// <summary>The scene through the engine's components; returns the hands the ropes pull, per ragdoll.</summary>
    public static (Scene Scene, Engine.Physics.Rigidbody[][] Parts) BuildLayer(bool listeners = false)
    {
        if (!GameLayers.IsLoaded)
            GameLayers.Load(new Resources(Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("no content folder found")));
        var scene = new Scene(1);
        var level = scene.CreateObject("Level");
        int n = 0;
        foreach (var (p, s, q) in StaticBoxes())
        {
            var go = scene.CreateObject("Static" + n++, level.Transform);
            go.Transform.SetPositionAndRotation(p, q);
            go.AddComponent<BoxCollider>().Size = s;
        }
        n = 0;
        foreach (var p in DynamicBoxes())
        {
            var go = scene.CreateObject("Crate" + n++, level.Transform);
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            var crate = go.AddComponent<Engine.Physics.Rigidbody>();
            crate.Mass = 8f;
            crate.AngularDrag = 0f;
            crate.MaxAngularVelocity = 1e6f;
        }
        if (listeners)
        {
            // A goal-like trigger volume the ragdolls pass through.
            var goal = scene.CreateObject("Goal", level.Transform);
            goal.Transform.Position = new Vector3(0, 8, 10);
            goal.AddComponent<BoxCollider>().Size = new Vector3(30, 10, 6);
            goal.GetComponent<BoxCollider>()!.IsTrigger = true;
            goal.AddComponent<CrashListener>();
        }
        var all = new Engine.Physics.Rigidbody[Ragdolls][];
        for (int r = 0; r < Ragdolls; r++)
        {
            var origin = RagdollOrigin(r);
            var parts = new Engine.Physics.Rigidbody[Body.Length];
            var objs = new GameObject[Body.Length];
            for (int i = 0; i < Body.Length; i++)
            {
                var part = Body[i];
                var go = scene.CreateObject(part.Name, part.Parent < 0 ? level.Transform : objs[part.Parent].Transform);
                go.Layer = GameLayers.Player;
                go.Tag = "Player";
                go.Transform.Position = origin + part.Offset;
                AddCollider(go, part);
                var rb = go.AddComponent<Engine.Physics.Rigidbody>();
                rb.Mass = part.Mass;
                if (listeners) go.AddComponent<CrashListener>();
                rb.AngularDrag = 0f;
                rb.MaxAngularVelocity = 1e6f; // raw Jitter2 does not clamp spins
                objs[i] = go;
                parts[i] = rb;
            }
            for (int i = 1; i < Body.Length; i++)
            {
                var part = Body[i];
                var j = objs[i].AddComponent<CharacterJoint>();
                j.ConnectedBody = parts[part.Parent];
                j.Anchor = objs[i].Transform.InverseTransformPoint(origin + part.JointOffset);
                j.Axis = part.Axis;
                j.SwingAxis = Vector3.UnitZ;
                j.LowTwistLimit = new SoftJointLimit(-30f);
                j.HighTwistLimit = new SoftJointLimit(30f);
                j.Swing1Limit = new SoftJointLimit(60f);
                j.Swing2Limit = new SoftJointLimit(60f);
            }
            all[r] = parts;
        }
        return (scene, all);
    }

    private static void AddCollider(GameObject go, Part part)
    {
        switch (part.Kind)
        {
            case 0: go.AddComponent<BoxCollider>().Size = part.Size; break;
            case 1: go.AddComponent<SphereCollider>().Radius = part.Size.X; break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = part.Size.X;
                c.Height = part.Size.Y;
                c.Direction = part.Kind == 2 ? 0 : 1;
                break;
        }
    }

    /// <summary>One step through the engine: the ropes pull, then the world steps.</summary>
    public static void StepLayer(Scene scene, Engine.Physics.Rigidbody[][] parts, int step)
    {
        for (int r = 0; r < parts.Length; r++)
        {
            var (hand, target) = Rope(r, step);
            if (hand < 0) continue;
            var rb = parts[r][hand];
            rb.AddForce((target - rb.Position) * (RopeGain * Step));
        }
        scene.Physics.Simulate(Step);
    }

    // ---- raw Jitter2 -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The same scene with raw Jitter2 calls, made in the order the engine makes them (dynamic bodies as their
    /// components arrive, then static bodies, then shapes, then joints), so that both worlds start alike.
    /// <paramref name="partPosition"/> gives each ragdoll part's start (the engine's, when comparing); by default the
    /// layout's own.
    /// </summary>
    public static (World World, JBody[][] Parts) BuildRaw(Func<int, int, Vector3>? partPosition = null)
    {
        partPosition ??= (r, i) => RagdollOrigin(r) + Body[i].Offset;
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        // Jointed neighbours do not collide, as in the engine.
        var joined = new JointedPairFilter();
        world.BroadPhaseFilter = joined;

        var dynamic = new List<(JBody Body, Func<RigidBodyShape> Shape, float Mass, JVector Position)>();
        JBody NewDynamic(JVector position, float mass)
        {
            var b = world.CreateRigidBody();
            b.Damping = (0f, 0f);
            b.Orientation = JQuaternion.Identity;
            b.Position = position;
            b.SetMassInertia(mass);
            return b;
        }
        foreach (var p in DynamicBoxes())
        {
            var b = NewDynamic(J(p), 8f);
            dynamic.Add((b, () => new BoxShape(new JVector(0.6f)), 8f, J(p)));
        }
        var all = new JBody[Ragdolls][];
        for (int r = 0; r < Ragdolls; r++)
        {
            var parts = new JBody[Body.Length];
            for (int i = 0; i < Body.Length; i++)
            {
                var part = Body[i];
                var pos = J(partPosition(r, i));
                var b = NewDynamic(pos, part.Mass);
                // Shapes are made after the static boxes, in the engine's order (shape ids order the contacts).
                RigidBodyShape shape() => part.Kind switch
                {
                    0 => new BoxShape(J(part.Size)),
                    1 => new SphereShape(part.Size.X),
                    2 => new TransformedShape(new CapsuleShape(part.Size.X, 2f * MathF.Max(part.Size.Y * 0.5f - part.Size.X, 0f)), JVector.Zero,
                        JMatrix.CreateFromQuaternion(J(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))))),
                    _ => new CapsuleShape(part.Size.X, 2f * MathF.Max(part.Size.Y * 0.5f - part.Size.X, 0f)),
                };
                dynamic.Add((b, shape, part.Mass, pos));
                parts[i] = b;
            }
            all[r] = parts;
        }
        foreach (var (p, s, q) in StaticBoxes())
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = J(p);
            b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            b.AddShape(new BoxShape(J(s)), MassInertiaUpdateMode.Preserve);
        }
        foreach (var (b, shape, mass, pos) in dynamic)
        {
            b.AddShapes([shape()], MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(mass);
            b.Orientation = JQuaternion.Identity;
            b.Position = pos;
            // Jitter2 applies gravity from the step after a body appears; the engine from its first. Start alike.
            b.Data.DeltaVelocity = world.Gravity * (Step / world.SubstepCount);
        }
        for (int r = 0; r < Ragdolls; r++)
        {
            var parts = all[r];
            for (int i = 1; i < Body.Length; i++)
            {
                var part = Body[i];
                var b1 = parts[part.Parent];
                var b2 = parts[i];
                var anchor = J(RagdollOrigin(r) + part.JointOffset);
                joined.Add(b1, b2);
                var socket = world.CreateConstraint<BallSocket>(b1, b2);
                socket.Initialize(anchor);
                var twist = world.CreateConstraint<TwistAngle>(b1, b2);
                twist.Initialize(J(part.Axis), J(part.Axis), AngularLimit.FromDegree(-30f, 30f));
                var cone = world.CreateConstraint<ConeLimit>(b1, b2);
                cone.Initialize(J(part.Axis), new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(60f * (MathF.PI / 180f))));
            }
        }
        return (world, all);
    }

    /// <summary>One raw step: the same rope forces, then the world steps.</summary>
    public static void StepRaw(World world, JBody[][] parts, int step)
    {
        for (int r = 0; r < parts.Length; r++)
        {
            var (hand, target) = Rope(r, step);
            if (hand < 0) continue;
            var b = parts[r][hand];
            // The rope's force over one step as a velocity change now (Jitter2's AddForce would act a step late).
            var force = (J(target) - b.Position) * (RopeGain * Step);
            b.Velocity += force * (Step / Body[hand].Mass);
        }
        world.Step(Step, false);
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A game-like listener on every ragdoll part and the goal: reads what a crash handler would.</summary>
    private sealed class CrashListener : Component, ICollisionEnterHandler, ITriggerStayHandler
    {
        public float Strongest;
        public int Stays;

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.ContactCount > 0) Strongest = MathF.Max(Strongest, collision.RelativeVelocity.Length());
        }

        public void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>The raw scene's broad-phase filter: skips shape pairs whose bodies share a joint.</summary>
    private sealed class JointedPairFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> _pairs = new();

        public void Add(JBody a, JBody b)
        {
            _pairs.Add((Math.Min(a.RigidBodyId, b.RigidBodyId), Math.Max(a.RigidBodyId, b.RigidBodyId)));
        }

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            ulong a = sa.RigidBody.RigidBodyId, b = sb.RigidBody.RigidBodyId;
            return !_pairs.Contains((Math.Min(a, b), Math.Max(a, b)));
        }
    }

    // ---- state hash ----------------------------------------------------------------------------------------------

    /// <summary>The state hash of the ragdolls' bodies as the engine reports them.</summary>
    public static ulong PartsHash(Engine.Physics.Rigidbody[][] parts) =>
        Hash(parts.SelectMany(p => p).Select(rb => (rb.Position, rb.Rotation, rb.Velocity, rb.AngularVelocity))
            .Select(s => (s.Position.X, s.Position.Y, s.Position.Z, s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W,
                s.Velocity.X, s.Velocity.Y, s.Velocity.Z, s.AngularVelocity.X, s.AngularVelocity.Y, s.AngularVelocity.Z)));

    /// <summary>The state hash of the ragdolls' bodies in the raw world.</summary>
    public static ulong PartsHash(JBody[][] parts) =>
        Hash(parts.SelectMany(p => p).Select(b => (b.Position.X, b.Position.Y, b.Position.Z, b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W,
            b.Velocity.X, b.Velocity.Y, b.Velocity.Z, b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z)));

    /// <summary>The engine-built scene stepped <paramref name="steps"/> times from its start, hashed as <see cref="LayerHash"/> does.</summary>
    public static ulong LayerHashAfter(int steps)
    {
        var (scene, parts) = BuildLayer();
        for (int i = 0; i < steps; i++) StepLayer(scene, parts, i);
        ulong hash = LayerHash(scene);
        scene.Physics.Dispose();
        return hash;
    }

    /// <summary>The state hash of every rigid body of a scene built by <see cref="BuildLayer"/>, in scene order.</summary>
    public static ulong LayerHash(Scene scene) =>
        Hash(scene.FindObjectsOfType<Engine.Physics.Rigidbody>().Select(rb => (rb.Position, rb.Rotation, rb.Velocity, rb.AngularVelocity))
            .Select(s => (s.Position.X, s.Position.Y, s.Position.Z, s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W,
                s.Velocity.X, s.Velocity.Y, s.Velocity.Z, s.AngularVelocity.X, s.AngularVelocity.Y, s.AngularVelocity.Z)));

    /// <summary>FNV-1a over the bits of every body's position, orientation, velocity and angular velocity, in the given order.</summary>
    public static ulong Hash(IEnumerable<(float, float, float, float, float, float, float, float, float, float, float, float, float)> states)
    {
        ulong h = 14695981039346656037ul;
        void Add(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++)
            {
                h ^= (bits >> (8 * i)) & 0xff;
                h *= 1099511628211ul;
            }
        }
        foreach (var s in states)
        {
            Add(s.Item1); Add(s.Item2); Add(s.Item3); Add(s.Item4); Add(s.Item5); Add(s.Item6); Add(s.Item7);
            Add(s.Item8); Add(s.Item9); Add(s.Item10); Add(s.Item11); Add(s.Item12); Add(s.Item13);
        }
        return h;
    }
}
