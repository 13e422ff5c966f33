/*
 * Checks the forces, limits and slow motion of the hero's swing, one HeroFixture per test. Most of
 * the checks press or release a scripted finger through Frame_, run one physics update or call a
 * Swing method directly, then read pending forces, velocities, the time scale or sound counts.
 * Frame_ has to come before the physics update, because it starts the hook and records where the
 * press began. EndlessCapsTests repeats the pull and override checks under a ceiling.
 */
namespace Torvane.Tests.Game.Hero;

public class SwingTests
{
    [Fact]
    public void Before_the_pull_delay_the_pull_is_one_tenth_of_the_full_pull()
    {
        using var f = new HeroFixture();
        var d = new Vector3(3, 10, 20);
        // The last argument selects the full pull, distance * 6000 * step: (3, 10, 20) over 0.02 s
        // gives (360, 1200, 2400), and the early pull is (36, 120, 240).
        var full = f.Player.Swing.PullForce(d, 0.02f, true);
        var early = f.Player.Swing.PullForce(d, 0.02f, false);
        Assert.Equal(new Vector3(3, 10, 20) * 6000f * 0.02f, full);
        Assert.Equal(full / 10f, early);
    }

    [Theory]
    // time the finger has been down -> fraction of the full pull (the full pull begins once the timer is past pullDelay)
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0.35f, 1f)]
    [InlineData(1.0f, 1f)]
    public void The_physics_step_pulls_a_tenth_while_the_hook_flies_and_fully_after_the_pull_delay(float held, float fraction)
    {
        using var f = new HeroFixture();
        f.Scene.Physics.Simulate(HeroFixture.Step); // builds the bodies so that forces can be added
        // A single long frame puts the whole held time on the throw timer. The rows at 0.3 and
        // 0.35 lie on either side of the switch, and 0.3 itself still pulls a tenth.
        f.Frame_(true, dt: held);
        Assert.Equal(held, f.Player.HookThrowTimer, 5);
        var hook = f.Player.CurrentHook!;
        var pull = hook.PullRb!;
        // Cleared so that the force read below comes from the one physics update that follows.
        pull.PendingForce = Vector3.Zero;
        f.Player.ManualFixedUpdate(HeroFixture.Step, true, new Vector2(0.5f, 0.5f));
        var full = (hook.NextTarget!.Position - pull.Position) * 6000f * HeroFixture.Step;
        Assert.Equal(full.Y * fraction, pull.PendingForce.Y, 1);
        Assert.Equal(full.Z * fraction, pull.PendingForce.Z, 1);
        Assert.True(full.Z > 1000f); // the aim reaches far ahead: a real pull, not a rounding
        // The clutch sound marks the start of the full pull, once.
        Assert.Equal(fraction == 1f ? 1 : 0, hook.AudioSource!.OneShots(hook.HookClutchClip!));
    }

    [Fact]
    public void Vertical_and_forward_factors_scale_their_components()
    {
        var f = new HeroFixture(p => { p.Swing.tuning.verticalMulti = 2f; p.Swing.tuning.forwardMulti = 0.5f; });
        // The base pull is 1 * 6000 * 0.02 = 120 on each axis; y is doubled to 240, z halved to
        // 60, and x has no factor here.
        var force = f.Player.Swing.PullForce(new Vector3(1, 1, 1), 0.02f, true);
        Assert.Equal(new Vector3(120, 240, 60), force);
    }

    [Theory]
    // chest distance below the ceiling -> factor
    [InlineData(10f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    public void Endless_ceiling_factor_fades_the_climb_over_the_last_five_units(float below, float factor)
    {
        using var f = new HeroFixture();
        // The ceiling is placed relative to the chest, so the rows hold wherever the hero starts.
        // The expected factor is the distance divided by 5, clamped to 0..1: 2.5 gives 0.5, and a
        // chest 3 above the ceiling gives 0.
        f.Player.SetCeilingMaxY(f.Player.ChestBone!.Position.Y + below);
        Assert.Equal(factor, f.Player.Swing.CeilingDampenFactor(), 4);
    }

    [Theory]
    [InlineData(0.08f, false)]
    [InlineData(0.0801f, true)]
    [InlineData(0.3f, true)]
    public void Only_a_drag_longer_than_the_threshold_steers(float drag, bool steers)
    {
        using var f = new HeroFixture();
        int drags = 0;
        f.Player.IsDraggingCallback += () => drags++;
        // The first frame fixes the start of the press and the second moves the finger away from
        // it; steering depends on the distance between them. A drag of exactly 0.08 does not steer
        // yet.
        f.Frame_(true, new Vector2(0.5f, 0.5f));
        f.Frame_(true, new Vector2(0.5f + drag, 0.5f));
        f.Player.ManualFixedUpdate(0.02f, true, new Vector2(0.5f + drag, 0.5f));
        Assert.Equal(steers ? 1 : 0, drags);
        Assert.Equal(steers, f.Player.OtherHook!.PropelEffect!.ActiveSelf);
    }

    [Theory]
    // drag (normalised) -> the main body is pushed along the drag, the free hand against it at a quarter
    [InlineData(0.2f, 0f)]
    [InlineData(-0.1f, 0.15f)]
    [InlineData(0f, -0.3f)]
    public void A_drag_pushes_the_body_along_it_with_the_free_hand_as_a_thruster(float dx, float dy)
    {
        using var f = new HeroFixture();
        f.Scene.Physics.Simulate(HeroFixture.Step);
        f.Frame_(true, new Vector2(0.5f, 0.5f));
        f.Frame_(true, new Vector2(0.5f + dx, 0.5f + dy));
        var other = f.Player.OtherHook!;
        var main = f.Player.MainRb!;
        // Both bodies are cleared because the frames above may have left forces pending; the
        // asserts compare absolute values, not differences.
        main.PendingForce = Vector3.Zero;
        other.PullRb!.PendingForce = Vector3.Zero;
        f.Player.Swing.AdjustHorizontal(HeroFixture.Step);
        // Force per unit of drag. With a step of 0.02 s this is 3500, so a drag of 0.2 pushes the
        // body with 700 and the free hand with -175.
        float s = 175000f * HeroFixture.Step;
        var along = new Vector3(dx * s, dy * s, 0f);
        Assert.True(Vector3.Distance(along, main.PendingForce) < 0.5f, $"main {main.PendingForce}, expected {along}");
        Assert.True(Vector3.Distance(-0.25f * along, other.PullRb.PendingForce) < 0.5f, $"free hand {other.PullRb.PendingForce}");
        Assert.True(other.PropelEffect!.ActiveSelf);
        Assert.True(other.LoopAudioSource!.IsPlaying);
        Assert.False(f.Player.CurrentHook!.PropelEffect!.ActiveSelf);

        // The finger stays down; the drag alone is zero again, and that must be enough to switch
        // off both the effect and its loop sound.
        f.Frame_(true, new Vector2(0.5f, 0.5f)); // back where the press began: no steering, the jet stops
        f.Player.Swing.AdjustHorizontal(HeroFixture.Step);
        Assert.False(other.PropelEffect.ActiveSelf);
        Assert.False(other.LoopAudioSource.IsPlaying);
    }

    [Fact]
    public void An_override_that_takes_control_suppresses_pull_and_steering()
    {
        var f = new HeroFixture();
        int drags = 0, overrides = 0;
        f.Player.IsDraggingCallback += () => drags++;
        // Returning true claims control. The check is consulted in both physics updates, finger
        // down and finger up, hence the count of 2, while a drag far beyond the threshold raises
        // no callback.
        f.Player.ControlOverrideCheck = (_, _) => { overrides++; return true; };
        f.Frame_(true, new Vector2(0.1f, 0.1f));
        f.Frame_(true, new Vector2(0.9f, 0.9f));
        f.Player.ManualFixedUpdate(0.02f, true, Vector2.Zero);
        f.Player.ManualFixedUpdate(0.02f, false, Vector2.Zero);
        Assert.Equal(2, overrides);
        Assert.Equal(0, drags);
    }

    [Fact]
    public void Forward_cap_lowers_only_intact_segments()
    {
        using var f = new HeroFixture(p => p.EquipmentStats.forwardVelocityLimit = 50f);
        // The broken forearm keeps its 90 although it is over the limit of 50. The intact shin
        // loses speed in z alone, with x and y untouched, and the thigh at 20 is not raised to the
        // limit.
        f.Body.Break("LowerArmL");
        f.Body.Rb("LowerArmL").Velocity = new Vector3(0, 0, 90);
        f.Body.Rb("ShinR").Velocity = new Vector3(5, 6, 90);
        f.Body.Rb("ThighR").Velocity = new Vector3(0, 0, 20);
        f.Player.Swing.AdjustForwardVelocity();
        Assert.Equal(new Vector3(5, 6, 50), f.Body.Rb("ShinR").Velocity);
        Assert.Equal(20f, f.Body.Rb("ThighR").Velocity.Z);
        Assert.Equal(90f, f.Body.Rb("LowerArmL").Velocity.Z);
    }

    [Fact]
    public void A_part_that_drifts_far_sideways_is_put_back_stopped_and_ignored_until_it_returns()
    {
        using var f = new HeroFixture();
        var main = f.Player.MainRb!.Position;
        var shin = f.Body.Rb("ShinL");
        // At 400 sideways the part is moved back to 350, stopped, and taken out of collisions so
        // that it cannot drag on the scenery.
        shin.Position = main + new Vector3(400, 0, 0);
        shin.Velocity = new Vector3(9, 9, 9);
        f.Player.Swing.AdjustAllPartsInSafeZone();
        Assert.Equal(350f, shin.Position.X - main.X, 3);
        Assert.Equal(Vector3.Zero, shin.Velocity);
        Assert.False(shin.DetectCollisions);

        shin.Position = main + new Vector3(320, 0, 0);
        shin.Velocity = Vector3.One;
        f.Player.Swing.AdjustAllPartsInSafeZone();
        Assert.Equal(320f, shin.Position.X - main.X, 3); // outside but within bounds: only stopped
        Assert.Equal(Vector3.Zero, shin.Velocity);

        // Collisions come back only through a later call that finds the part near the body again;
        // at 100 it counts as returned.
        shin.Position = main + new Vector3(100, 0, 0);
        f.Player.Swing.AdjustAllPartsInSafeZone();
        Assert.True(shin.DetectCollisions);
    }

    /// <summary>
    /// Plays released frames until the given scaled time has passed. Each step shrinks with the
    /// current time scale, so slow motion takes more frames for the same span. The small tolerance
    /// keeps rounding in the sum from adding a frame.
    /// </summary>
    private static void Release(HeroFixture f, float seconds)
    {
        // The level hands the hero scaled frame time.
        float t = 0f;
        while (t < seconds - 1e-4f)
        {
            float dt = HeroFixture.Frame * f.Scene.Time.TimeScale;
            f.Frame_(false, dt: dt);
            t += dt;
        }
    }

    [Theory]
    // seconds since the release (scaled) -> time scale: full speed for 1 s, half speed at 1.8 s, full again at 2.55 s
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.4f, 0.75f)]
    [InlineData(1.8f, 0.5f)]
    [InlineData(2.175f, 0.75f)]
    [InlineData(2.55f, 1f)]
    [InlineData(4f, 1f)]
    public void Slow_motion_time_scale_follows_the_release_timeline(float sinceRelease, float scale)
    {
        using var f = new HeroFixture();
        // The press is needed first, since a release without one starts no slow motion. The single
        // long frame then lands directly on a point of the curve: 1.4 s is half way from 1 to 1.8,
        // so the scale is half way from 1 to 0.5, which is 0.75.
        f.Frame_(true);
        f.Frame_(false, dt: sinceRelease);
        Assert.Equal(sinceRelease, f.Player.HookRetractTimer, 5);
        Assert.Equal(scale, f.Scene.Time.TimeScale, 4);
    }

    [Fact]
    public void Slow_motion_sets_in_a_second_after_release_and_returns_by_2_55_seconds()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        // The timer runs on across these calls because the finger stays up: they end at about
        // 0.99, 1.4, 1.82 and 2.62 s after the release.
        Release(f, 0.99f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Release(f, 0.41f);
        Assert.InRange(f.Scene.Time.TimeScale, 0.72f, 0.78f); // half way down at 1.4 s
        Assert.True(f.Player.SlowMotion.isSlowdownPlayed);
        Release(f, 0.42f);
        Assert.InRange(f.Scene.Time.TimeScale, 0.5f, 0.53f);
        Release(f, 0.8f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.True(f.Player.SlowMotion.isSpeedupPlayed);
        // One sound for slowing down and one for speeding up.
        Assert.Equal(2, f.Crash.OneShots());
    }

    [Fact]
    public void Pressing_again_within_the_delay_causes_no_slow_motion_and_no_sound()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        // Two releases of 0.9 s would add up to 1.8 s, the slowest point, if the press between
        // them did not restart the timer.
        Release(f, 0.9f);
        f.Frame_(true);
        Release(f, 0.9f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.Equal(0, f.Crash.OneShots());
    }

    [Fact]
    public void Pressing_while_slowed_restores_normal_speed_at_once_with_the_speed_up_sound()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        // At 1.5 s the scale is about 0.69, still on its way down, so the press interrupts the
        // slowdown before the lowest point.
        Release(f, 1.5f);
        Assert.True(f.Scene.Time.TimeScale < 0.9f);
        f.Frame_(true);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.True(f.Player.SlowMotion.isSpeedupPlayed);
        Assert.Equal(2, f.Crash.OneShots());
    }

    [Fact]
    public void No_slow_motion_before_the_first_press_or_after_the_level_ends()
    {
        using var f = new HeroFixture();
        // Long enough to be well into the slowdown had there been a press.
        Release(f, 1.5f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);

        f.Frame_(true);
        f.Level.LoseLevel();
        Release(f, 1.5f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }
}

