/*
 * Checks how BreakableBot decides which joints may break, read from the break forces it writes:
 * 8000 for breakable, infinity for unbreakable. Other tests cover broken limb groups, what Start
 * collects, pausing, launching and the gravity window. Each test builds its own RagdollFixture,
 * sets options before Start where Start or later calls depend on them, and then calls the body's
 * methods directly. No test here steps the game loop or the physics, so the timers move only by
 * the seconds handed to AdjustBreak and AdjustGravity.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Ragdoll;

public class BreakableBotTests
{
    private const float Inf = float.PositiveInfinity;

    [Theory]
    // left broken, right broken, break last hand -> left and right upper-arm forces
    // (a broken arm's intact upper segment may still break: only the last whole arm is protected)
    [InlineData(false, false, false, 8000f, 8000f)]
    [InlineData(true, false, false, 8000f, Inf)]   // the last remaining (right) arm stays unbreakable
    [InlineData(false, true, false, Inf, 8000f)]
    [InlineData(true, false, true, 8000f, 8000f)]  // unless the last hand may break too
    public void Last_remaining_arm_never_becomes_breakable(bool leftBroken, bool rightBroken, bool breakLastHand, float expectLeft, float expectRight)
    {
        using var f = new RagdollFixture();
        f.Bot.isBreakLastHand = breakLastHand;
        f.Start();
        // Holding first puts infinity on the joints, so an 8000 seen later can only come from the
        // second toggle.
        f.Bot.ToggleBreakable(false);
        // Only the lower segment breaks; the upper arm keeps its joint, and its force shows how
        // the toggle treated that arm.
        if (leftBroken) f.Break("LowerArmL");
        if (rightBroken) f.Break("LowerArmR");

        f.Bot.ToggleBreakable(true);

        Assert.Equal(8000f, f.Joint("Chest").BreakForce);
        Assert.Equal(8000f, f.Joint("ShinL").BreakForce);
        Assert.Equal(8000f, f.Joint("ThighR").BreakForce);
        Assert.Equal(expectLeft, f.Joint("UpperArmL").BreakForce);
        Assert.Equal(expectRight, f.Joint("UpperArmR").BreakForce);
    }

    [Fact]
    public void With_both_arms_broken_their_intact_segments_keep_their_force()
    {
        using var f = new RagdollFixture();
        f.Start();
        f.Bot.ToggleBreakable(false);
        f.Break("LowerArmL");
        f.Break("LowerArmR");
        f.Bot.ToggleBreakable(true);
        // Here neither arm is whole. With one arm broken its upper segment would get 8000, but
        // with both broken the toggle leaves the infinity from the hold in place on either side,
        // while the head still changes.
        Assert.Equal(Inf, f.Joint("UpperArmL").BreakForce);
        Assert.Equal(Inf, f.Joint("UpperArmR").BreakForce);
        Assert.Equal(8000f, f.Joint("Head").BreakForce);
    }

    [Fact]
    public void Holding_makes_every_intact_segment_unbreakable_the_protected_last_arm_included()
    {
        using var f = new RagdollFixture();
        f.Start();
        f.Bot.ToggleBreakable(true);
        f.Break("LowerArmL");
        // The hold comes after the toggle that wrote 8000, so it has to raise those joints again
        // and not merely leave them alone.
        f.Bot.ToggleBreakable(false);
        f.Bot.ForAllBodyParts(p => { if (!p.isBroken) Assert.Equal(Inf, p.Joint!.BreakForce); });
        // Letting go again: everything but the last whole arm may break.
        f.Bot.ToggleBreakable(true);
        Assert.Equal(8000f, f.Joint("UpperArmL").BreakForce);
        Assert.Equal(Inf, f.Joint("UpperArmR").BreakForce);
        Assert.Equal(Inf, f.Joint("LowerArmR").BreakForce);
    }

    [Fact]
    public void A_launch_during_a_no_break_window_replaces_its_length()
    {
        using var f = new RagdollFixture();
        f.Start();
        f.Bot.ToggleBreakable(true);
        // A zero push still opens the no-break window and makes the joints unbreakable at once.
        f.Bot.Launch(Vector3.Zero, 0.2f);
        Assert.Equal(Inf, f.Joint("ShinL").BreakForce);
        f.Bot.Launch(Vector3.Zero, 1.5f); // longer
        // The second launch sets the timer to 1.5. After 1 second 0.5 is left, so the toggle is
        // still refused; 0.6 more ends the window. Had the first 0.2 stayed, the toggle would
        // already work here, and had the two been added up to 1.7, it would still be refused at
        // the end.
        f.Bot.AdjustBreak(1f);
        f.Bot.ToggleBreakable(true);
        Assert.Equal(Inf, f.Joint("ShinL").BreakForce);
        f.Bot.AdjustBreak(0.6f);
        f.Bot.ToggleBreakable(true);
        Assert.Equal(8000f, f.Joint("ShinL").BreakForce);
    }

    [Fact]
    public void Unbreakable_body_and_no_break_window_block_changes()
    {
        using var f = new RagdollFixture();
        f.Bot.isUnbreakable = true;
        f.Start();
        // 123 is neither of the two values the body writes, so any write to this joint would show.
        f.Joint("Chest").BreakForce = 123f;
        f.Bot.ToggleBreakable(true);
        Assert.Equal(123f, f.Joint("Chest").BreakForce);

        using var g = new RagdollFixture();
        g.Start();
        // The window does two things: it writes infinity immediately, and it makes ToggleBreakable
        // do nothing until more than 0.5 seconds have been handed to AdjustBreak.
        g.Bot.SetUnbreakable(0.5f);
        Assert.Equal(Inf, g.Joint("Chest").BreakForce);
        g.Bot.ToggleBreakable(true);
        Assert.Equal(Inf, g.Joint("Chest").BreakForce);
        g.Bot.AdjustBreak(0.6f);
        g.Bot.ToggleBreakable(true);
        Assert.Equal(8000f, g.Joint("Chest").BreakForce);
    }

    [Fact]
    public void Level_end_makes_every_joint_breakable_once_even_for_an_unbreakable_body()
    {
        using var f = new RagdollFixture();
        var level = f.Scene.CreateObject("Level").AddComponent<Level>();
        f.Bot.isUnbreakable = true;
        f.Start(level: level);
        // Set by hand after Start, so that the 8000 found below must come from the end of the
        // level.
        f.Bot.ForAllBodyParts(p => p.Joint!.BreakForce = Inf);

        // While the level is still running, AdjustBreak leaves an unbreakable body as it is.
        f.Bot.AdjustBreak(0.02f);
        Assert.Equal(Inf, f.Joint("ShinR").BreakForce);

        level.LoseLevel();
        f.Bot.AdjustBreak(0.02f);
        Assert.True(f.Bot.BreakAdjusted);
        f.Bot.ForAllBodyParts(p => Assert.Equal(8000f, p.Joint!.BreakForce));

        // BreakAdjusted is now set, so a further call must not write again: the odd value 5 would
        // turn back into 8000 if it did.
        f.Joint("ShinR").BreakForce = 5f;
        f.Bot.AdjustBreak(0.02f);
        Assert.Equal(5f, f.Joint("ShinR").BreakForce);
    }

    [Fact]
    public void Groups_report_broken_and_main_body_moves_to_the_chest_with_the_spine()
    {
        using var f = new RagdollFixture();
        f.Start();
        // The group flags and MainRb are read only after CheckIsBroken, which is called again once
        // parts have broken.
        f.Bot.CheckIsBroken();
        Assert.False(f.Bot.IsAnyBodyPartBroken());
        Assert.Same(f.Bot.RootRb, f.Bot.MainRb);
        Assert.Same(f.Rb("LowerArmL"), f.Bot.LeftHandRb);

        // The chest's joint is the spine. When it goes, MainRb changes from the root body to the
        // chest.
        f.Break("Chest");
        f.Break("UpperArmR");
        f.Bot.CheckIsBroken();
        Assert.True(f.Bot.isSpineBroken);
        Assert.True(f.Bot.isRightArmBroken);
        Assert.False(f.Bot.isLeftArmBroken);
        Assert.Same(f.Bot.ChestRb, f.Bot.MainRb);
        Assert.True(f.Bot.IsAnyBodyPartBroken());
    }

    [Fact]
    public void Start_collects_bodies_with_colliders_and_adds_handlers()
    {
        using var f = new RagdollFixture(headHasCollider: false);
        // Switched off before Start, because the lists of bodies are filled there and an inactive
        // part must be left out.
        f.Parts["ShinL"].SetActive(false);
        f.Start();

        Assert.DoesNotContain(f.Rb("Head"), f.Bot.PartsRb);
        Assert.Null(f.Parts["Head"].GetComponent<BotCollision>());
        Assert.DoesNotContain(f.Rb("ShinL"), f.Bot.PartsRb);
        // The order matters: the chest leads PartsRb, and AllRb is the same set with the root body
        // added at the end.
        Assert.Equal(f.Rb("Chest"), f.Bot.PartsRb[0]);
        Assert.Same(f.Bot.RootRb, f.Bot.AllRb[^1]);
        Assert.Equal(f.Bot.PartsRb.Count + 1, f.Bot.AllRb.Count);
        Assert.NotNull(f.Parts["Chest"].GetComponent<BotCollision>());
        Assert.Null(f.Parts["Pelvis"].GetComponent<BotCollision>());
        // Having no collider costs the head its collision handler and its place in PartsRb, but
        // not its joint-break handler.
        Assert.NotNull(f.Parts["Head"].GetComponent<BotJointBreak>());
        Assert.NotNull(f.Bot.CoreBodyParts[0].JointData);
        Assert.True(f.Bot.AllRbDefaultPose.ContainsKey(f.Bot.RootRb!));
    }

    [Fact]
    public void Spine_break_detaches_the_pelvis_half_and_other_breaks_their_own_tree()
    {
        using var f = new RagdollFixture();
        f.Start();
        // The first core part holds the spine joint. Its break sends away the pelvis and both legs
        // and not the chest, even though the joint sits on the chest.
        var spine = f.Bot.CoreBodyParts[0].botJointBreak!;
        var names = spine.LinkedTransforms.Select(t => t.GameObject.Name).ToHashSet();
        Assert.Contains("Pelvis", names);
        Assert.Contains("ShinL", names);
        Assert.Contains("ThighR", names);
        Assert.DoesNotContain("Chest", names);

        var arm = f.Bot.LeftArmBodyParts[0].botJointBreak!;
        // Compared as a sequence, so the broken segment must come before the one hanging from it.
        Assert.Equal(new[] { "UpperArmL", "LowerArmL" }, arm.LinkedTransforms.Select(t => t.GameObject.Name));

        arm.OnJointBreak(10000f);
        Assert.Equal("Untagged", f.Parts["LowerArmL"].Tag);
        arm.ReTag();
        Assert.Equal("Player", f.Parts["LowerArmL"].Tag);
    }

    [Theory]
    [InlineData(2000f, 0.1f)]
    [InlineData(10000f, 0.25f)]
    [InlineData(20000f, 0.3f)]
    public void Joint_break_sound_grows_with_force(float force, float volume)
    {
        Assert.Equal(volume, BreakableBot.JointBreakVolume(force), 5);
    }

    [Fact]
    public void Pause_then_resume_restores_the_measured_velocities()
    {
        using var f = new RagdollFixture();
        f.Start();
        var chest = f.Rb("Chest");
        chest.Velocity = new Vector3(10, 5, 40);
        chest.AngularVelocity = new Vector3(1, 2, 3);

        f.Bot.TogglePauseRb(true, 1f);
        // Pausing leaves a fifth of the speed: (10, 5, 40) becomes (2, 1, 8). The full speed is
        // remembered for the resume.
        Assert.Equal(new Vector3(2, 1, 8), chest.Velocity);
        Assert.Equal(40f, chest.Drag);
        Assert.False(chest.UseGravity);

        f.Bot.TogglePauseRb(false, 1f);
        // A second resume in a row must change nothing, neither the speeds nor drag and gravity.
        f.Bot.TogglePauseRb(false, 1f);
        Assert.Equal(new Vector3(10, 5, 40), chest.Velocity);
        Assert.Equal(new Vector3(1, 2, 3), chest.AngularVelocity);
        Assert.Equal(0f, chest.Drag);
        Assert.True(chest.UseGravity);
    }

    [Fact]
    public void Resume_with_multiplier_0_keeps_the_slowed_velocities()
    {
        using var f = new RagdollFixture();
        f.Start();
        var chest = f.Rb("Chest");
        chest.Velocity = new Vector3(10, 0, 0);
        f.Bot.TogglePauseRb(true, 1f);
        f.Bot.TogglePauseRb(false, 0f);
        // A multiplier of 0 does not stop the body: the speed is neither scaled to zero nor put
        // back to 10, but stays at the paused 2.
        Assert.Equal(new Vector3(2, 0, 0), chest.Velocity);
    }

    [Fact]
    public void Launch_opens_windows_zeroes_vertical_speed_and_kicks_the_pelvis()
    {
        using var f = new RagdollFixture();
        f.Start();
        // A long window is opened first to show that a launch also shortens it: 5 seconds become
        // 0.2.
        f.Bot.SetUnbreakable(5f);
        var shin = f.Rb("ShinL");
        shin.Velocity = new Vector3(1, -20, 3);

        f.Bot.Launch(new Vector3(0, 0, 30), 0.2f);

        Assert.Equal(0.2f, f.Bot.NoBreakTimer, 5);
        Assert.Equal(BreakableBot.NOGRAV_TIME, f.Bot.NoGravityTimer, 5);
        // Only the vertical part is cleared, here the fall of 20; the sideways and forward speeds
        // stay.
        Assert.Equal(new Vector3(1, 0, 3), shin.Velocity);
        // The push acts as an impulse, so the speed gained is 30 divided by the root body's mass.
        Assert.Equal(30f / f.Bot.RootRb!.Mass, f.Bot.RootRb.Velocity.Z, 3);
    }

    [Fact]
    public void Gravity_returns_on_the_call_that_ends_the_window()
    {
        using var f = new RagdollFixture();
        f.Start();
        // Three steps of 0.02 take the timer from 0.05 to 0.03, 0.01 and -0.01, so the third call
        // is the one that gives gravity back.
        f.Bot.SetNoGravityTime(0.05f);
        f.Bot.AdjustGravity(0.02f);
        Assert.False(f.Rb("Chest").UseGravity);
        f.Bot.AdjustGravity(0.02f);
        Assert.False(f.Rb("Chest").UseGravity);
        f.Bot.AdjustGravity(0.02f);
        Assert.True(f.Rb("Chest").UseGravity);
        // Switched off by hand to show that the return happens once and is not repeated by later
        // calls.
        f.Rb("Chest").UseGravity = false;
        f.Bot.AdjustGravity(0.02f); // timer negative: nothing changes any more
        Assert.False(f.Rb("Chest").UseGravity);
    }

    [Fact]
    public void Kill_twice_screams_once()
    {
        using var f = new RagdollFixture();
        f.Bot.DeadScreamClip = Torvane.Tests.Game.Hero.AudioProbe.Clip("scream");
        f.Start();
        f.Bot.Kill();
        f.Bot.Kill();
        Assert.True(f.Bot.isDead);
        Assert.Equal(1, f.Bot.CrashAudioSource!.OneShots());
    }
}
