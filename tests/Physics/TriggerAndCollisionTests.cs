/*
 * Checks which trigger and collision events the physics world sends as objects meet, rest,
 * separate, change or vanish, and which pairs it lets pass through each other. A test builds its
 * own scene, steps it with Simulate or Run, and then looks at positions or at the strings gathered
 * by an EventRecorder: tenter, tstay and texit for triggers, enter, stay and exit for solid
 * contacts, followed by the other object's name. Changes are made between steps, and their events
 * are read only after further steps. DestroyOnEnter replaces the recorder where a handler must
 * destroy its own object.
 */
using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

public class TriggerAndCollisionTests
{
    /// <summary>
    /// Box is called without a mass, so the zone is a static collider with no Rigidbody. The
    /// recorder sits on the zone itself, so its events name whatever came in.
    /// </summary>
    private static (GameObject zone, EventRecorder rec) Zone(Scene scene, Vector3 at, Vector3 size)
    {
        var zone = Box(scene, "Zone", at, size);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return (zone, zone.AddComponent<EventRecorder>());
    }

    // A beam on a child of a kinematic body (eyes on a moving head) grows by its object's scale, or the child is moved
    // inside the body: the shape follows, and a ball 18 m along it is touched once it gets there.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_on_a_kinematic_bodys_child_follows_its_objects_scale_and_place(bool grows)
    {
        using var scene = new Scene();
        var head = scene.CreateObject("Head");
        head.AddComponent<Rigidbody>().IsKinematic = true;
        var beam = scene.CreateObject("Beam", head.Transform);
        // The growing beam starts only 0.01 deep and the moving one as a unit cube on the head, so
        // neither is near the ball, whose closest point is at z = 18, when the first step must
        // report nothing.
        beam.Transform.LocalScale = grows ? new Vector3(1f, 1f, 0.01f) : Vector3.One;
        beam.AddComponent<BoxCollider>().IsTrigger = true;
        var rec = beam.AddComponent<EventRecorder>();
        var ball = Sphere(scene, "Ball", new Vector3(0f, 0f, 20f), 2f, mass: 1f);
        ball.Rb().UseGravity = false;
        scene.Physics.Simulate(Step);
        Assert.Empty(rec.Events);

        // When growing, the far face is at i / 2 and reaches z = 18 at i = 36. When moving, it is
        // at 0.45 * i + 0.5 and gets there at i = 39. Forty rounds cover both cases.
        for (int i = 1; i <= 40; i++)
        {
            if (grows) beam.Transform.LocalScale = new Vector3(1f, 1f, i);   // a box of depth i centred on the head
            else beam.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.45f);
            scene.Physics.Simulate(Step);
        }