/// <summary>
/// Covers the limits that hold when the fixture is created with its endless flag.
/// </summary>
public class EndlessCapsTests
{
    /// <summary>
    /// Puts the ceiling the given distance above the chest's present height, so a test states the
    /// gap and not a world position.
    /// </summary>
    private static HeroFixture Endless(float chestBelowCeiling)
    {
        var f = new HeroFixture(endless: true);
        f.Player.SetCeilingMaxY(f.Player.ChestBone!.Position.Y + chestBelowCeiling);
        return f;
    }

    [Theory]
    // chest below the ceiling, pull direction (y) -> fraction of the upward pull kept
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(8f, 1f, 1f)]
    [InlineData(0f, -1f, 1f)] // a downward pull is never reduced
    public void Near_the_ceiling_an_upward_pull_fades_and_a_downward_one_stays(float below, float dirY, float kept)
    {
        var f = Endless(below);
        var d = new Vector3(0, 10 * dirY, 0);
        // The full pull is 10 * 6000 * 0.02 = 1200 upwards. At 2.5 below the ceiling 600 of it is
        // left, at the ceiling nothing, while the downward -1200 stays whole even there.
        var force = f.Player.Swing.PullForce(d, 0.02f, true);
        Assert.Equal(10 * dirY * 6000f * 0.02f * kept, force.Y, 2);
    }

    [Fact]
    public void An_override_that_takes_control_still_leaves_the_endless_caps_on()
    {
        var f = Endless(1f);
        // Control is claimed, so whatever changes below comes from the caps and not from pull or
        // steering.
        f.Player.ControlOverrideCheck = (_, _) => true;
        var chest = f.Body.Rb("Chest");
        chest.Velocity = new Vector3(0, 10, 0);
        var stray = f.Body.Rb("ShinR");
        stray.Position = f.Player.MainRb!.Position + new Vector3(0, -150, 0);
        f.Player.ManualFixedUpdate(0.02f, true, Vector2.Zero);
        // One physics update takes a tenth off the upward speed, 10 to 9, with the chest 1 below
        // the ceiling; the stray shin 150 below the body loses its collisions in the same update.
        Assert.Equal(9f, chest.Velocity.Y, 3);
        Assert.False(stray.DetectCollisions);
    }
}
