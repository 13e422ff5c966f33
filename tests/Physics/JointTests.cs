/*
 * Hangs, chains and pushes small bodies on character and fixed joints and checks when the joints
 * hold, break, limit a swing or let bodies collide. The tests build a scene, step it until the
 * load has settled, then read the joint's force, the bodies' poses and the events an EventRecorder
 * heard. Expected loads come from statics, mass times 9.81, with a few percent of slack for the
 * solver. A broken joint is destroyed and its component leaves the object, so tests that need its
 * settings read them beforehand.
 */
using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Builds a box hung from a fixed point of the world: no connected body is set, and the anchor
    /// lies on the top face, at y = 5.25. The recorder sits on the same object as the joint, where
    /// it hears the break.
    /// </summary>
    private static (Scene scene, GameObject body, CharacterJoint joint, EventRecorder rec) HangingBody(float mass, float breakForce)
    {
        var scene = new Scene();
        var go = Box(scene, "Weight", new Vector3(0, 5, 0), new Vector3(0.5f), mass);
        var joint = go.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.25f, 0);
        joint.BreakForce = breakForce;
        var rec = go.AddComponent<EventRecorder>();
        return (scene, go, joint, rec);
    }

    /// <summary>
    /// The finite limits lie just either side of the 98.1 N load, so both a joint that breaks too
    /// early and one that breaks too late fail.
    /// </summary>
    [Theory]
    [InlineData(10f, 95f, true)]    // hanging 10 kg pulls 98.1 N
    [InlineData(10f, 101f, false)]
    [InlineData(10f, float.PositiveInfinity, false)]
    [InlineData(2000f, float.PositiveInfinity, false)] // 19.6 kN, far above any landing spike: infinity never breaks
    public void Joint_breaks_only_above_its_break_force(float mass, float breakForce, bool breaks)
    {
        var (scene, go, joint, rec) = HangingBody(mass, breakForce);
        Run(scene, 30);
        Assert.Equal(breaks, rec.Count("break") == 1);
        float weight = mass * 9.81f;
        if (breaks)
        {
            // The reported force must exceed the limit yet stay near the real load: between 95 and
            // about 100.1 N for the 10 kg case.
            Assert.InRange(rec.BreakForces[0], breakForce, weight * 1.02f);
            Assert.Null(go.GetComponent<CharacterJoint>());
            Assert.True(joint.IsDestroyed);
            Assert.True(go.Transform.Position.Y < 4.5f, "the freed body falls");
        }
        else
        {
            Assert.Same(joint, go.GetComponent<CharacterJoint>());
            Assert.InRange(go.Transform.Position.Y, 4.9f, 5.1f);
            Assert.InRange(joint.CurrentForce.Length(), weight * 0.98f, weight * 1.02f);
        }
    }

    [Theory]
    [InlineData("joined", false)]
    [InlineData("joined with collision", true)]
    [InlineData("collision switched on later", true)]
    [InlineData("joint removed", true)]
    [InlineData("joint broken", true)]
    [InlineData("joint to a third body", true)]
    public void Joined_bodies_collide_only_with_EnableCollision_or_once_the_joint_is_gone(string how, bool collide)
    {
        // Two overlapping boxes: the joint holds the upper one in place, so only the filter decides about contact.
        using var scene = new Scene();
        // The boxes are 1 m high with centres 0.9 m apart, so they overlap by 0.1 m from the start
        // and contact needs no movement.
        var lower = Box(scene, "Lower", Vector3.Zero, Vector3.One, 5f);
        lower.Rb().IsKinematic = true;
        var upper = Box(scene, "Upper", new Vector3(0, 0.9f, 0), Vector3.One, 1f);
        var third = Box(scene, "Third", new Vector3(5, 0, 0), Vector3.One, 5f);
        third.Rb().IsKinematic = true;
        var rec = upper.AddComponent<EventRecorder>();
        var joint = upper.AddComponent<FixedJoint>();
        // In the third-body case nothing joins upper to lower, so they may collide, while the
        // kinematic third box still holds upper in place.
        joint.ConnectedBody = how == "joint to a third body" ? third.Rb() : lower.Rb();
        joint.EnableCollision = how == "joined with collision";
        Run(scene, 3);
        // The first steps run with the joint in place; only then do the "later", "removed" and
        // "broken" cases change it, so they test that the filter follows a change at run time.
        switch (how)
        {
            case "collision switched on later": joint.EnableCollision = true; break;
            case "joint removed": scene.DestroyImmediate(joint); break;
            // With a limit of zero, the load the joint already carries is enough to break it.
            case "joint broken": joint.BreakForce = 0f; break;
        }
        Run(scene, 10);
        Assert.Equal(collide, rec.Count("enter:Lower") > 0);
        if (how == "joint broken") Assert.Equal(1, rec.Count("break"));
    }

    [Theory]
    [InlineData(5f, true)]        // held at its 20° swing limit against a sideways pull of about 9.2 N·m
    [InlineData(15f, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void Joint_breaks_only_above_its_break_torque(float breakTorque, bool breaks)
    {
        // Gravity along +X pulls a hanging 1 m, 2 kg arm sideways; its cone stops it at 20°, so the limit carries
        // m g (L / 2) cos 20° ≈ 9.2 N·m while the socket carries the arm's weight of 19.6 N (no break force).
        using var scene = new Scene();
        // Gravity stays off for the first two steps and is then turned sideways, so the arm starts
        // at rest, hanging straight down from its anchor.
        scene.Physics.Gravity = Vector3.Zero;
        var arm = Box(scene, "Arm", new Vector3(0, 4, 0), new Vector3(0.2f, 1f, 0.2f), 2f);
        // Without angular drag, the swing limit alone has to balance the pull.
        arm.Rb().AngularDrag = 0f;
        var j = arm.AddComponent<CharacterJoint>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.Axis = Vector3.UnitY;
        j.Swing1Limit = new SoftJointLimit(20f);
        j.Swing2Limit = new SoftJointLimit(20f);
        j.BreakTorque = breakTorque;
        var rec = arm.AddComponent<EventRecorder>();
        Run(scene, 2);
        scene.Physics.Gravity = new Vector3(9.81f, 0, 0);
        Run(scene, 100);
        Assert.Equal(breaks, rec.Count("break") == 1);
        if (breaks)
        {
            // The event carries the torque: it exceeded its limit, the force had none.
            Assert.InRange(rec.BreakForces[0], breakTorque, 12f);
            Assert.Null(arm.GetComponent<CharacterJoint>());
        }
        else
        {
            Assert.Same(j, arm.GetComponent<CharacterJoint>());
            // The range surrounds the worked value: 2 × 9.81 × 0.5 × cos 20° ≈ 9.2 N·m.
            Assert.InRange(j.CurrentTorque.Length(), 8f, 10.5f);
            Assert.InRange(j.CurrentForce.Length(), 18f, 21f);
            // Both vectors point down the arm, so the angle is its tilt from hanging straight,
            // which should rest at the 20° limit.
            Assert.InRange(Vec3.Angle(-Vector3.UnitY, -arm.Transform.Up), 17f, 23f);
        }
    }

    [Fact]
    public void Joint_removed_at_run_time_frees_the_body_without_a_break_event()
    {
        var (scene, go, joint, rec) = HangingBody(10f, float.PositiveInfinity);
        Run(scene, 10);
        scene.DestroyImmediate(joint);
        Run(scene, 20);
        Assert.True(go.Transform.Position.Y < 4.5f);
        // Destroying the joint is not a break, so the recorder must have heard nothing at all.
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Break_force_changed_at_run_time_takes_effect_on_the_next_step()
    {
        var (scene, go, joint, rec) = HangingBody(10f, float.PositiveInfinity);
        Run(scene, 20);
        Assert.Empty(rec.Events);
        // The 98.1 N load is already above the new limit, so a single step must be enough to break
        // the joint.
        joint.BreakForce = 50f;
        Run(scene, 1);
        Assert.Equal(new[] { "break" }, rec.Events);
    }

    [Fact]
    public void Loaded_chain_loses_only_its_most_overloaded_joint_in_one_step()
    {
        // Three 10 kg links hang from the world: the joints carry about 294, 196 and 98 N.
        using var scene = new Scene();
        Rigidbody? above = null;
        var joints = new List<CharacterJoint>();
        for (int i = 0; i < 3; i++)
        {
            var link = Box(scene, "Link" + i, new Vector3(0, 10 - i, 0), new Vector3(0.3f, 1f, 0.3f), 10f);
            var j = link.AddComponent<CharacterJoint>();
            // The first link has no body above it and so hangs from the world; each later one is
            // joined to the link before it, at that link's lower end.
            j.ConnectedBody = above;
            j.Anchor = new Vector3(0, 0.5f, 0);
            joints.Add(j);
            above = link.Rb();
        }
        Run(scene, 20);
        // Both the top joint (294 N) and the middle one (196 N) are above 150 N, but only the top
        // one may go in this step. After that the chain falls freely and the middle joint is no
        // longer loaded.
        foreach (var j in joints) j.BreakForce = 150f;
        Run(scene, 1);
        Assert.True(joints[0].IsDestroyed, "the top joint carries the most");
        Assert.False(joints[1].IsDestroyed, "one joint per chain per step");
        Run(scene, 10);
        Assert.False(joints[1].IsDestroyed, "a falling chain carries no load");
    }

    [Fact]
    public void Limb_on_a_body_loses_one_joint_per_step_even_when_the_break_splits_it_off()
    {
        // A held pelvis with a two-link arm: the shoulder carries about 196 N, the wrist about 98 N.
        using var scene = new Scene();
        var pelvis = Box(scene, "Pelvis", new Vector3(0, 10, 0), new Vector3(0.4f), 10f);
        pelvis.Rb().IsKinematic = true;
        var upper = Box(scene, "UpperArm", new Vector3(0, 9, 0), new Vector3(0.2f, 1f, 0.2f), 10f);
        var shoulder = upper.AddComponent<CharacterJoint>();
        shoulder.ConnectedBody = pelvis.Rb();
        shoulder.Anchor = new Vector3(0, 0.5f, 0);
        var hand = Box(scene, "Hand", new Vector3(0, 8, 0), new Vector3(0.2f, 1f, 0.2f), 10f);
        var wrist = hand.AddComponent<CharacterJoint>();
        wrist.ConnectedBody = upper.Rb();
        wrist.Anchor = new Vector3(0, 0.5f, 0);
        Run(scene, 30);
        // Both joints are over 90 N in the same step. Once the shoulder goes, arm and hand are cut
        // off from the pelvis, yet the wrist must not count as a fresh chain and break as well.
        shoulder.BreakForce = 90f;
        wrist.BreakForce = 90f;
        Run(scene, 1);
        Assert.True(shoulder.IsDestroyed);
        Assert.False(wrist.IsDestroyed);
    }

    [Fact]
    public void Broken_joint_recreated_from_saved_settings_holds_again()
    {
        using var scene = new Scene();
        var parent = Box(scene, "Upper", new Vector3(0, 5, 0), new Vector3(0.5f), 5f);
        parent.Rb().IsKinematic = true;
        var child = Box(scene, "Lower", new Vector3(0, 4, 0), new Vector3(0.5f), 10f);
        var joint = child.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.Rb();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.Axis = new Vector3(0, 1, 0);
        joint.SwingAxis = new Vector3(1, 0, 0);
        joint.LowTwistLimit = new SoftJointLimit(-10f);
        joint.HighTwistLimit = new SoftJointLimit(15f);
        joint.Swing1Limit = new SoftJointLimit(20f);
        joint.Swing2Limit = new SoftJointLimit(30f);
        Run(scene, 10);
        // This was worked out from the poses: the child's anchor is at 4 + 0.5 = 4.5, which is 0.5
        // below the parent's centre at y = 5.
        var savedConnectedAnchor = joint.ConnectedAnchor;
        Assert.Equal(new Vector3(0, -0.5f, 0), savedConnectedAnchor, new Vec3Comparer(1e-3f));
        // Copied while the joint still exists, because the break below destroys it. The break
        // force is left out, so the new joint does not inherit the limit of 10 N.
        var saved = (joint.ConnectedBody, joint.Anchor, joint.Axis, joint.SwingAxis, joint.LowTwistLimit, joint.HighTwistLimit, joint.Swing1Limit, joint.Swing2Limit);

        joint.BreakForce = 10f;
        Run(scene, 1);
        Assert.Null(child.GetComponent<CharacterJoint>());
        Run(scene, 20);
        Assert.True(child.Transform.Position.Y < 3.5f, "the freed body fell");

        // Put the body back where it was and join it again from the saved settings.
        child.Transform.Position = new Vector3(0, 4, 0);
        // The fall left the body with downward speed, which would otherwise hit the new joint as
        // an extra load.
        child.Rb().Velocity = Vector3.Zero;
        var again = child.AddComponent<CharacterJoint>();
        again.ConnectedBody = saved.ConnectedBody;
        again.Anchor = saved.Anchor;
        // Switched off so that the saved connected anchor is the one used, not one derived from
        // the current poses.
        again.AutoConfigureConnectedAnchor = false;
        again.ConnectedAnchor = savedConnectedAnchor;
        again.Axis = saved.Axis;
        again.SwingAxis = saved.SwingAxis;
        again.LowTwistLimit = saved.LowTwistLimit;
        again.HighTwistLimit = saved.HighTwistLimit;
        again.Swing1Limit = saved.Swing1Limit;
        again.Swing2Limit = saved.Swing2Limit;
        Run(scene, 50);
        Assert.InRange(child.Transform.Position.Y, 3.9f, 4.1f);
        // The rebuilt joint must carry the full weight again, 10 × 9.81 = 98.1 N; position alone
        // would not show that.
        Assert.True(again.CurrentForce.Length() is > 90f and < 106f, $"force {again.CurrentForce.Length()} pos {child.Transform.Position}");
    }

    [Fact]
    public void Swing_limit_holds_a_pushed_limb_inside_its_cone()
    {
        using var scene = new Scene();
        scene.Physics.Gravity = Vector3.Zero;
        var arm = Box(scene, "Arm", new Vector3(0, 4, 0), new Vector3(0.2f, 1f, 0.2f), 2f);
        var j = arm.AddComponent<CharacterJoint>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.Axis = Vector3.UnitY;
        j.SwingAxis = Vector3.UnitX;
        j.Swing1Limit = new SoftJointLimit(30f);
        j.Swing2Limit = new SoftJointLimit(30f);
        Run(scene, 2);
        for (int i = 0; i < 100; i++)
        {
            // The push is applied at the arm's lower end, recomputed each step so that it follows
            // the arm as it swings.
            arm.Rb().AddForceAtPosition(new Vector3(0, 0, 200f), arm.Transform.TransformPoint(new Vector3(0, -0.5f, 0)));
            scene.Physics.Simulate(Step);
        }
        float tilt = Vec3.Angle(Vector3.UnitY, arm.Transform.Up);
        // The lower bound proves that the push really tilted the arm; the upper one lets the
        // solver overshoot the 30° limit by 6°.
        Assert.InRange(tilt, 15f, 36f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_keeps_a_hard_pulled_joint_within_its_distance(bool project)
    {
        using var scene = new Scene();
        scene.Physics.SubstepCount = 1; // a soft solve, so the pull stretches the joint
        var arm = Box(scene, "Arm", new Vector3(0, 5, 0), new Vector3(0.2f, 1f, 0.2f), 1f);
        var j = arm.AddComponent<CharacterJoint>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        // Set in both cases, so that the switch on the next line is the only difference between
        // them.
        j.ProjectionDistance = 0.005f;
        j.EnableProjection = project;
        Run(scene, 2);
        float maxStretch = 0f;
        for (int i = 0; i < 30; i++)
        {
            arm.Rb().AddForce(new Vector3(0, -20000f, 0));
            scene.Physics.Simulate(Step);
            // The anchor is fixed at y = 5.5 and the arm's top is 0.5 above its centre, so a
            // centre at 4.98 means a stretch of 0.02 m. The largest value over all steps counts,
            // as one bad step is a failure.
            maxStretch = MathF.Max(maxStretch, 5.5f - (arm.Transform.Position.Y + 0.5f));
        }
        // The unprojected run must stretch to more than twice the projection distance, which shows
        // that the pull is hard enough for the other case to mean something.
        if (project) Assert.InRange(maxStretch, 0f, 0.0055f);
        else Assert.True(maxStretch > 0.01f, $"without projection the joint stretches ({maxStretch})");
    }

    [Fact]
    public void Fixed_joint_keeps_two_bodies_together()
    {
        using var scene = new Scene();
        var a = Box(scene, "A", new Vector3(0, 5, 0), new Vector3(0.5f), 1f);
        var b = Box(scene, "B", new Vector3(1, 5, 0), new Vector3(0.5f), 1f);
        var j = b.AddComponent<FixedJoint>();
        j.ConnectedBody = a.Rb();
        Run(scene, 40);
        // Neither box is held, so this rules out a joint that pins them to the world; the distance
        // and angle below show that they kept their relative pose.
        Assert.True(a.Transform.Position.Y < 4f, "they fall together");
        Assert.InRange(Vector3.Distance(a.Transform.Position, b.Transform.Position), 0.98f, 1.02f);
        Assert.InRange(Quat.Angle(a.Transform.Rotation, b.Transform.Rotation), 0f, 1f);
    }
}

/// <summary>
/// Compares vectors by distance, so an expected anchor may differ from the solved one by up to the
/// tolerance, inclusive.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
    /// differently, so a constant is returned.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
