/*
 * Tests the statue boss fight piece by piece, using the real content template placed in the test
 * hero's level. The fight is a cycle: the barrier slows and throws back the hero, a shooting
 * window opens 1.8 s later, and a held then released touch sends a homing rocket at the current
 * weak point. Three such hits take the right arm, the left arm and the head. StatueFixture wires
 * the hero, boss, manager and loop together; tests then call triggers and manager methods by hand
 * or let frames run.
 */
using Torvane.Engine.Animation;
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Bosses;

/// <summary>The statue from its content template, in a level with the test hero; frames run through the game loop.</summary>
public sealed class StatueFixture
{
    public HeroFixture F { get; }
    public GameLoop Loop { get; }
    public StatueBoss Boss { get; }
    public StatueBossManager Manager { get; }

    /// <summary>
    /// The resources are set and the guns get their rocket before the boss is created. isBossV2 is
    /// set only after Instantiate, and one frame then runs so that the components are started when
    /// a test begins.
    /// </summary>
    public StatueFixture(bool v2 = false)
    {
        F = new HeroFixture();
        var resources = new Resources(Resources.LocateContentRoot()!);
        F.Scene.Resources = resources;
        var rocket = resources.Load<Template>("templates/bosses/HomingRocket")!;
        F.Player.LeftGun!.GrapplingHook.RocketTemplate = rocket;
        F.Player.RightGun!.GrapplingHook.RocketTemplate = rocket;
        var root = F.Scene.Instantiate(resources.Load<Template>("templates/bosses/StatueBoss")!, F.Level.Transform);
        root.Transform.Position = new Vector3(0, 0, 200);
        Boss = root.GetComponent<StatueBoss>()!;
        Manager = root.GetComponentInChildren<StatueBossManager>()!;
        Manager.isBossV2 = v2;
        Loop = new GameLoop(F.Scene);
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Tick(HeroFixture.Frame);
    }

    /// <summary>
    /// Converts to a rounded frame count, so long waits do not pick up float error from summing
    /// frame times.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / HeroFixture.Frame));

    public Collider Part(string name) => F.Body.Parts[name].GetComponent<Collider>()!;
}

public class StatueBossTests
{
    [Fact]
    public void Rockets_strike_the_right_arm_then_the_left_arm_then_the_neck_which_knocks_the_head_off()
    {
        var s = new StatueFixture();
        var boss = s.Boss;
        Assert.Same(boss.Right.TargetTf, boss.GetShootTarget());
        Assert.Same(boss.Right, boss.GetArm());
        Assert.True(s.Player().isUnbreakable);
        Assert.Equal(float.PositiveInfinity, s.F.Body.Bot.CoreBodyParts[0].Joint!.BreakForce);

        // The right arm is the only valid target at first; hits elsewhere must leave both the
        // parts and the count alone.
        s.Manager.BossHit(boss.Left.TargetTf!); // out of order: nothing
        s.Manager.BossHit(boss.Neck!);
        Assert.Equal(0, s.Manager.BossHitTimes);
        Assert.True(boss.Left.isAlive && boss.isHeadAlive);

        s.Manager.BossHit(boss.GetShootTarget()!);
        Assert.False(boss.Right.isAlive);
        s.Manager.BossHit(boss.Right.TargetTf!); // the broken arm again: nothing
        Assert.Equal(1, s.Manager.BossHitTimes);
        // A broken arm is handed over to physics: its shoulder is no longer kinematic, its
        // colliders are on, and its animator is off so that it cannot keep posing the arm.
        Assert.False(boss.Right.ShoulderRb!.IsKinematic);
        Assert.All(boss.Right.Colliders, c => Assert.True(c.Enabled));
        Assert.False(boss.Right.HandAnimator!.Enabled);
        Assert.Same(boss.Left.TargetTf, boss.GetShootTarget());
        Assert.Same(boss.Left, boss.GetArm());

        s.Manager.BossHit(boss.GetShootTarget()!);
        Assert.False(boss.Left.isAlive);
        Assert.Same(boss.Neck, boss.GetShootTarget());
        Assert.True(boss.isHeadAlive);
        // The barrier outlives both arms and is switched off only when the head falls.
        Assert.True(s.Manager.windTrigger!.isActive);

        s.Manager.BossHit(boss.GetShootTarget()!);
        Assert.False(boss.isHeadAlive);
        Assert.False(boss.HeadRb!.IsKinematic);
        Assert.False(boss.BossRb!.IsKinematic);
        Assert.True(boss.HeadCollider!.Enabled);
        Assert.False(s.Manager.windTrigger.isActive);
        Assert.True(boss.BossCapsuleDrop!.ActiveSelf); // no catalogue owns the skin: the body-skin capsule
        Assert.False(boss.HatCapsuleDrop!.ActiveSelf);
        Assert.True(s.Manager.IsDefeated);
        Assert.Equal(0, s.Manager.WeakPointsLeft);

        s.Frames(2);
        // A z scale of 0 flattens the lasers once the boss is beaten; two frames are given for
        // that to take effect.
        Assert.All(boss.Lasers, l => Assert.Equal(new Vector3(1, 1, 0), l.LocalScale));
        s.Manager.BossHit(boss.GetShootTarget()!); // a fourth hit changes nothing but the count
        Assert.Equal(4, s.Manager.BossHitTimes);
        Assert.False(boss.isHeadAlive);
    }

