/*
 * Steps small scenes and checks that rigid bodies, colliders and transforms stay in agreement.
 * Data flows both ways: Simulate writes solver poses into the transforms, and a transform written
 * by a test is picked up by the next step. A typical test builds a scene, steps it, changes
 * something, steps again and then compares poses, velocities or ray hits. Expected values follow
 * from the 0.02 s step and the collider sizes, with a tolerance where the solver settles and exact
 * comparison where a body must not move at all.
 */
using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_falls_under_gravity_and_rests_on_the_ground()
    {
        using var scene = new Scene();
        Ground(scene);
        var box = Box(scene, "Box", new Vector3(0, 3, 0), Vector3.One, mass: 2f);
        // Two steps are enough to show that the transform moves with the body. The fall of 2.5 m
        // to contact takes about 0.7 s, so the 200 steps (4 s) that follow leave time to settle.
        Run(scene, 2);
        Assert.True(box.Transform.Position.Y < 3f, "the transform follows the body");
        Run(scene, 200);
        // The ground's top is at y = 0 and the box is 1 high, so its centre rests near 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Rb().Velocity.Length(), 0f, 0.05f);
    }
}

public class RigidbodySwitchTests
{
    /// <summary>
    /// The velocity is assigned after one step with gravity on, so that step's fall does not show
    /// in the starting speed. It does leave the body slightly below y = 10, which is why tests
    /// compare with a pose they read back and not with 10.
    /// </summary>
    private static (Scene, Rigidbody) Floating(Vector3 velocity)
    {
        var scene = new Scene();
        var rb = Box(scene, "Body", new Vector3(0, 10, 0), Vector3.One, 2f).Rb();
        Run(scene, 1);
        rb.Velocity = velocity;
        return (scene, rb);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]     // one second at drag 1 about halves the speed (v / (1 + drag dt) per step, 50 steps)
    [InlineData(false, 40f)]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    [InlineData(true, 40f)]
    public void Drag_slows_a_body_per_second(bool angular, float drag)
    {
        var (scene, rb) = Floating(Vector3.Zero);
        rb.UseGravity = false;
        if (angular)
        {
            rb.AngularVelocity = new Vector3(0, 10, 0);
            rb.AngularDrag = drag;
        }
        else
        {
            rb.Velocity = new Vector3(10, 0, 0);
            rb.Drag = drag;
        }
        Run(scene, 50);
        // Each step divides the speed by 1 + drag × 0.02. Drag 0 keeps 10, drag 1 leaves 10 /
        // 1.02^50, about 3.72, and drag 40 divides by 1.8 a step, which leaves practically
        // nothing.
        float expected = 10f * MathF.Pow(1f / (1f + drag * Step), 50);
        float speed = angular ? rb.AngularVelocity.Y : rb.Velocity.X;
        Assert.Equal(expected, speed, 2);
        // The other motion is untouched by this drag.
        Assert.Equal(0f, angular ? rb.Velocity.Length() : rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void Gravity_switch_stops_and_restarts_the_fall_and_wakes_a_sleeper()
    {
        var (scene, rb) = Floating(Vector3.Zero);
        rb.UseGravity = false;
        // The body has to hold still for a while before it sleeps; 200 steps give it 4 s.
        Run(scene, 200);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        Assert.True(rb.IsSleeping, "a still body without gravity falls asleep");
        // Nothing else touches the body here, so the switch itself has to wake it. A sleeper left
        // alone would keep a speed of 0 and fail the range below.
        rb.UseGravity = true;
        Run(scene, 50);
        // One second of fall gives about -9.81.
        Assert.InRange(rb.Velocity.Y, -10.5f, -9f);
    }

    [Fact]
    public void Force_added_before_a_step_acts_in_that_step_and_impulse_at_once()
    {
        var (scene, rb) = Floating(Vector3.Zero);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(100, 0, 0));                       // 100 N on 2 kg for 0.02 s
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);      // 1.5 m/s at once
        // Read before any Simulate, this proves that an impulse changes the velocity during the
        // call: 3 / 2 kg = 1.5.
        Assert.Equal(1.5f, rb.Velocity.Z, 4);
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.Acceleration);
        rb.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        scene.Physics.Simulate(Step);
        // The force gives 100 / 2 × 0.02 = 1.0. The acceleration ignores the mass, 5 × 0.02 = 0.1,
        // and the velocity change adds 1 to the 1.5 already there.
        Assert.Equal(1.0f, rb.Velocity.X, 4);
        Assert.Equal(0.1f, rb.Velocity.Y, 4);
        Assert.Equal(2.5f, rb.Velocity.Z, 4);
        scene.Physics.Simulate(Step);
        Assert.Equal(1.0f, rb.Velocity.X, 4); // the force acted for one step only
    }

    [Fact]
    public void Explosion_pushes_away_from_its_centre_and_not_beyond_its_radius()
    {
        using var scene = new Scene();
        // Without gravity the explosion is the only source of velocity, so the far body, 30 away
        // from a blast of radius 10, can be compared with exact zero.
        scene.Physics.Gravity = Vector3.Zero;
        var near = Box(scene, "Near", new Vector3(2, 0, 0), Vector3.One, 1f).Rb();
        var far = Box(scene, "Far", new Vector3(30, 0, 0), Vector3.One, 1f).Rb();
        Run(scene, 1);
        near.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        Assert.Equal(8f, near.Velocity.X, 3); // full force falling off linearly: 10 × (1 − 2/10)
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    /// <summary>
    /// These strings must match the case labels in the test's switch. A name without a case would
    /// make no bad call, so no error would be logged and the first count would fail.
    /// </summary>
    public static TheoryData<string> BadInputs() => new()
    {
        "force", "impulse", "acceleration", "torque", "angular impulse", "force at a NaN point", "NaN force at a point",
        "explosion", "explosion centre", "velocity", "angular velocity", "position", "rotation", "mass NaN",
        "mass negative", "move position", "move rotation", "centre of mass", "drag", "angular drag", "gravity",
        "step length",
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Non_finite_input_is_refused_with_an_error_and_never_reaches_the_solver(string input)
    {
        // Without gravity or angular drag, the known motion carries on unchanged: 1 unit/s along X
        // and a spin of 0.5 about Y. Any bad value that got through would show as a departure from
        // it.
        var (scene, rb) = Floating(new Vector3(1, 0, 0));
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 0.5f, 0);
        var pose = (rb.Position, rb.Rotation);
        using var log = Log.Capture();
        float nan = float.NaN, inf = float.PositiveInfinity;
        switch (input)
        {
            case "force": rb.AddForce(new Vector3(nan, 0, 0)); break;
            case "impulse": rb.AddForce(new Vector3(inf, 0, 0), ForceMode.Impulse); break;
            case "acceleration": rb.AddForce(new Vector3(0, -inf, 0), ForceMode.Acceleration); break;
            case "torque": rb.AddTorque(new Vector3(0, nan, 0)); break;
            case "angular impulse": rb.AddTorque(new Vector3(inf, 0, 0), ForceMode.Impulse); break;
            // The force itself is valid here and the point is not; the whole call has to be
            // refused, since the velocity is expected to stay as it was.
            case "force at a NaN point": rb.AddForceAtPosition(Vector3.UnitX, new Vector3(nan, 0, 0)); break;
            case "NaN force at a point": rb.AddForceAtPosition(new Vector3(0, nan, 0), Vector3.One); break;
            case "explosion": rb.AddExplosionForce(nan, Vector3.Zero, 5f); break;
            case "explosion centre": rb.AddExplosionForce(10f, new Vector3(inf, 0, 0), 5f); break;
            case "velocity": rb.Velocity = new Vector3(0, -inf, 0); break;
            case "angular velocity": rb.AngularVelocity = new Vector3(nan, 0, 0); break;
            case "position": rb.Position = new Vector3(nan, 0, 0); break;
            case "rotation": rb.Rotation = new Quaternion(nan, 0, 0, 1); break;
            case "mass NaN": rb.Mass = nan; break;
            case "mass negative": rb.Mass = -1f; break;
            case "move position": rb.MovePosition(new Vector3(nan, 0, 0)); break;
            case "move rotation": rb.MoveRotation(new Quaternion(0, inf, 0, 1)); break;
            case "centre of mass": rb.CenterOfMass = new Vector3(0, nan, 0); break;
            case "drag": rb.Drag = nan; break;
            case "angular drag": rb.AngularDrag = -inf; break;
            case "gravity": scene.Physics.Gravity = new Vector3(0, nan, 0); break;
            // A refused step must not advance the scene: the final position allows for the one
            // valid step below and no more.
            case "step length": scene.Physics.Simulate(nan); break;
        }
        // The bad call logs exactly one error. The count is taken again after a valid step,
        // because a bad value that had been stored would surface there.
        Assert.Equal(1, log.Count(LogLevel.Error));
        scene.Physics.Simulate(Step);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.DoesNotContain(log.Entries, e => e.Exception != null);
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(0, 0.5f, 0), rb.AngularVelocity, new Vec3Comparer(1e-4f));
        // One valid step at 1 unit/s moves the body by 0.02 from the pose read before the bad
        // call.
        Assert.Equal(pose.Position + new Vector3(Step, 0, 0), rb.Position, new Vec3Comparer(1e-4f));
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        Assert.Equal(new Vector3(0, -9.81f, 0), scene.Physics.Gravity);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Kinematic_platform_moved_by_MovePosition_carries_a_crate_up()
    {
        using var scene = new Scene();
        var platform = Box(scene, "Platform", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), 50f);
        platform.Rb().IsKinematic = true;
        // The platform's top is at y = 0.25, so a crate of height 1 starts exactly on it with its
        // centre at 0.75. The 20 steps that follow let the contact settle before the lift.
        var crate = Box(scene, "Crate", new Vector3(0, 0.75f, 0), Vector3.One, 1f);
        Run(scene, 20);
        for (int i = 1; i <= 100; i++)
        {
            // The target is an absolute position and not an offset, so it has to grow with i; the
            // last one is y = 2.
            platform.Rb().MovePosition(new Vector3(0, 0.02f * i, 0)); // 1 m/s up
            scene.Physics.Simulate(Step);
        }
        Assert.Equal(2f, platform.Transform.Position.Y, 3);
        // Platform centre 2, plus half its height 0.25, plus half the crate 0.5, gives 2.75.
        Assert.InRange(crate.Transform.Position.Y, 2.7f, 2.8f);
        // MovePosition has to give the kinematic body a matching velocity, 0.02 / 0.02 s = 1, and
        // not just place it.
        Assert.InRange(platform.Rb().Velocity.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Kinematic_switch_stops_the_body_and_dynamic_again_falls()
    {
        var (scene, rb) = Floating(new Vector3(0, 0, 5));
        rb.IsKinematic = true;
        var at = rb.Position;
        Run(scene, 10);
        // The comparison is exact: turning kinematic has to drop the 5 units/s along Z and shut
        // out gravity, which is still switched on.
        Assert.Equal(at, rb.Position);
        rb.IsKinematic = false;
        Run(scene, 10);
        Assert.True(rb.Position.Y < at.Y);
    }
}

/// <summary>
/// Covers the exchange between transforms and the physics world: poses written by code, parents
/// that move, bodies nested under bodies, components added or removed, and shifts of the whole
/// scene.
/// </summary>
public class TransformSyncTests
{
    [Fact]
    public void Rigid_body_added_after_its_colliders_takes_them_and_removed_leaves_them_static()
    {
        using var scene = new Scene();
        // No mass is passed, so the collider starts out static and stays unattached through the
        // first steps.
        var crate = Box(scene, "Crate", new Vector3(0, 5, 0), Vector3.One);
        Run(scene, 5);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        var rb = crate.AddComponent<Rigidbody>();
        Run(scene, 20);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Twenty steps (0.4 s) of free fall cover about 0.8 m, well past the 0.2 m asked for.
        Assert.True(crate.Transform.Position.Y < 4.8f, "it falls as a body");
        scene.DestroyImmediate(rb);
        var y = crate.Transform.Position.Y;
        Run(scene, 5);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The height is compared exactly: once its body is gone the collider must not drift at
        // all, yet the ray below still has to find it.
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Equal("Crate", h.Collider.Name);
    }

    [Fact]
    public void Compound_body_rests_on_all_its_colliders_and_reports_them_as_its_own()
    {
        // A dumbbell: one body, two child spheres 2 m apart and no collider on the body's own object.
        using var scene = new Scene();
        Ground(scene);
        var bell = scene.CreateObject("Dumbbell");
        bell.Transform.Position = new Vector3(0, 3, 0);
        var rb = bell.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        foreach (var x in new[] { -1f, 1f })
        {
            var end = scene.CreateObject("End", bell.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        Run(scene, 200);
        // The spheres have a radius of 0.3 and sit level with the body's origin, so the origin
        // comes to rest about 0.3 above the ground.
        Assert.InRange(bell.Transform.Position.Y, 0.25f, 0.35f);
        Assert.InRange(Vec3.Angle(bell.Transform.Right, Vector3.UnitX), 0f, 2f);
        Assert.True(scene.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var h));
        // The ray at x = 1 hits a child's collider, but the hit names the body on the parent
        // object.
        Assert.Same(rb, h.Rigidbody);
        // Two equal spheres at x = -1 and x = 1 balance out, which puts the centre of mass at the
        // body's origin.
        Assert.Equal(Vector3.Zero, rb.CenterOfMass, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Transform_moved_by_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var scene = new Scene();
        var box = Box(scene, "Box", new Vector3(0, 10, 0), Vector3.One, 1f);
        Run(scene, 10);
        var v = box.Rb().Velocity;
        box.Transform.Position = new Vector3(5, 20, 0);
        scene.Physics.Simulate(Step);
        Assert.Equal(5f, box.Transform.Position.X, 3);
        // After ten steps the body falls at about 2 units/s, so the step after the teleport takes
        // off about 0.04. A lower value would mean more than one step's fall was applied.
        Assert.InRange(box.Transform.Position.Y, 19.9f, 20f);
        Assert.True(box.Rb().Velocity.Y < v.Y, "still falling");
    }

    [Fact]
    public void Static_and_kinematic_colliders_under_a_moving_parent_follow_it()
    {
        using var scene = new Scene();
        var level = scene.CreateObject("Level");
        var wall = Box(scene, "Wall", new Vector3(0, 0, 5), Vector3.One, parent: level.Transform);
        var platform = Box(scene, "Platform", new Vector3(0, 0, 10), Vector3.One, 1f, level.Transform);
        platform.Rb().IsKinematic = true;
        Run(scene, 1);
        // Only the parent is written. The next step has to carry both children along, the static
        // wall as well as the kinematic body.
        level.Transform.Position = new Vector3(100, 0, 0);
        Run(scene, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out var h));
        Assert.Same(wall.GetComponent<BoxCollider>(), h.Collider);
        // Starting at z = 7 puts the ray beyond the wall's back face at 5.5, so the platform is
        // the first thing in its way.
        Assert.True(scene.Physics.Raycast(new Vector3(100, 0, 7), Vector3.UnitZ, out h));
        Assert.Same(platform.GetComponent<BoxCollider>(), h.Collider);
        Assert.Equal(new Vector3(100, 0, 10), platform.Rb().Position, new Vec3Comparer(1e-4f));
    }

    /// <summary>
    /// Each case brings the collider into a different state before it moves. The quiet steps in
    /// between matter: a collider that has stood still must still be noticed when it moves later.
    /// </summary>
    [Theory]
    [InlineData("own transform")]
    [InlineData("ancestor moved twice unread")]
    [InlineData("collider re-enabled")]
    [InlineData("rigid body removed")]
    public void Static_collider_moved_after_quiet_steps_is_followed(string how)
    {
        using var scene = new Scene();
        var level = scene.CreateObject("Level");
        var holder = scene.CreateObject("Holder", level.Transform);
        var wall = Box(scene, "Wall", new Vector3(0, 0, 5), Vector3.One, parent: holder.Transform);
        var collider = wall.GetComponent<BoxCollider>()!;
        // The body has to exist during the first five steps, so that removing it later turns an
        // attached collider into a static one.
        if (how == "rigid body removed") wall.AddComponent<Rigidbody>().IsKinematic = true;
        Run(scene, 5);
        switch (how)
        {
            case "collider re-enabled":
                collider.Enabled = false;
                Run(scene, 2);
                collider.Enabled = true;
                Run(scene, 2);
                break;
            case "rigid body removed":
                scene.DestroyImmediate(wall.Rb());
                Run(scene, 2);
                break;
        }
        if (how == "ancestor moved twice unread")
        {
            // Two writes with no pose read between them: the wall has to end up where the second
            // one puts it, at x = 100. The ancestor is two levels above the wall, so the change
            // also has to pass through Holder.
            level.Transform.Position = new Vector3(50, 0, 0);
            level.Transform.Position = new Vector3(100, 0, 0);
        }
        else wall.Transform.Position = new Vector3(100, 0, 5);
        Run(scene, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(100, 0, 0), Vector3.UnitZ, out var h), how);
        Assert.Same(collider, h.Collider);
        // A collider left behind would be hit at 4.5, well within the limit of 10.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 10f), "nothing is left at the old place");
    }

    [Fact]
    public void Child_bodies_write_world_poses_under_their_parent_body()
    {
        using var scene = new Scene();
        var pelvis = Box(scene, "Pelvis", new Vector3(0, 5, 0), new Vector3(0.4f), 5f);
        var leg = Box(scene, "Leg", new Vector3(0, 4.5f, 0), new Vector3(0.2f, 0.6f, 0.2f), 2f, pelvis.Transform);
        var j = leg.AddComponent<CharacterJoint>();
        j.ConnectedBody = pelvis.Rb();
        // The anchor is in the leg's own space: 4.5 + 0.3 = 4.8, which is the underside of the
        // pelvis at 5 - 0.2.
        j.Anchor = new Vector3(0, 0.3f, 0);
        Run(scene, 30);
        // The leg's transform is stored relative to the pelvis, which moves in the same step. If
        // the leg were written against an outdated parent pose, its world height would differ from
        // the solver's.
        Assert.Equal(leg.Rb().Body!.Position.Y, leg.Transform.Position.Y, 3);
        Assert.InRange(pelvis.Transform.Position.Y - leg.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Child_body_follows_its_parent_body_teleported_by_code(bool readPoseFirst)
    {
        using var scene = new Scene();
        var pelvis = Box(scene, "Pelvis", new Vector3(0, 5, 0), new Vector3(0.4f), 5f);
        var leg = Box(scene, "Leg", new Vector3(0, 4.5f, 0), new Vector3(0.2f, 0.6f, 0.2f), 2f, pelvis.Transform);
        var j = leg.AddComponent<CharacterJoint>();
        j.ConnectedBody = pelvis.Rb();
        j.Anchor = new Vector3(0, 0.3f, 0);
        Run(scene, 5);
        // The steps wrote both poses; a teleport that never reads the pelvis pose first must still carry the leg.
        if (readPoseFirst) _ = pelvis.Transform.Position;
        // Only the pelvis is written. The leg's body must also be near x = 10 after a single step,
        // through its place in the hierarchy.
        pelvis.Transform.Position = new Vector3(10, 5, 0);
        Run(scene, 1);
        Assert.InRange(pelvis.Rb().Position.X, 9.9f, 10.1f);
        Assert.InRange(leg.Rb().Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void Centred_bodies_report_the_solver_position_to_the_bit()
    {
        // Under a turned parent and turned themselves, so any round trip through world space would leave float noise.
        using var scene = new Scene();
        var root = scene.CreateObject("Root");
        root.Transform.SetPositionAndRotation(new Vector3(1.3f, 2f, -0.7f), Quat.Euler(10f, 20f, 30f));
        var box = Box(scene, "Box", new Vector3(0.37f, 5f, -2.71f), new Vector3(0.4f, 0.2f, 0.6f), 2f, root.Transform);
        box.Transform.Rotation = Quat.Euler(33f, 71f, 12f);
        // A capsule along X: its shape is turned inside the body.
        var limb = scene.CreateObject("Limb", box.Transform);
        limb.Transform.LocalPosition = new Vector3(0.61f, 0.13f, 0f);
        limb.Transform.LocalRotation = Quat.Euler(0f, 0f, 17f);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.3f;
        capsule.Direction = 0;
        limb.AddComponent<Rigidbody>().Mass = 1.5f;
        // The spins keep both orientations changing, so the equality below is checked against a
        // fresh rotation on each of the 20 steps.
        box.Rb().AngularVelocity = new Vector3(1f, 2f, 3f);
        limb.Rb().AngularVelocity = new Vector3(-2f, 1f, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            scene.Physics.Simulate(Step);
            foreach (var rb in new[] { box.Rb(), limb.Rb() })
            {
                Assert.Equal(Vector3.Zero, rb.CenterOfMass);
                // There is no tolerance here: with the centre of mass exactly at the origin, both
                // values must be identical. Computing one from the other through a rotation or a
                // parent would break this in the last bits.
                Assert.Equal(rb.WorldCenterOfMass, rb.Position);
            }
        }
    }

    [Fact]
    public void Shift_moves_everything_and_keeps_velocities_and_contacts()
    {
        using var scene = new Scene();
        Ground(scene);
        var resting = Box(scene, "Resting", new Vector3(0, 0.5f, 0), Vector3.One, 1f);
        var flying = Sphere(scene, "Flying", new Vector3(0, 10, 0), 0.5f, 1f);
        Run(scene, 5);
        flying.Rb().Velocity = new Vector3(3, 4, 5);
        // The recorder is added once the box is already in contact with the ground, so an "exit:"
        // entry later would mean that the shift broke the contact.
        var rec = resting.AddComponent<EventRecorder>();
        Run(scene, 2);
        var before = flying.Transform.Position;
        var v = flying.Rb().Velocity;

        var offset = new Vector3(-1000, 0, -500);
        scene.Physics.Shift(offset);
        // The transform must show the offset before any further step runs. The velocity after it
        // is compared exactly, as a shift is no movement.
        Assert.Equal(before + offset, flying.Transform.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(v, flying.Rb().Velocity);
        scene.Physics.Simulate(Step);
        // Only X is compared with the old value, because gravity changes Y during the step.
        Assert.Equal(v.X, flying.Rb().Velocity.X, 4);
        Assert.InRange(resting.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(-1000f, resting.Transform.Position.X, 2);
        Assert.Equal(0, rec.Count("exit:"));
        Assert.True(scene.Physics.Raycast(new Vector3(-1000, 5, -500), -Vector3.UnitY, out var h));
        Assert.Equal("Resting", h.Collider.Name);

        // A body asleep before a shift is still asleep, and where it should be, after it.
        Run(scene, 300);
        Assert.True(resting.Rb().IsSleeping, "the box came to rest");
        scene.Physics.Shift(new Vector3(10, 0, 0));
        scene.Physics.Simulate(Step);
        Assert.True(resting.Rb().IsSleeping, "the shift did not wake it");
        // The two shifts add up to -1000 + 10. Transform and body are checked separately, because
        // a sleeper could be moved in one and left behind in the other.
        Assert.Equal(-990f, resting.Transform.Position.X, 2);
        Assert.Equal(-990f, resting.Rb().Position.X, 2);
        Assert.True(scene.Physics.Raycast(new Vector3(-990, 5, -500), -Vector3.UnitY, out h), "queries find the sleeper where it went");
        Assert.Equal("Resting", h.Collider.Name);
        // From y = 5 a box left behind would be hit at a distance of 4 and the ground at 5. The
        // limit of 4.2 tells them apart, so a miss proves the old place is empty.
        Assert.False(scene.Physics.Raycast(new Vector3(-1000, 5, -500), -Vector3.UnitY, out h, 4.2f), "and not where it was");
    }

    /// <summary>
    /// The last row is the control: the same sphere without continuous detection has to end up
    /// behind the wall, or the other rows would prove nothing.
    /// </summary>
    [Theory]
    [InlineData("hand sphere", true)]
    [InlineData("forearm capsule", true)]
    [InlineData("hand sphere", false)]
    public void Small_fast_limb_with_continuous_detection_does_not_pass_through_a_wall(string shape, bool continuous)
    {
        using var scene = new Scene();
        scene.Physics.Gravity = Vector3.Zero;
        Box(scene, "Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 0.2f));
        GameObject limb;
        if (shape == "hand sphere") limb = Sphere(scene, "Hand", Vector3.Zero, 0.05f, 0.5f);
        else
        {
            limb = scene.CreateObject("Forearm");
            var c = limb.AddComponent<CapsuleCollider>();
            c.Radius = 0.04f;
            c.Height = 0.3f;
            c.Direction = 2;
            limb.AddComponent<Rigidbody>().Mass = 1f;
        }
        if (continuous) limb.Rb().CollisionDetectionMode = CollisionDetectionMode.Continuous;
        Run(scene, 1);
        // 400 units/s: 8 units a step, forty times the wall's thickness.
        limb.Rb().Velocity = new Vector3(0, 0, 400);
        // The wall fills z = 4.9 to 5.1, and an unhindered first step takes the limb from 0 to 8.
        // Checks made at step ends alone would find no overlap.
        Run(scene, 10);
        if (continuous) Assert.True(limb.Transform.Position.Z < 5f, $"{shape} at {limb.Transform.Position.Z}");
        else Assert.True(limb.Transform.Position.Z > 5f, "without continuous detection this throw does pass through: the speed is a real tunnelling speed");
    }
}

public class TransformTouchTests
{
    [Fact]
    public void Scaling_a_static_collider_resizes_it()
    {
        using var scene = new Scene();
        var prop = Box(scene, "Prop", Vector3.Zero, Vector3.One);
        Run(scene, 1);
        prop.Transform.LocalScale = new Vector3(4, 4, 4);
        Run(scene, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        // The half height grows from 0.5 to 2, so the ray from y = 10 travels 8 to the top face.
        Assert.Equal(8f, h.Distance, 3);
        Assert.Equal(new Vector3(2, 2, 2), prop.GetComponent<BoxCollider>()!.Bounds.Extents, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Scaling_a_body_resizes_its_colliders_and_keeps_its_joint()
    {
        using var scene = new Scene();
        var ball = Sphere(scene, "Ball", new Vector3(0, 5f, 0), 0.5f, 1f);
        var tether = ball.AddComponent<FixedJoint>(); // fixed to the world where it starts
        // An infinite limit keeps the joint from breaking under load, so a lost tether could come
        // only from the rescale.
        tether.BreakForce = float.PositiveInfinity;
        Run(scene, 20);
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        Run(scene, 5);
        // The same instance must survive, and the height check below shows that it still holds the
        // ball against gravity.
        Assert.Same(tether, ball.GetComponent<FixedJoint>());
        Assert.True(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Equal(4f, h.Distance, 2); // radius 1 around y = 5
        Assert.InRange(ball.Transform.Position.Y, 4.95f, 5.05f);
    }

    [Fact]
    public void Scale_change_on_a_resting_body_keeps_it_resting_and_asleep()
    {
        using var scene = new Scene();
        Ground(scene);
        var car = Box(scene, "Car", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        Run(scene, 300);
        Assert.True(car.Rb().IsSleeping);
        for (int i = 0; i < 30; i++)
        {
            // The height varies by at most 1%, so the lower face moves by no more than 0.005. The
            // collider has to be resized on such steps without waking the body.
            car.Transform.LocalScale = new Vector3(1, 1 + 0.01f * MathF.Sin(i), 1); // an idling shudder
            scene.Physics.Simulate(Step);
        }
        Assert.True(car.Rb().IsSleeping, "touching the transform without moving it does not wake the body");
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }
}
