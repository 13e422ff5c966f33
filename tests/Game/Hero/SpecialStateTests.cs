namespace Torvane.Tests.Game.Hero;

public class SpecialStateTests
{
    private static void RunFrames(HeroFixture f, float seconds)
    {
        var loop = new GameLoop(f.Scene);
        for (float t = 0; t < seconds; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
    }

    [Fact]
    public void Killing_a_dead_hero_does_not_end_the_level_again()
    {
        var f = new HeroFixture();
        f.Player.Kill();
        Assert.True(f.Level.End);
        f.Level.Revive();
        f.Player.Kill();
        Assert.False(f.Level.End);
    }

    [Fact]
    public void Revive_reassembles_the_body_rejoins_broken_limbs_and_clears_death_after_the_timeline()
    {
        var f = new HeroFixture(p => p.ReviveCompleteClip = AudioProbe.Clip("revived"));
        f.Body.Break("LowerArmL");
        f.Body.Break("UpperArmR");
        f.Frame_(false);
        Assert.True(f.Player.IsDead);
        f.Body.Parts["LowerArmL"].Transform.Position += new Vector3(5, -3, 2);

        f.Player.Revive(new Vector3(0, 50, 0));
        Assert.False(f.Level.End);
        Assert.True(f.Player.IsDead); // alive again only once the body is whole
        RunFrames(f, 2.2f);

        Assert.False(f.Player.IsDead);
        Assert.False(f.Player.IsAnyBodyPartBroken());
        Assert.Equal("Player", f.Body.Parts["LowerArmL"].Tag);
        Assert.Equal(new Vector3(0, -0.3f, 0), f.Body.Parts["LowerArmL"].Transform.LocalPosition);
        Assert.Equal(50f, f.Body.Parts["Pelvis"].Transform.Position.Y, 2);
        Assert.Equal(0f, f.Body.Rb("Chest").Drag);
        Assert.True(f.Body.Rb("Chest").UseGravity || f.Body.Bot.NoGravityTimer > 0);
        Assert.Equal(3, f.Crash.OneShots()); // slow-down, speed-up, revive complete
    }

    [Fact]
    public void Restoring_one_part_rejoins_only_the_first_broken_group_and_leaves_the_pelvis()
    {
        var f = new HeroFixture();
        f.Body.Break("LowerArmR");
        f.Body.Break("ShinL");
        var pelvis = f.Body.Parts["Pelvis"].Transform.Position;
        bool done = false;
        f.Player.RestoreOnePart(0.4f, new Vector3(0, 99, 0), () => done = true);
        RunFrames(f, 0.7f);
        Assert.True(done);
        Assert.False(f.Body.Bot.IsBodyPartBroken(f.Body.Bot.RightArmBodyParts));
        Assert.True(f.Body.Bot.IsBodyPartBroken(f.Body.Bot.LeftLegBodyParts));
        Assert.Equal(pelvis.Y, f.Body.Parts["Pelvis"].Transform.Position.Y, 1);
    }

    [Fact]
    public void A_hero_frozen_at_start_hangs_still_until_its_first_pull()
    {
        var f = new HeroFixture(p => p.isFreezeAtStart = true);
        Assert.True(f.Player.isFreeze);
        Assert.True(f.Body.Rb("Chest").IsKinematic);
        f.Frame_(true);
        Assert.False(f.Body.Rb("Chest").IsKinematic); // the first press lets go of the bodies
        Assert.True(f.Player.isFreeze);
        for (int i = 0; i < 20; i++) f.Frame_(true);  // past the pull delay
        Assert.False(f.Player.isFreeze);
        Assert.Equal(0f, f.Body.Rb("Chest").Drag);
    }

    [Fact]
    public void A_forced_hook_keeps_the_rope_held_without_a_finger()
    {
        var f = new HeroFixture();
        f.Frame_(true);
        var hook = f.Player.CurrentHook;
        f.Player.SetForcedHook();
        for (int i = 0; i < 30; i++) f.Frame_(false);
        Assert.Same(hook, f.Player.CurrentHook);
        Assert.True(f.Player.HookThrowTimer > 0.4f);
        Assert.Equal(0f, f.Player.HookRetractTimer);
    }

    [Fact]
    public void Zip_line_pull_goal_slides_from_the_hand_to_the_target()
    {
        var f = new HeroFixture(p => p.isNewZipline = true);
        var rb = f.Player.CurrentHook!.PullRb!;
        rb.Velocity = Vector3.Zero;
        var before = f.Player.integralError;
        f.Player.PullPID(rb, rb.Position + new Vector3(0, 0, 10), 6000f, 0f, 0.02f);
        Assert.Equal(before, f.Player.integralError); // no progress yet: the goal is the hand itself
        f.Player.PullPID(rb, rb.Position + new Vector3(0, 0, 10), 6000f, 0.5f, 0.02f);
        Assert.Equal(0.1f, f.Player.integralError.Z, 4);  // error 5 units x 0.02 s
    }

    [Fact]
    public void After_a_forced_retract_a_finger_that_stayed_down_aims_anew()
    {
        var f = new HeroFixture();
        f.Frame_(true);
        var first = f.Player.CurrentHook!.NextTarget;
        f.Player.SetForcedRetract(0.3f);
        var loop = new GameLoop(f.Scene);
        for (int i = 0; i < 24; i++)
        {
            loop.Tick(HeroFixture.Frame); // the forced retract's timer runs in the scene's routines
            f.Frame_(true);
            if (i < 15) Assert.True(f.Player.isForcedRetract);
        }
        Assert.False(f.Player.isForcedRetract);
        Assert.NotSame(first, f.Player.CurrentHook!.NextTarget);
        Assert.True(f.Player.CurrentHook.NextTarget!.GameObject.ActiveSelf);
    }

    /// <summary>A hero holding a rope, with a zip line of the older kind in the scene started as the game starts it.</summary>
    private static (HeroFixture f, Zipline line, Transform point) OnOlderZipline(bool isAlwaysHook, float zipPullStrength = -1f)
    {
        var f = new HeroFixture();
        var line = f.Scene.CreateObject("Zipline").AddComponent<Zipline>();
        line.isAlwaysHook = isAlwaysHook;
        line.zipPullStrength = zipPullStrength;
        f.Player.isNewZipline = true;
        new GameLoop(f.Scene).Tick(HeroFixture.Frame); // the line's start tells the hero which kind is present
        f.Frame_(true);
        var point = f.Player.CurrentHook!.NextTarget!;
        f.Player.SetHookOnZipline(f.Scene.CreateObject("FrictionZone").Transform);
        return (f, line, point);
    }

    [Fact]
    public void An_always_hook_zip_line_found_in_the_scene_keeps_the_hook_after_release()
    {
        var (f, _, point) = OnOlderZipline(isAlwaysHook: true);
        Assert.False(f.Player.isNewZipline);
        Assert.True(f.Player.isForcedHook);
        var ride = f.Player.HookOnZipline;
        f.Player.RetractHook(f.Player.CurrentHook);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.Same(ride, f.Player.HookOnZipline);
    }

    [Fact]
    public void An_ordinary_zip_line_lets_go_on_release_with_drag_and_gravity_back()
    {
        var (f, _, point) = OnOlderZipline(isAlwaysHook: false);
        Assert.False(f.Player.isForcedHook);
        f.Player.SetDragInVitalRb(5f);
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
        Assert.Equal(factor, line.zipPullStrength);
        var pull = f.Player.CurrentHook!.PullRb!;
        f.Scene.Physics.Simulate(HeroFixture.Step); // builds the bodies so that forces can be added
        f.Player.HookOnZipline!.Position = pull.Position + new Vector3(0, 2, 3);
        pull.PendingForce = Vector3.Zero;
        f.Player.ManualFixedUpdate(HeroFixture.Step, true, new Vector2(0.5f, 0.5f));
        var expected = new Vector3(0, 2, 3) * factor * HeroFixture.Step;
        Assert.Equal(expected.Y, pull.PendingForce.Y, 2);
        Assert.Equal(expected.Z, pull.PendingForce.Z, 2);
    }

    [Fact]
    public void Letting_go_on_the_newer_zip_line_ends_the_ride_on_its_root()
    {
        var f = new HeroFixture();
        var root = f.Scene.CreateObject("ZipLineRoot").AddComponent<ZipLineRoot>();
        new GameLoop(f.Scene).Tick(HeroFixture.Frame);
        Assert.True(f.Player.isNewZipline);
        f.Frame_(true);
        var point = f.Player.CurrentHook!.NextTarget!;
        f.Player.SetHookOnZipline(f.Scene.CreateObject("AttractPoint").Transform);
        root.isRidingAny = true;
        Assert.False(f.Player.isForcedHook);

        f.Frame_(false);
        Assert.False(root.isRidingAny);
        Assert.False(point.GameObject.ActiveSelf);
    }

    [Fact]
    public void Revive_after_a_real_crash_reassembles_the_body_under_physics()
    {
        var box = new SwingSandbox(new Vector3(0, 30, 0), new[] { (new Vector3(0, 30, 40), new Vector3(60, 60, 2)) },
            p => { p.isFreezeAtStart = false; p.isBreakLastHand = true; });
        box.Player.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        box.Run(0.05f);
        foreach (var rb in box.Player.AllRb!) rb.Velocity = new Vector3(0, 0, 150);
        box.Run(1.5f);
        Assert.True(box.Player.IsAnyBodyPartBroken());

        box.Player.Revive(new Vector3(0, 40, 0));
        box.Run(2.5f);
        Assert.False(box.Player.IsAnyBodyPartBroken());
        Assert.False(box.Player.IsDead);
        Assert.False(box.Level.End);
        box.Player.BreakableBot!.ForAllBodyParts(p => Assert.Equal("Player", p.Obj!.Tag));
    }
}