    [Fact]
    public void The_barrier_slows_every_part_at_once_throws_each_back_later_and_the_arm_strikes_once()
    {
        var s = new StatueFixture();
        s.F.Scene.Physics.ApplyPendingChanges();
        var chest = s.F.Player.ChestRb!;
        var head = s.F.Player.HeadRb!;
        chest.Velocity = new Vector3(0, 0, 100);
        head.Velocity = new Vector3(0, 0, 80);
        var wind = s.Manager.windTrigger!;
        wind.OnTriggerEnter(s.Part("Chest"));
        wind.OnTriggerEnter(s.Part("Head"));
        // Entering cuts the speed to a tenth: 100 becomes 10 and 80 becomes 8.
        Assert.Equal(10f, chest.Velocity.Z, 3);
        Assert.Equal(8f, head.Velocity.Z, 3);
        Assert.True(s.F.Player.isForcedRetract);
        Assert.True(s.Boss.Right.HandAnimator!.IsTriggerSet(StatueBoss.RightTrigger));
        // Two body parts entered, yet the barrier effect may be spawned only once.
        Assert.Equal(1, s.F.Scene.FindObjectsOfType<TimedDestroy>().Count(t => t.GameObject.Name.StartsWith("BarrierEffect", StringComparison.Ordinal)));
        Assert.False(s.Manager.HasRepelled);

        s.Seconds(0.32f);
        Assert.True(s.Manager.HasRepelled);
        // The throw is an impulse of -300 on each part. The expected speed holds no trace of the
        // remaining 10 or 8, so the throw replaces the slowed velocity and does not add to it.
        Assert.Equal(-300f / chest.Mass, chest.Velocity.Z, 1);
        Assert.Equal(-300f / head.Mass, head.Velocity.Z, 1);
    }

    [Fact]
    public void Shooting_opens_1_8_seconds_after_a_repel_and_closes_when_a_rocket_leaves()
    {
        var s = new StatueFixture();
        var m = s.Manager;
        m.Tick(5f);
        Assert.False(m.isShootPossible); // no repel, no window
        m.HasRepelled = true;
        // 1.0 + 0.79 = 1.79 s is just short of the 1.8 s limit, and the next 0.02 s crosses it.
        m.Tick(1.0f);
        m.Tick(0.79f);
        Assert.False(m.isShootPossible);
        m.Tick(0.02f);
        Assert.True(m.isShootPossible);
        // Opening the window uses up the repel and resets the timer, so another window needs
        // another repel.
        Assert.False(m.HasRepelled);
        Assert.Equal(0f, m.elapsedTime);
    }

    [Fact]
    public void A_hold_in_the_zone_loads_one_rocket_aims_it_and_the_release_fires_it_at_the_current_weak_point()
    {
        var s = new StatueFixture();
        var p = s.F.Player;
        var zone = s.Boss.GetComponentInChildren<StatueBossShootTrigger>()!;
        zone.OnTriggerEnter(s.Part("Chest"));
        Assert.True(p.isPreparingShoot);
        Assert.Same(s.Boss.Right.TargetTf, p.shootTarget);

        // Before any repel, touching swings as usual.
        Assert.False(s.Manager.PlayerControlOverride(0.02f, true));
        Assert.False(p.isRocketAvailable);

        // Opens the window directly, skipping the repel and the 1.8 s wait.
        s.Manager.isShootPossible = true;
        Assert.True(s.Manager.PlayerControlOverride(0.02f, true));
        Assert.True(p.isRocketAvailable);
        var rocket = p.Rockets.CurrentRocket!.GetComponent<HomingRocket>()!;
        Assert.True(s.Manager.PlayerControlOverride(0.02f, true)); // further holds aim the same rocket
        Assert.Single(s.F.Scene.FindObjectsOfType<HomingRocket>(true));

        // Held through the wind-up, then released: the rocket leaves on the release frame.
        for (int i = 0; i < 60; i++) { s.F.Frame_(true); s.Frames(1); }
        Assert.False(rocket.isHomingStarted);
        // The release must be fed to the hero before the loop runs, since the shot is ready only
        // on that one frame.
        s.F.Frame_(false);
        s.Frames(1);
        Assert.True(rocket.isHomingStarted);
        Assert.False(s.Manager.isShootPossible);
        Assert.False(p.isRocketAvailable);
        // The rocket leaves the hand for the level, so the hand's later movement no longer carries
        // it.
        Assert.Same(s.F.Level.Transform, rocket.Transform.Parent);

        // Waits for the whole flight plus 0.1 s, so that the hit has reached the manager.
        s.Seconds(rocket.flightDuration + 0.1f);
        Assert.True(rocket.isTargetReached);
        Assert.Equal(1, s.Manager.BossHitTimes);
        Assert.False(s.Boss.Right.isAlive);
        Assert.True(s.Boss.Left.isAlive);
    }

