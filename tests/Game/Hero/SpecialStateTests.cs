/*
 * Checks the states that override normal play: death, revive, restoring one part, the start
 * freeze, forced hook and retract, the unbreakable window, and both kinds of zip line. Two clocks
 * matter here: GameLoop ticks run the scene's routines and component starts, while
 * HeroFixture.Frame_ feeds the hero one frame of finger input, and some tests need both in step.
 * Forces are checked by calling ManualFixedUpdate or PullPID directly. Sounds are counted with
 * AudioProbe clips, which shows that a step ran and ran once.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Hero;

public class SpecialStateTests
{
    /// <summary>
    /// Moves only the scene's clock, without finger input. Progress lives in the scene and not in
    /// the loop object, so several calls in a row continue one timeline.
    /// </summary>
    private static void RunFrames(HeroFixture f, float seconds)
    {
        var loop = new GameLoop(f.Scene);
        for (float t = 0; t < seconds; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
    }

    /// <summary>Breaks a segment's joint the way the physics does: the break handler runs (untagging the pieces), then the joint goes.</summary>
    private static void BreakLikePhysics(HeroFixture f, string segment)
    {
        // Body.Break alone leaves the tags as they were, so tests that look at tags break joints
        // through here.
        f.Body.Parts[segment].GetComponent<BotJointBreak>()!.OnJointBreak(9000f);
        f.Body.Break(segment);
    }

    [Fact]
    public void Killing_a_dead_hero_does_not_end_the_level_again()
    {
        using var f = new HeroFixture();
        // A clip of its own lets the scream be counted apart from other sounds.
        f.Body.Bot.DeadScreamClip = AudioProbe.Clip("scream");
        f.Player.Kill();
        Assert.True(f.Player.IsDead);
        Assert.True(f.Level.End);
        Assert.False(f.Level.Cleared);
        f.Level.Revive(); // a level that went on (as after a revive offer) must not be ended by a second death call
        f.Player.Kill();
        // The frame runs the hero's own checks once more; they must not end the revived level
        // either.
        f.Frame_(false);
        Assert.False(f.Level.End);
        Assert.Equal(1, f.Crash.OneShots(f.Body.Bot.DeadScreamClip));
    }

    [Fact]
    public void Revive_reassembles_the_body_rejoins_broken_limbs_and_clears_death_after_the_timeline()
    {
        using var f = new HeroFixture(p => p.Restore.tuning.ReviveCompleteClip = AudioProbe.Clip("revived"));
        // One segment of each arm, which is enough to kill the hero on the next frame.
        BreakLikePhysics(f, "LowerArmL");
        BreakLikePhysics(f, "UpperArmR");
        f.Frame_(false);
        Assert.True(f.Player.IsDead);
        Assert.True(f.Level.End);
        Assert.Equal("Untagged", f.Body.Parts["LowerArmL"].Tag);
        Assert.Equal("Untagged", f.Body.Parts["LowerArmR"].Tag); // the lower arm went with the upper one
        // The loose arm is moved and turned, and the pelvis is tipped over, so that the reassembly
        // has something to undo; pieces still in place would pass without any work.
        f.Body.Parts["LowerArmL"].Transform.Position += new Vector3(5, -3, 2);
        f.Body.Parts["LowerArmL"].Transform.LocalRotation = Quat.Euler(60, 0, 30);
        f.Body.Parts["Pelvis"].Transform.LocalRotation = Quat.Euler(0, 0, 90);
        var chest = f.Body.Rb("Chest");
        chest.Velocity = new Vector3(0, 0, 50);

        f.Player.Revive(new Vector3(0, 50, 0));
        Assert.False(f.Level.End);
        Assert.True(f.Player.IsDead); // alive again only once the body is whole
        Assert.Equal(40f, chest.Drag); // paused
        // The pause divides the velocity by five: 50 becomes 10.
        Assert.Equal(10f, chest.Velocity.Z, 3);
        Assert.Equal(1, f.Crash.OneShots(f.Player.SlowMotion.tuning.SlowdownClip!));

        // The timeline is eased out-expo as a whole: the pelvis, moved in its first second, is there within 0.2 s.
        RunFrames(f, 0.25f);
        Assert.Equal(50f, f.Body.Parts["Pelvis"].Transform.Position.Y, 2);
        Assert.Equal(0, f.Crash.OneShots(f.Player.SlowMotion.tuning.SpeedupClip!));
        RunFrames(f, 0.15f);
        Assert.Equal(1, f.Crash.OneShots(f.Player.SlowMotion.tuning.SpeedupClip!)); // at 1.4 s of timeline, 0.35 s of time
        // The runs add up to 0.25 + 0.15 + 1.45 = 1.85 s here, and the last one reaches 2.1 s. The
        // end of the revive must fall between the two.
        RunFrames(f, 1.45f);
        Assert.True(f.Player.IsDead);               // still reassembling at 1.85 s
        Assert.True(f.Player.IsAnyBodyPartBroken());
        RunFrames(f, 0.25f);

        Assert.False(f.Player.IsDead);
        Assert.False(f.Player.IsAnyBodyPartBroken());
        Assert.NotNull(f.Body.Parts["UpperArmR"].GetComponent<CharacterJoint>());
        // A broken joint is gone for good, so the revive adds a new one. The body part must point
        // to that new joint, or later checks would still see the limb as broken.
        Assert.Same(f.Body.Parts["UpperArmR"].GetComponent<CharacterJoint>(), f.Body.Bot.RightArmBodyParts[0].Joint);
        Assert.Same(f.Body.Rb("Chest"), f.Body.Bot.RightArmBodyParts[0].Joint!.ConnectedBody);
        foreach (var name in new[] { "UpperArmL", "LowerArmL", "UpperArmR", "LowerArmR" })
            Assert.Equal("Player", f.Body.Parts[name].Tag);
        // Back at its resting offset from the upper arm, in spite of the shift made above.
        Assert.Equal(new Vector3(0, -0.3f, 0), f.Body.Parts["LowerArmL"].Transform.LocalPosition);
        Assert.True(Quat.Angle(Quaternion.Identity, f.Body.Parts["LowerArmL"].Transform.LocalRotation) < 0.1f);
        Assert.True(Quat.Angle(Quaternion.Identity, f.Body.Parts["Pelvis"].Transform.LocalRotation) < 0.1f); // turned back, left where it was put
        Assert.Equal(50f, f.Body.Parts["Pelvis"].Transform.Position.Y, 2);
        Assert.Equal(0f, chest.Drag); // resumed with multiplier 0: the slowed velocity stays
        Assert.Equal(10f, chest.Velocity.Z, 3);
        Assert.Equal(0f, f.Body.Bot.NoGravityTimer);
        // Counts all sounds, so one played twice or an unexpected one fails too.
        Assert.Equal(3, f.Crash.OneShots()); // slow-down, speed-up, revive complete
    }

    [Fact]
    public void Revive_with_every_joint_intact_still_plays_the_timeline_and_re_tags_the_body()
    {
        using var f = new HeroFixture(p => p.Restore.tuning.ReviveCompleteClip = AudioProbe.Clip("revived"));
        // Kills without breaking anything, so no joint needs to be rebuilt.
        f.Player.Kill();
        // Untagged by hand, since no break handler has run to do it.
        f.Body.Parts["ShinR"].Tag = "Untagged";
        f.Player.Revive(new Vector3(3, 20, 7));
        // 13 frames: the timeline stands in the 0.1 s gap after the pelvis and chest moves, before the limbs follow.
        for (int i = 0; i < 13; i++) new GameLoop(f.Scene).Tick(HeroFixture.Frame);
        // The revive point is meant for the pelvis; the chest belongs one unit above it, so Y 20
        // becomes 21.
        Assert.True(Vector3.Distance(new Vector3(3, 21, 7), f.Body.Parts["Chest"].Transform.Position) < 1e-3f,
            $"chest at {f.Body.Parts["Chest"].Transform.Position}");
        // With the 13 frames before it (about 0.22 s) this comes to some 2.07 s, past the end of
        // the timeline.
        RunFrames(f, 1.85f);
        Assert.False(f.Player.IsDead);
        Assert.Equal("Player", f.Body.Parts["ShinR"].Tag);
        Assert.Equal(new Vector3(3, 20, 7), f.Body.Parts["Pelvis"].Transform.Position);
        Assert.Equal(3, f.Crash.OneShots()); // slow-down, speed-up, revive complete (the fixture has no scream)
        Assert.False(f.Level.End);
    }

    /// <summary>
    /// The group to restore follows a fixed order, not the order of damage: with ShinL broken first
    /// and UpperArmL second, the left arm is still the one rejoined. The lengths scale with d: 1.4
    /// x 0.4 = 0.56 s, or 2 x 0.4 = 0.8 s when the pelvis and chest have to move first.
    /// </summary>
    [Theory]
    // broken segments -> the one group restored; whether the pelvis and chest move; timeline length with d = 0.4 s
    [InlineData("LowerArmR", "RightArm", false, 0.56f)]
    [InlineData("LowerArmR,ShinL", "RightArm", false, 0.56f)]
    [InlineData("ShinL,UpperArmL", "LeftArm", false, 0.56f)]
    [InlineData("ThighR,Head", "Core", false, 0.56f)]  // the core without its spine broken: no pelvis moves
    [InlineData("Chest,ShinR", "Core", true, 0.8f)]    // the spine: pelvis and chest are brought to the point first
    [InlineData("ShinR,ThighL", "LeftLeg", false, 0.56f)]
    public void Restoring_one_part_rejoins_only_the_first_broken_group(string broken, string group, bool pelvisMoves, float length)
    {
        using var f = new HeroFixture(p => p.Restore.tuning.ReviveCompleteClip = AudioProbe.Clip("revived"));
        var bot = f.Body.Bot;
        var groups = new Dictionary<string, List<BreakableBot.BodyPart>>
        {
            ["LeftArm"] = bot.LeftArmBodyParts, ["RightArm"] = bot.RightArmBodyParts, ["Core"] = bot.CoreBodyParts,
            ["LeftLeg"] = bot.LeftLegBodyParts, ["RightLeg"] = bot.RightLegBodyParts,
        };
        foreach (var name in broken.Split(',')) BreakLikePhysics(f, name);
        // Recorded before the restore, so the check at the end covers just the groups that were
        // really broken.
        var brokenBefore = groups.Where(g => bot.IsBodyPartBroken(g.Value)).Select(g => g.Key).ToList();
        var pelvis = f.Body.Parts["Pelvis"].Transform.Position;
        var rootPos = new Vector3(0, 99, 0);
        bool done = false;

        f.Player.RestoreOnePart(0.4f, rootPos, () => done = true);
        // This 99 is the timer's value while the restore runs and has nothing to do with the
        // height in rootPos. It returns to 0 when the part is done.
        Assert.Equal(99f, bot.NoGravityTimer);
        // The end is bracketed to 0.05 s on either side: for a length of 0.56 s, not done at 0.51
        // s and done at 0.61 s.
        RunFrames(f, length - 0.05f);
        Assert.False(done);
        RunFrames(f, 0.1f);

        Assert.True(done);
        Assert.Equal(0f, bot.NoGravityTimer);
        // The chosen group must be whole and each other broken group must still be broken.
        foreach (var name in brokenBefore)
            Assert.Equal(name != group, bot.IsBodyPartBroken(groups[name]));
        foreach (var part in groups[group]) Assert.Equal("Player", part.Obj!.Tag);
        // Only a broken spine takes the body to rootPos; otherwise the pelvis has to stay where it
        // was.
        var expectedPelvis = pelvisMoves ? rootPos : pelvis;
        Assert.True(Vector3.Distance(expectedPelvis, f.Body.Parts["Pelvis"].Transform.Position) < 0.01f,
            $"pelvis at {f.Body.Parts["Pelvis"].Transform.Position}");
        Assert.Equal(1, f.Crash.OneShots(f.Player.SlowMotion.tuning.SpeedupClip!));
        Assert.Equal(3, f.Crash.OneShots());
    }

    [Fact]
    public void A_hero_frozen_at_start_hangs_still_until_its_first_pull()
    {
        using var f = new HeroFixture(p => p.isFreezeAtStart = true);
        Assert.True(f.Player.isFreeze);
        Assert.True(f.Body.Rb("Chest").IsKinematic);
        f.Frame_(true);
        Assert.False(f.Body.Rb("Chest").IsKinematic); // the first press lets go of the bodies
        Assert.True(f.Player.isFreeze);
        // Twenty frames are about 0.33 s, just over the 0.3 s pull delay. The freeze ends with the
        // pull, not with the press.
        for (int i = 0; i < 20; i++) f.Frame_(true);  // past the pull delay
        Assert.False(f.Player.isFreeze);
        Assert.Equal(0f, f.Body.Rb("Chest").Drag);
    }

    [Fact]
    public void A_forced_hook_keeps_the_rope_held_without_a_finger()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        var hook = f.Player.CurrentHook;
        f.Player.SetForcedHook();
        // Half a second without a finger: the throw timer must run on as if it were held, and the
        // retract timer must not start.
        for (int i = 0; i < 30; i++) f.Frame_(false);
        Assert.Same(hook, f.Player.CurrentHook);
        Assert.True(f.Player.HookThrowTimer > 0.4f);
        Assert.Equal(0f, f.Player.HookRetractTimer);
    }

    [Fact]
    public void Zip_line_pull_goal_slides_from_the_hand_to_the_target()
    {
        using var f = new HeroFixture(p => p.isNewZipline = true);
        var rb = f.Player.CurrentHook!.PullRb!;
        // Stops the hand, so that its own motion adds nothing to the result.
        rb.Velocity = Vector3.Zero;
        var before = f.Player.Swing.integralError;
        // The fourth argument is the progress of the slide: 0 puts the goal on the hand itself,
        // and 0.5 puts it halfway along the 10 units, 5 away.
        f.Player.Swing.PullPID(rb, rb.Position + new Vector3(0, 0, 10), 6000f, 0f, 0.02f);
        Assert.Equal(before, f.Player.Swing.integralError); // no progress yet: the goal is the hand itself
        f.Player.Swing.PullPID(rb, rb.Position + new Vector3(0, 0, 10), 6000f, 0.5f, 0.02f);
        Assert.Equal(0.1f, f.Player.Swing.integralError.Z, 4);  // error 5 units x 0.02 s
    }

    [Fact]
    public void After_a_forced_retract_a_finger_that_stayed_down_aims_anew()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        var first = f.Player.CurrentHook!.NextTarget;
        f.Player.SetForcedRetract(0.3f);
        var loop = new GameLoop(f.Scene);
        // 24 frames are 0.4 s, longer than the forced retract of 0.3 s. Each round moves the
        // scene's clock first and then reports the finger as down, so it is never lifted.
        for (int i = 0; i < 24; i++)
        {
            loop.Tick(HeroFixture.Frame); // the forced retract's timer runs in the scene's routines
            f.Frame_(true);
            // Checked only up to a quarter of a second, leaving a margin before the 0.3 s are
            // over.
            if (i < 15) Assert.True(f.Player.isForcedRetract);
        }
        Assert.False(f.Player.isForcedRetract);
        // A new target means that the held finger counted as a fresh press once the retract had
        // ended.
        Assert.NotSame(first, f.Player.CurrentHook!.NextTarget);
        Assert.True(f.Player.CurrentHook.NextTarget!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_forced_retract_while_one_runs_lasts_its_own_full_duration()
    {
        using var f = new HeroFixture();
        var loop = new GameLoop(f.Scene);
        f.Frame_(true);
        f.Player.SetForcedRetract(0.5f);
        for (int i = 0; i < 18; i++) loop.Tick(HeroFixture.Frame); // 0.3 s
        // The first retract would end at 0.5 s and this one at 0.8 s. Starting it has to put an
        // end to the older timer, or that would clear the flag early.
        f.Player.SetForcedRetract(0.5f);
        for (int i = 0; i < 24; i++) loop.Tick(HeroFixture.Frame); // 0.7 s: the first one would have ended by now
        Assert.True(f.Player.isForcedRetract);
        for (int i = 0; i < 8; i++) loop.Tick(HeroFixture.Frame);  // 0.83 s: the second has ended
        Assert.False(f.Player.isForcedRetract);
    }

    [Fact]
    public void An_unbreakable_window_keeps_the_joints_whole_through_released_frames_until_it_ends()
    {
        using var f = new HeroFixture();
        var joint = f.Body.Joint("UpperArmL");
        f.Player.SetUnbreakable(0.5f);
        for (int i = 0; i < 18; i++) f.Frame_(false); // 0.3 s let go: normally breakable at once
        // An infinite break force means that no load can break the joint.
        Assert.Equal(float.PositiveInfinity, joint.BreakForce);
        // 0.6 s in all, past the window of 0.5 s, so the bot's normal break force must be back.
        for (int i = 0; i < 18; i++) f.Frame_(false);
        Assert.Equal(f.Body.Bot.JointBreakForce, joint.BreakForce);
    }

    [Theory]
    // drag -> gravity on every part (only a drag of exactly 0 gives gravity back)
    [InlineData(0f, true)]
    [InlineData(0.75f, false)]
    [InlineData(40f, false)]
    public void Setting_the_drag_of_every_part_switches_gravity_with_it(float drag, bool gravity)
    {
        using var f = new HeroFixture();
        f.Player.SetDragInVitalRb(drag);
        Assert.All(f.Player.AllRb!, rb =>
        {
            Assert.Equal(drag, rb.Drag);
            Assert.Equal(gravity, rb.UseGravity);
        });
    }

    [Fact]
    public void Damping_divides_every_part_s_velocities_and_the_hook_follows_a_world_shift()
    {
        using var f = new HeroFixture();
        // One physics step builds the bodies before velocities are set on them.
        f.Scene.Physics.Simulate(HeroFixture.Step);
        foreach (var rb in f.Player.AllRb!)
        {
            rb.Velocity = new Vector3(4, -8, 12);
            rb.AngularVelocity = new Vector3(2, 0, -2);
        }
        // Dividing by 4 turns (4, -8, 12) into (1, -2, 3), and the spin (2, 0, -2) into (0.5, 0,
        // -0.5).
        f.Player.DampVelocity(4f);
        Assert.All(f.Player.AllRb!, rb =>
        {
            Assert.True(Vector3.Distance(new Vector3(1, -2, 3), rb.Velocity) < 1e-3f, $"{rb.Name} {rb.Velocity}");
            Assert.True(Vector3.Distance(new Vector3(0.5f, 0, -0.5f), rb.AngularVelocity) < 1e-3f);
        });

        f.Frame_(true);
        var end = f.Player.CurrentHook!.HookEnd!;
        var before = end.Position;
        // A thrown head hangs in the level and not on the hero, so a shift of the world has to
        // move it separately: 100 units back along Z.
        f.Player.RepositionHook(100f);
        Assert.Equal(before - new Vector3(0, 0, 100), end.Position);
    }

    /// <summary>A hero holding a rope, with a zip line of the older kind in the scene started as the game starts it.</summary>
    private static (HeroFixture f, Zipline line, Transform point) OnOlderZipline(bool isAlwaysHook, float zipPullStrength = -1f)
    {
        var f = new HeroFixture();
        var line = f.Scene.CreateObject("Zipline").AddComponent<Zipline>();
        line.isAlwaysHook = isAlwaysHook;
        line.zipPullStrength = zipPullStrength;
        // Set to the wrong kind on purpose, so that the tests can see the line's start correct it.
        f.Player.isNewZipline = true;
        new GameLoop(f.Scene).Tick(HeroFixture.Frame); // the line's start tells the hero which kind is present
        // The press has to come before the attachment: the ride needs a thrown hook, and its
        // target is what the tests watch on release.
        f.Frame_(true);
        var point = f.Player.CurrentHook!.NextTarget!;
        f.Player.SetHookOnZipline(f.Scene.CreateObject("FrictionZone").Transform, line);
        return (f, line, point);
    }

    [Fact]
    public void An_always_hook_zip_line_keeps_the_hook_after_release()
    {
        var (f, _, point) = OnOlderZipline(isAlwaysHook: true);
        Assert.False(f.Player.isNewZipline);
        Assert.True(f.Player.isForcedHook);
        var ride = f.Player.HookOnZipline;
        // Called directly, because with a forced hook a lifted finger would not lead to a retract.
        f.Player.Hooks.RetractHook(f.Player.CurrentHook);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.Same(ride, f.Player.HookOnZipline);
    }

    [Fact]
    public void An_ordinary_zip_line_lets_go_on_release_with_drag_and_gravity_back()
    {
        var (f, _, point) = OnOlderZipline(isAlwaysHook: false);
        Assert.False(f.Player.isForcedHook);
        // Puts the hero in the state of a ride, with drag and without gravity, so that the release
        // has something to restore.
        f.Player.SetDragInVitalRb(5f);
        // Capture starts just before the release, so exactly one entry is expected from it.
        using var log = Log.Capture();
        f.Frame_(false);
        Assert.Null(f.Player.HookOnZipline);
        Assert.False(point.GameObject.ActiveSelf);
        Assert.Equal(0f, f.Body.Rb("Chest").Drag);
        Assert.True(f.Body.Rb("Chest").UseGravity);
        Assert.Equal([Player.ZiplineNullLog], log.Entries.Select(e => e.Text));
    }

    [Theory]
    // the line's pull strength as set in the scene -> force factor used (negative: the hero's hookSpeed)
    [InlineData(-1f, 6000f)]
    [InlineData(250f, 250f)]
    public void The_older_zip_line_pulls_the_hand_towards_the_attach_point_with_its_strength(float setStrength, float factor)
    {
        var (f, line, _) = OnOlderZipline(isAlwaysHook: false, zipPullStrength: setStrength);
        // The line's start replaces a negative strength with the hero's hookSpeed of 6000 and
        // leaves a positive one alone.
        Assert.Equal(factor, line.zipPullStrength);
        var pull = f.Player.CurrentHook!.PullRb!;
        f.Scene.Physics.Simulate(HeroFixture.Step); // builds the bodies so that forces can be added
        // Places the attach point at a known offset from the hand, which makes the expected force
        // easy to work out.
        f.Player.HookOnZipline!.Position = pull.Position + new Vector3(0, 2, 3);
        // Clears what earlier steps left, so only the force of the next update is measured.
        pull.PendingForce = Vector3.Zero;
        f.Player.ManualFixedUpdate(HeroFixture.Step, true, new Vector2(0.5f, 0.5f));
        // Offset x factor x step: with a factor of 250, the Z part is 3 x 250 = 750 times the
        // step.
        var expected = new Vector3(0, 2, 3) * factor * HeroFixture.Step;
        Assert.Equal(expected.Y, pull.PendingForce.Y, 2);
        Assert.Equal(expected.Z, pull.PendingForce.Z, 2);
    }

    [Fact]
    public void Letting_go_on_the_newer_zip_line_ends_the_ride_on_its_root()
    {
        using var f = new HeroFixture();
        var root = f.Scene.CreateObject("ZipLineRoot").AddComponent<ZipLineRoot>();
        // The root's start marks the newer kind of line as present, which the hero must know
        // before the ride begins.
        new GameLoop(f.Scene).Tick(HeroFixture.Frame);
        Assert.True(f.Player.isNewZipline);
        f.Frame_(true);
        var point = f.Player.CurrentHook!.NextTarget!;
        f.Player.SetHookOnZipline(f.Scene.CreateObject("AttractPoint").Transform, root);
        // Set by hand in place of a real ride, so that the release can be seen to clear it.
        root.isRidingAny = true;
        Assert.False(f.Player.isForcedHook);

        f.Frame_(false);
        Assert.False(root.isRidingAny);
        Assert.False(point.GameObject.ActiveSelf);
        Assert.Null(f.Player.HookOnZipline);

        // The next press pulls with the rope again, not with the zip-line controller.
        f.Frame_(true);
        f.Scene.Physics.Simulate(HeroFixture.Step);
        var hook = f.Player.CurrentHook!;
        var pull = hook.PullRb!;
        pull.PendingForce = Vector3.Zero;
        var integral = f.Player.Swing.integralError;
        f.Player.ManualFixedUpdate(HeroFixture.Step, true, new Vector2(0.5f, 0.5f));
        // PullPID adds to this integral when its goal is away from the hand, so an unchanged value
        // shows that the zip-line controller did not run.
        Assert.Equal(integral, f.Player.Swing.integralError);
        // The plain rope pulls with a tenth of the force that the older zip line gives for the
        // same offset and factor.
        var rope = (hook.NextTarget!.Position - pull.Position) * 6000f * HeroFixture.Step / 10f;
        Assert.Equal(rope.Z, pull.PendingForce.Z, 1);
    }

    [Fact]
    public void Revive_after_a_real_crash_reassembles_the_body_under_physics()
    {
        var box = new SwingSandbox(new Vector3(0, 30, 0), new[] { (new Vector3(0, 30, 40), new Vector3(60, 60, 2)) },
            p => { p.isFreezeAtStart = false; p.isBreakLastHand = true; });
        // Turned head first. At 150 units/s the wall's near face at Z 39 is reached in about a
        // quarter of a second, so the crash falls well within the 1.5 s run.
        box.Player.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        box.Run(0.05f);
        foreach (var rb in box.Player.AllRb!) rb.Velocity = new Vector3(0, 0, 150);
        box.Run(1.5f);
        Assert.True(box.Player.IsAnyBodyPartBroken());

        // Here the joints were torn by real forces and the pieces lie where the crash threw them,
        // so the revive must gather them while physics keeps running.
        box.Player.Revive(new Vector3(0, 40, 0));
        // Longer than the revive timeline, which is over by 2.1 s.
        box.Run(2.5f);
        Assert.False(box.Player.IsAnyBodyPartBroken());
        Assert.False(box.Player.IsDead);
        Assert.False(box.Level.End);
        box.Player.BreakableBot!.ForAllBodyParts(p => Assert.Equal("Player", p.Obj!.Tag));
    }
}
