/*
 * Checks an animator that drives an object's position, rotation and scale from start and end
 * values over time. Most tests build a mover with Make, advance it with Run or single Step calls,
 * then read the transform. No game loop runs, so animation time moves only by the steps a test
 * passes in, and expected places can be worked out by hand. Settings go in while the object is
 * inactive, because enabling it captures the place it animates from. The easing tests call the
 * static Evaluate directly, and the last class compares whole turns as quaternions.
 */
namespace Torvane.Tests.Game.Hero;

public class AxisValueAnimatorTests
{
    /// <summary>
    /// The object stays inactive until setup has run, so the animator first wakes with its final
    /// settings and with the start position already on the transform. Activating earlier would
    /// capture the wrong base place for the add options.
    /// </summary>
    private static (Scene scene, GameObject obj, AxisValueAnimator anim) Make(Action<AxisValueAnimator> setup, Vector3? start = null)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Mover", active: false);
        obj.Transform.LocalPosition = start ?? Vector3.Zero;
        var anim = obj.AddComponent<AxisValueAnimator>();
        setup(anim);
        obj.SetActive(true);
        return (scene, obj, anim);
    }

    private static void Run(AxisValueAnimator anim, float seconds, float step = 0.02f)
    {
        // Rounding matters: a float quotient such as 0.7 / 0.02 can land just under 35, and a
        // plain cast would then drop a whole step.
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++) anim.Step(step);
    }

    [Fact]
    public void Defaults_move_nothing_and_leave_other_drivers_alone()
    {
        var (_, obj, anim) = Make(_ => { }, new Vector3(3, 4, 5));
        // Rotation and scale are changed after the animator was enabled, as another driver would
        // do. An animator that wrote back its captured values would undo them during the 65 steps
        // that follow.
        obj.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        Run(anim, 1.3f);
        Assert.Equal(new Vector3(3, 4, 5), obj.Transform.LocalPosition);
        Assert.Equal(30f, obj.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void Only_animated_axes_are_written()
    {
        // X and Z have equal start and end values of 0 while the object stands at 7 and -2, so
        // writing those axes at all would pull it to 0. Only Y has a range, and half of the 1 s
        // duration puts it at 5.
        var (_, obj, anim) = Make(a =>
        {
            a.posStart = new Vector3(0, 0, 0);
            a.posEnd = new Vector3(0, 10, 0);
            a.easing = AxisValueAnimator.Easing.Linear;
            a.loopMode = AxisValueAnimator.LoopMode.Once;
            a.duration = 1f;
        }, new Vector3(7, 0, -2));
        Run(anim, 0.5f);
        Assert.Equal(7f, obj.Transform.LocalPosition.X);
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(-2f, obj.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// One cycle is 1 s out, 0.5 s hold, 1 s back and 0.5 s hold, 3 s in all. At 2.0 s the way
    /// back, which began at 1.5 s, is half done; 3.5 s is 0.5 s into the second cycle. The loop
    /// mode is not set, so the test also relies on ping-pong being the default.
    /// </summary>
    [Theory]
    // time into the 3 s cycle -> expected progress
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.2f, 1f)]   // holding at the far end
    [InlineData(1.4f, 1f)]
    [InlineData(2.0f, 0.5f)] // half way back
    [InlineData(2.7f, 0f)]   // holding at the start
    [InlineData(3.5f, 0.5f)] // next cycle
    public void PingPong_holds_at_each_end(float time, float expected)
    {
        var (_, obj, anim) = Make(a =>
        {
            a.posEnd = new Vector3(10, 0, 0);
            a.duration = 1f;
            a.pingPongTurnDelay = 0.5f;
            a.easing = AxisValueAnimator.Easing.Linear;
        });
        Run(anim, time, 0.01f);
        // Within one step of the expected place (a hold keeps the value of the last step before it).
        Assert.InRange(obj.Transform.LocalPosition.X, expected * 10f - 0.15f, expected * 10f + 0.15f);
    }

    [Fact]
    public void Start_offset_over_100_percent_acts_as_100()
    {
        // The two animators differ only in their offset, so comparing them needs no knowledge of
        // the default duration.
        var (_, a1, anim1) = Make(a => { a.posEnd = new Vector3(10, 0, 0); a.startOffsetPercent = 150; a.easing = AxisValueAnimator.Easing.Linear; a.loopMode = AxisValueAnimator.LoopMode.Loop; });
        var (_, a2, anim2) = Make(a => { a.posEnd = new Vector3(10, 0, 0); a.startOffsetPercent = 100; a.easing = AxisValueAnimator.Easing.Linear; a.loopMode = AxisValueAnimator.LoopMode.Loop; });
        Run(anim1, 0.7f);
        Run(anim2, 0.7f);
        Assert.Equal(a2.Transform.LocalPosition.X, a1.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Once_with_half_offset_plays_the_second_half_then_stops()
    {
        var (_, obj, anim) = Make(a =>
        {
            a.posEnd = new Vector3(10, 0, 0);
            a.duration = 2f;
            a.loopMode = AxisValueAnimator.LoopMode.Once;
            a.startOffsetPercent = 50;
            a.easing = AxisValueAnimator.Easing.Linear;
        });
        // Half of the 2 s duration is already behind it at the start, so one step gives 1.02 / 2 =
        // 0.51 of the way, or 5.1. Another second takes the time past 2 s, where the value must
        // rest at the end and playing must stop.
        anim.Step(0.02f);
        Assert.Equal(5.1f, obj.Transform.LocalPosition.X, 2);
        Run(anim, 1.0f);
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 3);
        Assert.False(anim.isPlaying);
        // Moving the object by hand shows whether a finished animator still writes: if it did, the
        // next step would put X back to 10.
        obj.Transform.LocalPosition = Vector3.Zero;
        anim.Step(0.02f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Accumulating_loop_keeps_growing_while_reset_repeats_each_cycle()
    {
        void Setup(AxisValueAnimator a, AxisValueAnimator.RotLoopMode mode)
        {
            a.rotEndDeg = new Vector3(0, 0, 90);
            a.loopMode = AxisValueAnimator.LoopMode.Loop;
            a.rotLoopMode = mode;
            a.duration = 1f;
            a.easing = AxisValueAnimator.Easing.Linear;
        }
        var (_, acc, accAnim) = Make(a => Setup(a, AxisValueAnimator.RotLoopMode.Accumulate));
        var (_, rst, rstAnim) = Make(a => Setup(a, AxisValueAnimator.RotLoopMode.ResetEachCycle));
        // After one and a half cycles the accumulating mover has 90 + 45 = 135 degrees, while the
        // resetting one has started again from 0 and stands at 45.
        Run(accAnim, 1.5f);
        Run(rstAnim, 1.5f);
        Assert.Equal(135f, acc.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(45f, rst.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void One_extra_turn_per_cycle_spins_continuously()
    {
        var (_, obj, anim) = Make(a =>
        {
            a.rotTurns = new Vector3(0, 0, 1);
            a.loopMode = AxisValueAnimator.LoopMode.Loop;
            a.rotLoopMode = AxisValueAnimator.RotLoopMode.Accumulate;
            a.duration = 1f;
            a.easing = AxisValueAnimator.Easing.Linear;
        });
        float last = 0f;
        // 150 steps make 3 s, so the spin passes the end of a cycle several times, which is where
        // a jump would show.
        for (int i = 1; i <= 150; i++)
        {
            anim.Step(0.02f);
            float z = obj.Transform.LocalEulerAngles.Z;
            // Repeat takes the wrap out of the difference: going from 352.8 to 0 gives 7.2 and not
            // -352.8. A step backwards by 7.2 would come out as 352.8 and fail the range.
            float advance = Mathf.Repeat(z - last, 360f);
            Assert.InRange(advance, 6.5f, 7.9f); // 7.2 degrees per step, never a jump back
            last = z;
        }
    }

    [Fact]
    public void Negative_step_adds_no_time()
    {
        var (_, _, anim) = Make(a => a.posEnd = Vector3.One);
        anim.Step(0.1f);
        // The negative step must be ignored rather than subtracted, so the time stays at the 0.1 s
        // of the first step.
        anim.Step(-5f);
        Assert.Equal(0.1f, anim.CurrentTime, 5);
    }

    [Fact]
    public void Add_options_animate_around_the_place_captured_at_enable()
    {
        var (_, obj, anim) = Make(a =>
        {
            a.addPos = true;
            a.posEnd = new Vector3(0, 2, 0);
            a.addScale = true;
            a.scaleStart = Vector3.Zero;
            a.scaleEnd = new Vector3(1, 1, 1);
            a.loopMode = AxisValueAnimator.LoopMode.Once;
            a.duration = 1f;
            a.easing = AxisValueAnimator.Easing.Linear;
        }, new Vector3(5, 5, 5));
        // The run goes past the 1 s duration, so the end values are in force: position (5, 5, 5) +
        // (0, 2, 0), and the object's own scale of 1 plus 1 on each axis.
        Run(anim, 1.1f);
        Assert.Equal(new Vector3(5, 7, 5), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void Loop_delay_pauses_at_the_start_of_every_cycle()
    {
        var (_, obj, anim) = Make(a =>
        {
            a.posEnd = new Vector3(10, 0, 0);
            a.duration = 1f;
            a.loopDelay = 1f;
            a.loopMode = AxisValueAnimator.LoopMode.Loop;
            a.easing = AxisValueAnimator.Easing.Linear;
        });
        // The wait comes before the movement: at 0.5 s the object has not left 0, and at 1.5 s it
        // has moved for 0.5 s of its 1 s, which is 5 of 10 units.
        Run(anim, 0.5f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        Run(anim, 1.0f);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// Past the middle, the in-out curves are the mirrored first half: quadratic at 0.75 is 1 -
    /// 0.5² / 2 = 0.875, and cubic is 1 - 0.5³ / 2 = 0.9375. The quintic at 0.25 is 16 · 0.25⁵ =
    /// 0.015625. The exponential ends need exact values, since the bare 2^(10t - 10) gives about
    /// 0.001 at 0.
    /// </summary>
    [Theory]
    [InlineData(AxisValueAnimator.Easing.Linear, 0.25f, 0.25f)]
    [InlineData(AxisValueAnimator.Easing.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(AxisValueAnimator.Easing.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(AxisValueAnimator.Easing.EaseInSine, 1f, 1f)]
    [InlineData(AxisValueAnimator.Easing.EaseOutSine, 0.5f, 0.70710677f)]
    [InlineData(AxisValueAnimator.Easing.EaseInExpo, 0f, 0f)]
    [InlineData(AxisValueAnimator.Easing.EaseInExpo, 1f, 1f)]
    [InlineData(AxisValueAnimator.Easing.EaseOutExpo, 1f, 1f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(AxisValueAnimator.Easing.EaseInCirc, 1f, 1f)]
    [InlineData(AxisValueAnimator.Easing.EaseOutCirc, 0f, 0f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutCirc, 0.5f, 0.5f)]
    [InlineData(AxisValueAnimator.Easing.EaseInOutQuint, 0.25f, 0.015625f)]
    public void Easings_match_their_closed_forms(AxisValueAnimator.Easing easing, float t, float expected)
    {
        Assert.Equal(expected, AxisValueAnimator.Evaluate(easing, t), 4);
    }

    [Fact]
    public void Every_easing_runs_from_0_to_1()
    {
        // Going through the enum's values means that a newly added easing is checked without
        // touching this test. An easing that misses 0 or 1 would make a mover jump at the ends of
        // its range.
        foreach (AxisValueAnimator.Easing e in Enum.GetValues<AxisValueAnimator.Easing>())
        {
            Assert.Equal(0f, AxisValueAnimator.Evaluate(e, 0f), 3);
            Assert.Equal(1f, AxisValueAnimator.Evaluate(e, 1f), 3);
        }
    }

    [Fact]
    public void Through_a_kinematic_body_the_platform_moves_in_world_space_under_its_parent()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("Parent");
        // The parent's shift tells local from world space: if the local target (0, 0, 10) were
        // handed to the body as a world position, the platform would slide from X 100 to 0.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var obj = scene.CreateObject("Platform", parent.Transform, active: false);
        var rb = obj.AddComponent<Torvane.Engine.Physics.Rigidbody>();
        rb.IsKinematic = true;
        obj.AddComponent<Torvane.Engine.Physics.BoxCollider>();
        var anim = obj.AddComponent<AxisValueAnimator>();
        anim.useRigidbody = true;
        anim.posEnd = new Vector3(0, 0, 10);
        anim.loopMode = AxisValueAnimator.LoopMode.Once;
        anim.duration = 1f;
        anim.easing = AxisValueAnimator.Easing.Linear;
        obj.SetActive(true);
        for (int i = 0; i < 60; i++)
        {
            // The physics step follows each animator step with the same length, so a move handed
            // to the kinematic body has been simulated before the transform is read. Sixty steps
            // are 1.2 s, enough to finish the 1 s movement.
            anim.Step(0.02f);
            scene.Physics.Simulate(0.02f);
        }
        Assert.Equal(100f, obj.Transform.Position.X, 2);
        Assert.Equal(10f, obj.Transform.Position.Z, 1);
    }

    [Fact]
    public void Asking_for_a_missing_body_warns_and_moves_the_transform()
    {
        // Capturing starts before the animator exists, so the warning is caught whether it comes
        // at enabling or at a step.
        using var log = Log.Capture();
        var (_, obj, anim) = Make(a =>
        {
            a.useRigidbody = true;
            a.posEnd = new Vector3(0, 0, 10);
            a.loopMode = AxisValueAnimator.LoopMode.Once;
            a.duration = 0.1f;
        });
        // The run is twice the duration, so the default easing does not affect the result: at the
        // end of the range the value is 10.
        Run(anim, 0.2f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == AxisValueAnimator.NoRigidbodyWarning);
        Assert.Equal(10f, obj.Transform.LocalPosition.Z, 3);
    }
}

public class AxisValueAnimatorFullTurnTests
{
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 1)]
    public void A_full_turn_about_one_axis_stays_a_pure_rotation_about_that_axis(float x, float y, float z)
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("Spinner", active: false);
        var anim = obj.AddComponent<AxisValueAnimator>();
        anim.rotTurns = new Vector3(x, y, z);
        anim.easing = AxisValueAnimator.Easing.Linear;
        anim.loopMode = AxisValueAnimator.LoopMode.Loop;
        anim.duration = 1f;
        obj.SetActive(true);
        var axis = new Vector3(x, y, z);
        for (int i = 1; i <= 50; i++)
        {
            anim.Step(0.02f);
            // The remainder brings the time back into one turn: step 25 is 180 degrees, and step
            // 50 is a full turn, the same rotation as 0. Quaternions are compared because one
            // rotation can be written as several sets of Euler angles, which matters most for
            // turns about X.
            var expected = Quat.AngleAxis(360f * (i * 0.02f % 1f), axis);
            float error = Quat.Angle(expected, obj.Transform.LocalRotation);
            // A step turns 7.2 degrees, so a limit of 0.5 also catches a rotation that lags by a
            // single step.
            Assert.True(error < 0.5f, $"step {i}: {error} degrees off the pure turn");
        }
    }
}