        Assert.Contains("tenter:Ball", rec.Events);
        // The ray comes down at z = 17.8, just short of the ball, so only the beam can be hit: it
        // now reaches to z = 20 if grown, or spans 17.5 to 18.5 if moved. Collide is passed
        // because the beam is a trigger, and ~0 admits every layer.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 17.8f), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Beam", hit.Collider.Name);
    }

    [Fact]
    public void Kinematic_mover_passing_a_static_trigger_gets_enter_stay_every_step_then_exit()
    {
        using var scene = new Scene();
        var (_, zoneRec) = Zone(scene, Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Box(scene, "Mover", new Vector3(-3, 0, 0), new Vector3(0.5f), 1f);
        mover.Rb().IsKinematic = true;
        var moverRec = mover.AddComponent<EventRecorder>();

        var x = -3f;
        for (int i = 0; i < 60; i++)
        {
            x += 0.1f;
            mover.Rb().MovePosition(new Vector3(x, 0, 0));
            scene.Physics.Simulate(Step);
        }

        // Overlapping while |x| < 1.25: from x = -1.2 to x = 1.2, i.e. 25 steps.
        Assert.Equal(1, zoneRec.Count("tenter:Mover"));
        // The first overlapping step sends the enter, which leaves about 24 stays. The range
        // allows a step or two of difference at the edges, where x is a rounded sum of 0.1 steps.
        Assert.InRange(zoneRec.Count("tstay:Mover"), 22, 26);
        Assert.Equal(1, zoneRec.Count("texit:Mover"));
        Assert.Equal("tenter:Mover", zoneRec.Events[0]);
        Assert.Equal("texit:Mover", zoneRec.Events[^1]);
        // Both sides must see the same sequence, so swapping the name in the zone's events has to
        // give exactly the mover's events.
        Assert.Equal(zoneRec.Events.Select(e => e.Replace("Mover", "Zone")), moverRec.Events);
    }

    [Fact]
    public void Body_asleep_inside_a_trigger_stays_inside_and_disabling_it_sends_exit()
    {
        using var scene = new Scene();
        Ground(scene);
        var (_, rec) = Zone(scene, new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        var box = Box(scene, "Crate", new Vector3(0, 0.6f, 0), new Vector3(0.5f), 1f);
        // The crate starts with its underside 0.35 m above the ground and needs a long run to land
        // and fall asleep. Without the sleep check below, the stays could come from a body that is
        // still awake.
        Run(scene, 400);
        Assert.True(box.Rb().IsSleeping, "the crate came to rest");
        int stays = rec.Count("tstay:Crate");
        Run(scene, 5);
        // A sleeping body still gets one stay per step, so five steps add exactly five.
        Assert.Equal(stays + 5, rec.Count("tstay:Crate"));

        box.GetComponent<BoxCollider>()!.Enabled = false;
        Run(scene, 3);
        Assert.Equal(1, rec.Count("texit:Crate"));
        // The count is unchanged after three more steps, so the step that sends the exit sends no
        // stay beside it.
        Assert.Equal(stays + 5, rec.Count("tstay:Crate"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("remove body and collider")]
    public void Object_removed_inside_a_trigger_sends_one_exit_and_nothing_after(string how)
    {
        using var scene = new Scene();
        // Without gravity the ball stays at the centre of the zone, so an exit can only come from
        // its removal.
        scene.Physics.Gravity = Vector3.Zero;
        var (_, rec) = Zone(scene, Vector3.Zero, new Vector3(3, 3, 3));
        var ball = Sphere(scene, "Ball", Vector3.Zero, 0.3f, 1f);
        Run(scene, 3);
        switch (how)
        {
            case "destroy": scene.DestroyImmediate(ball); break;
            case "deactivate": ball.SetActive(false); break;
            default:
                // With the body destroyed first, the ball is briefly a collider without a
                // Rigidbody. No step runs before the collider goes too, and the zone must still
                // report a single exit.
                scene.DestroyImmediate(ball.GetComponent<Rigidbody>());
                scene.DestroyImmediate(ball.GetComponent<SphereCollider>());
                break;
        }
        Run(scene, 3);
        Assert.Equal(1, rec.Count("texit:Ball"));
        Assert.Equal("texit:Ball", rec.Events[^1]);
    }

    [Fact]
    public void Reactivated_object_inside_a_trigger_enters_again()
    {
        using var scene = new Scene();
        scene.Physics.Gravity = Vector3.Zero;
        var (_, rec) = Zone(scene, Vector3.Zero, new Vector3(3, 3, 3));
        var ball = Sphere(scene, "Ball", Vector3.Zero, 0.3f, 1f);
        Run(scene, 2);
        ball.SetActive(false);
        Run(scene, 2);
        ball.SetActive(true);
        Run(scene, 2);
        // Each pair of steps adds its own part: enter and stay while active, one exit and then
        // silence while inactive, and a new enter, not a resumed stay, once active again.
        Assert.Equal(new[] { "tenter:Ball", "tstay:Ball", "texit:Ball", "tenter:Ball", "tstay:Ball" }, rec.Events);
    }

    [Fact]
    public void Static_collider_inside_a_static_trigger_reports_nothing()
    {
        using var scene = new Scene();
        var (_, rec) = Zone(scene, Vector3.Zero, new Vector3(3, 3, 3));
        // The wall lies wholly inside the zone, but neither has a Rigidbody, and such a pair sends
        // no events.
        Box(scene, "Wall", Vector3.Zero, Vector3.One);
        Run(scene, 3);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Falling_ball_reports_relative_velocity_and_an_upward_normal_on_impact()
    {
        using var scene = new Scene();
        var ground = Ground(scene);
        var groundRec = ground.AddComponent<EventRecorder>();
        var ball = Sphere(scene, "Ball", new Vector3(0, 5, 0), 0.25f, 1f);
        var rec = ball.AddComponent<EventRecorder>();
        Run(scene, 80);

        // Exactly one enter is allowed over the whole run, so a bounce that broke contact and
        // landed again would fail here; the message then shows the kinds of events seen and the
        // final height.
        Assert.True(rec.Count("enter:Ground") == 1, string.Join(",", rec.Events.Distinct()) + $" {rec.Count("enter:")} {rec.Count("exit:")} y={ball.Transform.Position.Y}");
        // Falling 4.75 m gives about 9.6 m/s at impact.
        var rel = rec.RelativeVelocities[0];
        Assert.InRange(rel.Length(), 8.5f, 10.5f);
        Assert.True(rel.Y < 0f, "the ball moves down relative to the ground");
        Assert.True(rec.Normals[0].Y > 0.9f, "the ball's contact normal points away from the ground");
        Assert.True(groundRec.Count("enter:Ball") == 1, string.Join(",", groundRec.Events.Take(5)) + " / " + string.Join(",", rec.Events.Take(5)));
        // The ground gets the same contact with the normal turned round, pointing down and away
        // from the ball.
        Assert.True(groundRec.Normals[0].Y < -0.9f);
        Assert.True(rec.Count("stay:Ground") > 10);
    }

    [Theory]
    [InlineData(5f, -3f, 0f)]     // head-on: closing at 8 m/s
    [InlineData(6f, 2f, 0f)]      // catching up: closing at 4 m/s
    [InlineData(5f, -3f, 0.8f)]   // the second ball also moves sideways, which counts too
    public void Colliding_bodies_each_report_their_own_velocity_relative_to_the_other(float va, float vb, float sideB)
    {
        using var scene = new Scene();
        scene.Physics.Gravity = Vector3.Zero;
        var a = Sphere(scene, "A", new Vector3(-1, 0, 0), 0.25f, 1f);
        var b = Sphere(scene, "B", new Vector3(1, 0, 0), 0.25f, 2f);
        var recA = a.AddComponent<EventRecorder>();
        var recB = b.AddComponent<EventRecorder>();
        Run(scene, 1);
        a.Rb().AngularDrag = b.Rb().AngularDrag = 0f;
        a.Rb().Velocity = new Vector3(va, 0, 0);
        b.Rb().Velocity = new Vector3(vb, 0, sideB);
        // Stepping ends with the first enter, or after 60 steps if the balls never meet, in which
        // case the counts below fail.
        for (int i = 0; i < 60 && recA.Count("enter:B") == 0; i++) scene.Physics.Simulate(Step);

        Assert.Equal(1, recA.Count("enter:B"));
        Assert.Equal(1, recB.Count("enter:A"));
        // The velocities going into the impact step, before the solver pushed the balls apart.
        var expected = new Vector3(va - vb, 0, -sideB);
        // In the third case A expects (8, 0, -0.8) and B the negative of it. The masses of 1 and 2
        // play no part, since these are velocities from before the impact is solved.
        Assert.Equal(expected, recA.RelativeVelocities[0], new Vec3Comparer(0.05f));
        Assert.Equal(-expected, recB.RelativeVelocities[0], new Vec3Comparer(0.05f));
        // Each side's normal points from the other ball towards it.
        Assert.True(recA.Normals[0].X < -0.9f, $"A's normal {recA.Normals[0]}");
        // In the third case B has drifted about 0.15 m sideways at contact, with the centres 0.5 m
        // apart, so the normal's X is only about 0.95. That is why the limit is 0.9 and not closer
        // to 1.
        Assert.True(recB.Normals[0].X > 0.9f, $"B's normal {recB.Normals[0]}");
    }

    [Fact]
    public void Collision_exit_follows_when_bodies_separate()
    {
        using var scene = new Scene();
        Ground(scene);
        var ball = Sphere(scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f, 1f);
        var rec = ball.AddComponent<EventRecorder>();
        Run(scene, 10);
        ball.Rb().Velocity = new Vector3(0, 8, 0);
        Run(scene, 10);
        // A single enter also shows that the ball, sent up at 8 m/s, has not landed again within
        // the ten steps.
        Assert.Equal(1, rec.Count("enter:Ground"));
        Assert.Equal(1, rec.Count("exit:Ground"));
    }

    [Fact]
    public void Handler_that_destroys_its_object_gets_no_further_events()
    {
        using var scene = new Scene();
        Ground(scene);
        var ball = Sphere(scene, "Ball", new Vector3(0, 1, 0), 0.25f, 1f);
        var killer = ball.AddComponent<DestroyOnEnter>();
        Run(scene, 60);
        // Calls counts enters and stays together, so a stay delivered after the object destroyed
        // itself would make it 2.
        Assert.Equal(1, killer.Calls);
        Assert.True(ball.IsDestroyed);
    }

    [Fact]
    public void Ignored_layer_pair_passes_through()
    {
        using var scene = new Scene();
        var ground = Ground(scene);
        ground.Layer = Layers.Water;
        var ball = Sphere(scene, "Ball", new Vector3(0, 1, 0), 0.25f, 1f);
        ball.Layer = GameLayers.Player;
        scene.Physics.IgnoreLayerCollision(Layers.Water, GameLayers.Player);
        Run(scene, 60);
        Assert.True(ball.Transform.Position.Y < -1f);
        // The layers are asked for in the opposite order to the call that set them, since the
        // setting holds for the pair either way round.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(GameLayers.Player, Layers.Water));
    }

    [Fact]
    public void Layer_changed_while_resting_lets_the_body_fall_through()
    {
        using var scene = new Scene();
        var ground = Ground(scene);
        ground.Layer = Layers.Water;
        // The ignored pair is set from the start but does not concern the box until its layer
        // becomes Player. The box therefore rests first, and the later change must undo a contact
        // that already exists.
        scene.Physics.IgnoreLayerCollision(Layers.Water, GameLayers.Player);
        var box = Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        Run(scene, 30);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        box.Layer = GameLayers.Player;
        Run(scene, 30);
        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Collider_made_a_trigger_at_run_time_stops_colliding_and_reports_overlaps()
    {
        using var scene = new Scene();
        var ground = Ground(scene);
        var rec = ground.AddComponent<EventRecorder>();
        var box = Box(scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        Run(scene, 30);
        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        Run(scene, 5);
        Assert.True(box.Transform.Position.Y < 0.45f, "falls into the ground");
        // The change of kind ends the solid contact with an exit and begins the overlap with a
        // trigger enter, although the box never left the ground.
        Assert.Equal(1, rec.Count("exit:Box"));
        Assert.Equal(1, rec.Count("tenter:Box"));
    }

    [Fact]
    public void Ignored_collider_pair_passes_through_while_others_still_collide()
    {
        using var scene = new Scene();
        var ground = Ground(scene);
        var a = Sphere(scene, "A", new Vector3(-2, 1, 0), 0.25f, 1f);
        var b = Sphere(scene, "B", new Vector3(2, 1, 0), 0.25f, 1f);
        scene.Physics.IgnoreCollision(a.GetComponent<SphereCollider>()!, ground.GetComponent<BoxCollider>()!);
        Run(scene, 40);
        Assert.True(a.Transform.Position.Y < -0.5f, "A falls through the ground");
        Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);
        // The pair is read back with the colliders swapped, so the order of the arguments must not
        // matter.
        Assert.True(PhysicsWorld.GetIgnoreCollision(ground.GetComponent<BoxCollider>()!, a.GetComponent<SphereCollider>()!));
    }

    private sealed class DestroyOnEnter : Component, ICollisionEnterHandler, ICollisionStayHandler
    {
        public int Calls;
        public void OnCollisionEnter(Collision c)
        {
            Calls++;
            Scene.DestroyImmediate(GameObject);
        }

        public void OnCollisionStay(Collision c) => Calls++;
    }
}
