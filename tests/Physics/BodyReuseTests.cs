using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Tests.Physics;

/// <summary>
/// A rigid body switched off or destroyed leaves its Jitter2 body parked (static, shapeless, asleep) for the next
/// rigid body switched on: out of the simulation while it waits, and once taken indistinguishable from a new body.
/// </summary>
public class BodyReuseTests
{
    /// <summary>Where the body the subject is switched on with comes from.</summary>
    public enum Source { New, OwnComponent, OwnObject, DestroyedBody }


    /// <summary>What the subject does once on: falls with a spin, hits a neighbour or comes to rest on it, swings on a joint, or is moved.</summary>
    public enum Play { FallsAndSpins, HitsNeighbour, LandsOnNeighbour, SwingsOnJoint, Kinematic }

    // The subject is switched on (on a new body or on one that lived before) with a neighbour made just after it, and
    // both are recorded for two seconds: every pose and velocity must be the same, to the bit, as on a new body.
    [Theory]
    [InlineData(Source.OwnComponent, Play.FallsAndSpins)]
    [InlineData(Source.OwnObject, Play.HitsNeighbour)]
    [InlineData(Source.OwnObject, Play.SwingsOnJoint)]
    [InlineData(Source.OwnComponent, Play.Kinematic)]
    [InlineData(Source.DestroyedBody, Play.HitsNeighbour)]
    [InlineData(Source.DestroyedBody, Play.SwingsOnJoint)]
    [InlineData(Source.DestroyedBody, Play.FallsAndSpins)]
    [InlineData(Source.DestroyedBody, Play.LandsOnNeighbour)]
    [InlineData(Source.OwnObject, Play.LandsOnNeighbour)]
    public void A_body_switched_on_again_moves_exactly_as_a_new_one(Source source, Play play)
    {
        var expected = Record(Source.New, play, out _);
        var actual = Record(source, play, out bool reused);
        Assert.True(reused, "the subject took the parked body");
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i] == actual[i], $"step {i / 4}: {expected[i]} against {actual[i]} on a new body");
    }

    private static List<Vector3> Record(Source source, Play play, out bool reused)
    {
        using var scene = new Scene();
        // A box older than the ground: the subject takes its shape when it is destroyed, and must not keep its id.
        var early = source == Source.DestroyedBody ? Box(scene, "Early", new Vector3(-10f, 0.5f, 5f), Vector3.One, 1f) : null;
        Ground(scene);
        var start = new Vector3(0f, 3f, 0f);
        GameObject? subject = null;
        JBody? parked = null;
        Jitter2.Collision.Shapes.RigidBodyShape? earlyShape = null;
        Run(scene, 2);
        switch (source)
        {
            case Source.OwnComponent:
            case Source.OwnObject:
                // It lives first somewhere else: falls, lands, spins on the floor.
                subject = Subject(scene, new Vector3(6f, 1f, 2f));
                subject.Rb().AngularVelocity = new Vector3(0f, 3f, 1f);
                Run(scene, 40);
                parked = subject.Rb().Body;
                if (source == Source.OwnObject) subject.SetActive(false);
                else subject.Rb().Enabled = false;
                Run(scene, 3);
                break;
            case Source.DestroyedBody:
                // A sticky, bouncy ball: its body must not bring its material along.
                var other = Sphere(scene, "Other", new Vector3(-5f, 2f, 0f), 0.7f, mass: 4f);
                other.GetComponent<SphereCollider>()!.SharedMaterial = new PhysicMaterial { DynamicFriction = 3f, StaticFriction = 3f, Bounciness = 0.9f };
                other.Rb().Velocity = new Vector3(2f, 0f, 1f);
                Run(scene, 40);
                parked = other.Rb().Body;
                earlyShape = early!.GetComponent<BoxCollider>()!.Shape;
                scene.DestroyImmediate(early);
                scene.DestroyImmediate(other);
                Run(scene, 3);
                break;
        }
        if (parked != null) Assert.Empty(parked.Shapes);

        if (subject == null) subject = Subject(scene, start);
        else
        {
            subject.Transform.SetPositionAndRotation(start, Quaternion.Identity);
            subject.Rb().Velocity = Vector3.Zero;
            subject.Rb().AngularVelocity = Vector3.Zero;
            if (source == Source.OwnObject) subject.SetActive(true);
            else subject.Rb().Enabled = true;
        }
        var neighbour = Box(scene, "Neighbour", new Vector3(1.5f, 0.5f, 0f), Vector3.One, 2f);
        var rb = subject.Rb();
        switch (play)
        {
            case Play.FallsAndSpins: rb.AngularVelocity = new Vector3(1f, 4f, 0f); rb.Velocity = new Vector3(0.5f, 0f, -0.5f); break;
            case Play.HitsNeighbour: rb.Velocity = new Vector3(4f, 2f, 0f); break;
            case Play.LandsOnNeighbour: rb.Velocity = new Vector3(2.2f, 0f, 0f); break;
            case Play.SwingsOnJoint:
                var joint = subject.GetComponent<CharacterJoint>() ?? subject.AddComponent<CharacterJoint>();
                joint.ConnectedBody = neighbour.Rb();
                rb.Velocity = new Vector3(0f, 0f, 3f);
                break;
            case Play.Kinematic: rb.IsKinematic = true; break;
        }
        reused = parked != null && ReferenceEquals(parked, rb.Body);

        if (earlyShape != null)
        {
            scene.Physics.ApplyPendingChanges();
            Assert.Same(earlyShape, subject.GetComponent<BoxCollider>()!.Shape);
        }
        var trace = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            if (play == Play.Kinematic) rb.MovePosition(start + new Vector3(i * 0.05f, -i * 0.02f, 0f));
            scene.Physics.Simulate(Step);
            trace.Add(subject.Transform.Position);
            trace.Add(rb.Velocity);
            trace.Add(rb.AngularVelocity);
            trace.Add(neighbour.Transform.Position);
        }
        return trace;
    }

    private static GameObject Subject(Scene scene, Vector3 at) => Box(scene, "Subject", at, new Vector3(0.6f, 0.8f, 1f), 1.5f);

    public enum ShapeFrom { DestroyedStatic, BodySwitchedOff }

    // A box collider lets go of its shape; the next box collider built takes that shape object, numbered after every
    // shape made before it and sized for its new collider, which rays and contacts then meet.
    [Theory]
    [InlineData(ShapeFrom.DestroyedStatic)]
    [InlineData(ShapeFrom.BodySwitchedOff)]
    public void A_box_shape_let_go_is_the_next_box_colliders_shape_sized_and_numbered_anew(ShapeFrom from)
    {
        using var scene = new Scene();
        var first = Box(scene, "First", new Vector3(-5f, 0.5f, 0f), Vector3.One, from == ShapeFrom.BodySwitchedOff ? 1f : 0f);
        var firstCollider = first.GetComponent<BoxCollider>()!;
        scene.Physics.Simulate(Step);
        var shape = firstCollider.Shape!;
        if (from == ShapeFrom.DestroyedStatic) scene.DestroyImmediate(first);
        else first.SetActive(false);
        Assert.Equal(1, scene.Physics.Structure.SpareBoxCount);
        var ball = Sphere(scene, "Ball", new Vector3(3f, 0f, 0f), 0.5f);
        scene.Physics.ApplyPendingChanges();
        ulong newest = ball.GetComponent<SphereCollider>()!.Shape!.ShapeId;

        var floor = Box(scene, "Floor", new Vector3(0f, -1f, 0f), new Vector3(4f, 2f, 4f)).GetComponent<BoxCollider>()!;
        var crate = Box(scene, "Crate", new Vector3(0f, 2f, 0f), Vector3.One, 1f);
        Run(scene, 60);

        Assert.Same(shape, floor.Shape);
        Assert.True(floor.Shape!.ShapeId > newest, "numbered as a shape made now");
        Assert.Equal(0, scene.Physics.Structure.SpareBoxCount);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(scene.Physics.Raycast(new Vector3(1.8f, 10f, 1.8f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_spare_box_shape_keeps_nothing_of_its_destroyed_collider_alive()
    {
        using var scene = new Scene();
        var gone = MakeAndDestroyBox(scene);
        Assert.Equal(1, scene.Physics.Structure.SpareBoxCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "the destroyed box's object is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndDestroyBox(Scene scene)
    {
        var box = Box(scene, "Gone", Vector3.Zero, Vector3.One);
        scene.Physics.Simulate(Step);
        scene.DestroyImmediate(box);
        scene.Physics.Simulate(Step);
        Assert.Equal(0, scene.RootCount); // the scene lets go of its destroyed roots when the list is next read
        return new WeakReference(box);
    }

    [Fact]
    public void A_parked_body_is_out_of_the_simulation_and_what_it_carried_falls()
    {
        using var scene = new Scene();
        Ground(scene);
        var platform = Box(scene, "Platform", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), 20f);
        var crate = Box(scene, "Crate", new Vector3(0f, 1.5f, 0f), Vector3.One, 1f);
        Run(scene, 120);
        Assert.InRange(crate.Transform.Position.Y, 1.45f, 1.55f);
        int bodies = scene.Physics.JitterWorld.RigidBodies.Count;
        var body = platform.Rb().Body!;

        platform.SetActive(false);
        Run(scene, 60);

        // Kept, but nothing of it is left in the solver: no shapes, contacts, constraints or company in its island.
        Assert.Equal(bodies, scene.Physics.JitterWorld.RigidBodies.Count);
        Assert.Equal(1, scene.Physics.Structure.SpareBodyCount);
        Assert.True(body.IsValid);
        Assert.False(body.IsActive);
        Assert.Equal(Jitter2.Dynamics.MotionType.Static, body.MotionType);
        Assert.Empty(body.Shapes);
        Assert.Empty(body.Contacts);
        Assert.Empty(body.Connections);
        Assert.Single(body.Island.Bodies);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(scene.Physics.Raycast(new Vector3(1.2f, 10f, 1.2f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Ground", hit.Collider.Name);

        // Destroyed while off: the body stays a spare and the next rigid body switched on takes it.
        scene.DestroyImmediate(platform);
        Assert.Equal(1, scene.Physics.Structure.SpareBodyCount);
        var next = Sphere(scene, "Next", new Vector3(5f, 2f, 0f), 0.5f, mass: 1f);
        Run(scene, 60);
        Assert.Same(body, next.Rb().Body);
        Assert.Equal(0, scene.Physics.Structure.SpareBodyCount);
        Assert.InRange(next.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(bodies, scene.Physics.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void Bodies_beyond_the_spare_limit_leave_the_world()
    {
        using var scene = new Scene();
        scene.Physics.Simulate(Step);
        int empty = scene.Physics.JitterWorld.RigidBodies.Count;
        int made = WorldStructure.SpareBodyLimit + 20;
        var objects = new List<GameObject>();
        for (int i = 0; i < made; i++) objects.Add(Sphere(scene, "S" + i, new Vector3(i * 2f, 0f, 0f), 0.5f, mass: 1f));
        scene.Physics.Simulate(Step);
        Assert.Equal(empty + made, scene.Physics.JitterWorld.RigidBodies.Count);

        foreach (var o in objects) scene.DestroyImmediate(o);
        scene.Physics.Simulate(Step);
        Assert.Equal(WorldStructure.SpareBodyLimit, scene.Physics.Structure.SpareBodyCount);
        Assert.Equal(empty + WorldStructure.SpareBodyLimit, scene.Physics.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void A_trigger_piece_switched_on_again_enters_a_trigger_again_and_collides_with_nothing()
    {
        using var scene = new Scene();
        Ground(scene);
        var zone = Box(scene, "Zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rec = zone.AddComponent<EventRecorder>();
        var piece = Box(scene, "Piece", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.1f), 0.5f);
        piece.GetComponent<BoxCollider>()!.IsTrigger = true;

        for (int round = 1; round <= 2; round++)
        {
            Run(scene, 90);
            Assert.Equal(round, rec.Count("tenter:Piece"));
            Assert.Equal(round, rec.Count("texit:Piece"));
            Assert.True(piece.Transform.Position.Y < -1f, "a trigger piece falls through the ground");
            piece.SetActive(false);
            Run(scene, 2);
            piece.Transform.Position = new Vector3(0f, 5f, 0f);
            piece.Rb().Velocity = Vector3.Zero;
            piece.SetActive(true);
        }
    }

    [Fact]
    public void Disposing_the_world_with_parked_bodies_lets_them_go()
    {
        using var log = Log.Capture();
        using var scene = new Scene();
        Ground(scene);
        var off = Box(scene, "Off", new Vector3(0f, 1f, 0f), Vector3.One, 1f);
        var gone = Box(scene, "Gone", new Vector3(3f, 1f, 0f), Vector3.One, 1f);
        Run(scene, 10);
        off.SetActive(false);
        scene.DestroyImmediate(gone);
        scene.Physics.Simulate(Step);
        Assert.Equal(2, scene.Physics.Structure.SpareBodyCount);

        scene.Physics.Dispose();

        Assert.Equal(0, scene.Physics.Structure.SpareBodyCount);
        off.SetActive(true);
        Assert.Null(off.Rb().Body);
        scene.DestroyImmediate(off);
        Assert.Equal(2, log.Count(LogLevel.Error)); // its collider and body refused
        Assert.DoesNotContain(log.Entries, e => e.Exception != null);
    }
}