    [Fact]
    public void With_progress_power_5_a_rocket_covers_3_percent_of_the_way_in_the_first_half_and_the_corkscrew_closes_at_both_ends()
    {
        var obj = new Scene().CreateObject("Rocket");
        var rocket = obj.AddComponent<HomingRocket>();
        rocket.flightDuration = 2f;
        var start = Vector3.Zero;
        var end = new Vector3(0, 30, 100);
        var half = rocket.FlightPosition(start, end, 1f, out _, out float p);
        // Progress is (t / duration)^5, so halfway through the time it is 0.5^5 = 0.03125, or
        // 3.125 of the 100 units in z.
        Assert.Equal(0.03125f, p, 5);
        Assert.Equal(3.125f, half.Z, 3);
        rocket.isHelix = true;
        rocket.helixRadius = 4f;
        var atStart = rocket.FlightPosition(start, end, 0f, out _, out _);
        var atEnd = rocket.FlightPosition(start, end, 2f, out _, out _);
        Assert.Equal(start, atStart);
        Assert.True(Vector3.Distance(end, atEnd) < 1e-3f);
        // Solves u^5 = 0.5 for the time at which half the way is covered, about 1.74 s of 2 s.
        // There the rocket is a full helix radius away from the straight line.
        var mid = rocket.FlightPosition(start, end, 2f * MathF.Pow(0.5f, 1f / 5f), out _, out _);
        Assert.Equal(4f, Vector3.Distance(mid, (start + end) / 2), 3); // widest at mid-flight
    }

    [Fact]
    public void The_second_variant_strikes_by_itself_and_opens_the_first_window_without_a_repel()
    {
        var s = new StatueFixture(v2: true);
        // The fixture's boss started before the switch was set: start the opening as the variant's start does.
        s.Boss.InitialAttack();
        Assert.True(s.Manager.HasRepelled);
        // The trigger may already have been consumed by the animator, so being in the Strike state
        // counts as well.
        Assert.True(s.Boss.Right.HandAnimator!.IsTriggerSet(StatueBoss.RightTrigger) || s.Boss.Right.HandAnimator.CurrentState == "Strike");
        // Just over the 1.8 s delay, counted from InitialAttack, which sets HasRepelled itself.
        s.Seconds(1.85f);
        Assert.True(s.Manager.isShootPossible);
    }

    /// <summary>
    /// The scale is 0.4 * a up to 1, then 0.4 * (1 - (a - 1) / 8). At 5 that gives 0.2; below 0 and
    /// beyond 9 it is held at 0.
    /// </summary>
    [Theory]
    // eye phase, eye scale: grows to 0.4 over the charge, fades over 8 more units
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 0.4f)]
    [InlineData(5f, 0.2f)]
    [InlineData(12f, 0f)]
    public void The_eyes_charge_then_fade(float a, float scale) => Assert.Equal(scale, StatueBoss.EyeScale(a), 4);

    [Fact]
    public void A_laser_touch_burns_for_half_a_second_and_a_second_touch_restarts_it()
    {
        var s = new StatueFixture();
        var burn = s.F.Player.GameObject.AddComponent<BurnDamage>();
        var laser = s.Boss.GetComponentInChildren<StatueBossLaserTrigger>(true)!;
        s.Frames(1);
        laser.OnTriggerEnter(s.Part("Chest"));
        Assert.True(burn.isBurning);
        s.Seconds(0.3f);
        laser.OnTriggerEnter(s.Part("Head"));
        // Now 0.6 s after the first touch but 0.3 s after the second, so it still burns only
        // because the second touch restarted the half second. The next 0.25 s brings it to 0.55 s
        // and ends it.
        s.Seconds(0.3f);
        Assert.True(burn.isBurning);
        s.Seconds(0.25f);
        Assert.False(burn.isBurning);
    }

    [Fact]
    public void The_back_wall_only_slows_backward_motion()
    {
        var s = new StatueFixture();
        s.F.Scene.Physics.ApplyPendingChanges();
        var wall = s.Boss.GetComponentInChildren<StatueBossBackWallTrigger>()!;
        var chest = s.F.Player.ChestRb!;
        chest.Velocity = new Vector3(1, 2, -50);
        // One call takes z from -50 to -40 and leaves x and y alone; the forward speed of 50 below
        // must pass unchanged.
        wall.OnTriggerStay(s.Part("Chest"));
        Assert.Equal(new Vector3(1, 2, -40), chest.Velocity);
        chest.Velocity = new Vector3(0, 0, 50);
        wall.OnTriggerStay(s.Part("Chest"));
        Assert.Equal(50f, chest.Velocity.Z);
    }
}

internal static class StatueFixtureExtensions
{
    public static Player Player(this StatueFixture s) => s.F.Player;
}
