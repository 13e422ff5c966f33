/*
 * Follows a single tween through its life: delay, start, loops, completion and kill. Each test
 * makes its own TweenRunner, animates local variables through getter and setter lambdas, and moves
 * time forward by hand, so the expected values are simple fractions. Recorded callbacks and
 * counters show the order and number of events next to the values. Two rules run through the
 * tests: a finished tween leaves the runner unless auto-kill is off, and its end value is written
 * exactly.
 */
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Tweening;

public class TweenerTests
{
    /// <summary>
    /// Feeds the same dt to the scaled and the unscaled clock; many small frames can be asked for
    /// through the last argument.
    /// </summary>
    private static void Step(TweenRunner runner, float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) runner.Update(dt, dt);
    }

    [Fact]
    public void Float_tween_reads_its_start_after_the_delay_and_lands_exactly_on_the_end()
    {
        var runner = new TweenRunner();
        float x = 0f;
        var events = new List<string>();
        // The events record x at the moment they fire, so they also show that the start value is
        // read before OnStart and the end value written before OnComplete.
        var tween = runner.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => events.Add("start@" + x))
            .OnComplete(() => events.Add("complete@" + x))
            .OnKill(() => events.Add("kill"));

        Step(runner, 0.25f);
        x = 2f; // changed during the delay: the tween starts from here
        Step(runner, 0.25f);
        // The delay is now used up exactly: the tween counts as playing but has not moved yet.
        Assert.Equal(2f, x);
        Assert.True(tween.IsPlaying);
        Step(runner, 0.5f);
        // Halfway from 2 to 10, not from 0. ElapsedPercentage is 0.5 after 1 s in total, so the
        // delay is not part of it.
        Assert.Equal(6f, x);
        Assert.Equal(0.5f, tween.ElapsedPercentage);
        Step(runner, 0.75f); // overshoots the end in one frame
        Assert.Equal(10f, x);
        Assert.Equal(new[] { "start@2", "complete@10", "kill" }, events);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, runner.Count);
        Step(runner, 1f);
        Assert.Equal(3, events.Count);
    }

    /// <summary>
    /// Six steps of 0.5 s cover three cycles of 1 s. The last row has two cycles and ends at 0
    /// after 2 s, so its final two samples show that a finished yoyo stays put.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f }, 3)]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f }, 3)]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f, 0f }, 2)]
    public void Loops_restart_or_go_back_and_forth_and_count_each_cycle(LoopType type, int loops, float[] expected, int cycles)
    {
        var runner = new TweenRunner();
        float x = 0f;
        int steps = 0, completes = 0;
        runner.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            Step(runner, 0.5f);
            seen.Add(x);
        }
        // At a cycle boundary a restart shows the start of the next cycle (0), not the end of the last one.
        Assert.Equal(expected, seen);
        // OnStepComplete also counts the last cycle, whereas OnComplete fires once, after all of
        // them.
        Assert.Equal(cycles, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_until_killed_and_complete_stops_it_at_the_end_of_its_cycle()
    {
        var runner = new TweenRunner();
        var target = new object();
        Vector3 scale = Vector3.One;
        var pulse = runner.To(() => scale, v => scale = v, new Vector3(1.05f), 0.8f).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(target);
        // 10 s is 12.5 cycles of 0.8 s, so the pulse is in mid-cycle when it is completed below.
        Step(runner, 0.1f, 100);
        Assert.True(pulse.IsPlaying);
        Assert.InRange(scale.X, 1f, 1.05f);
        Assert.True(runner.IsTweening(target));

        Assert.Equal(1, runner.Complete(target));
        Assert.False(pulse.IsActive);
        Assert.False(runner.IsTweening(target));
        // An endless tween has no final end to jump to. Which of the two values it stops on
        // depends on the direction of the current cycle, so either is accepted.
        Assert.True(scale.X == 1f || scale.X == 1.05f, $"ends on an end of its cycle, not at {scale.X}");
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start_value()
    {
        var runner = new TweenRunner();
        Vector2 p = new(5f, 5f);
        var tween = runner.To(() => p, v => p = v, new Vector2(-1f, 2f), 1f).SetRelative();
        Step(runner, 1f);
        Assert.Equal(new Vector2(4f, 7f), p);
        // EndValue holds the resolved target, (5, 5) + (-1, 2), and no longer the offset that was
        // passed in.
        Assert.Equal(new Vector2(4f, 7f), tween.EndValue);
    }

    [Fact]
    public void From_sets_the_value_at_once_and_tweens_back_to_the_end()
    {
        var runner = new TweenRunner();
        float s = 1f;
        // From makes 0 the start, while the end stays the 1 passed to To. The write happens inside
        // the call, before an update.
        runner.To(() => s, v => s = v, 1f, 0.5f).From(0f).SetEase(Ease.OutBack).SetDelay(1f);
        Assert.Equal(0f, s); // the panel is hidden while the delay runs
        Step(runner, 1f);
        Step(runner, 0.25f);
        // Out-back passes its target on the way, hence an upper bound above 1.
        Assert.InRange(s, 0.5f, 1.2f);
        Step(runner, 0.25f);
        Assert.Equal(1f, s);
    }

    public static TheoryData<string, bool, float, int, int> KillCases() => new()
    {
        // case, complete?, expected value, OnComplete count, OnKill count
        { "kill", false, 2.5f, 0, 1 },
        { "kill-complete", true, 10f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_stops_where_it_is_or_completes_first(string name, bool complete, float expected, int completes, int kills)
    {
        // The name merely labels the case in the test report.
        _ = name;
        var runner = new TweenRunner();
        float x = 0f;
        int c = 0, k = 0;
        var tween = runner.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => c++).OnKill(() => k++);
        Step(runner, 0.25f);
        tween.Kill(complete);
        tween.Kill(complete); // a second kill does nothing
        Step(runner, 1f);
        // A quarter of the way to 10 is 2.5; the further update after the kill must not move it.
        Assert.Equal(expected, x);
        Assert.Equal(completes, c);
        // One OnKill despite two calls, also where the first call completes the tween before
        // killing it.
        Assert.Equal(kills, k);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_and_id_only_touches_matching_tweens_including_ones_still_waiting()
    {
        var runner = new TweenRunner();
        var a = new object();
        var b = new object();
        float xa = 0f, xb = 0f, xc = 0f;
        // Two tweens share target a, one of them in a long delay, so the count of 2 below shows
        // that waiting tweens are found too.
        runner.To(() => xa, v => xa = v, 1f, 1f).SetTarget(a).SetDelay(5f);
        runner.To(() => xa, v => xa = v, 1f, 1f).SetTarget(a);
        runner.To(() => xb, v => xb = v, 1f, 1f).SetTarget(b);
        runner.To(() => xc, v => xc = v, 1f, 1f).SetId("countdown");
        Assert.Equal(2, runner.Kill(a));
        Assert.Equal(1, runner.KillById("countdown", complete: true));
        Assert.Equal(1f, xc);
        Step(runner, 0.5f);
        // Both tweens on a were killed before their first update and without completing, so
        // nothing was ever written to xa.
        Assert.Equal(0f, xa);
        Assert.True(xb > 0f);
        Assert.Equal(1, runner.Count);
    }

    [Fact]
    public void Complete_on_a_tween_still_in_its_delay_starts_and_finishes_it()
    {
        var runner = new TweenRunner();
        float x = 3f;
        var events = new List<string>();
        runner.To(() => x, v => x = v, 7f, 1f).SetDelay(2f).SetTarget("t")
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete"));
        // Both "t" literals are one interned string, so the match holds whether targets are
        // compared by reference or by value.
        runner.Complete("t");
        Assert.Equal(7f, x);
        Assert.Equal(new[] { "start", "complete" }, events);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_end_at_the_next_update()
    {
        var runner = new TweenRunner();
        float x = 0f;
        int completes = 0;
        runner.To(() => x, v => x = v, 60f, 0f).OnComplete(() => completes++);
        // A step of zero is enough: the end is reached because no duration is left, not because
        // time has passed.
        Step(runner, 0f);
        Assert.Equal(60f, x);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Paused_tween_holds_and_restart_replays_from_its_start()
    {
        var runner = new TweenRunner();
        float x = 0f;
        int completes = 0;
        // Auto-kill must be off, as Restart below needs a tween that survives its completion.
        var tween = runner.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++);
        Step(runner, 0.5f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Step(runner, 0.5f, 4);
        // The 2 s spent paused do not count. After Play, the remaining 0.5 s takes x from 2 to 4.
        Assert.Equal(2f, x);
        tween.Play();
        Step(runner, 0.5f);
        Assert.Equal(4f, x);
        Assert.True(tween.IsActive); // auto-kill off: kept at its end
        Assert.True(tween.IsComplete);

        tween.Restart();
        // Restart writes the start value itself, before the next update.
        Assert.Equal(0f, x);
        Step(runner, 0.25f);
        Assert.Equal(1f, x);
        Step(runner, 1f);
        // The replay goes past its end and completes again, so the callback count includes both
        // runs.
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Throwing_callbacks_and_setters_are_logged_and_do_not_stop_other_tweens()
    {
        var runner = new TweenRunner();
        using var capture = Log.Capture();
        float ok = 0f;
        // The setter fails on its first write, which ends this tween at once; the healthy one,
        // added after it, must still be updated in the same frame.
        var broken = runner.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        runner.To(() => ok, v => ok = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("cb"));
        Step(runner, 0.5f);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, ok);
        // One entry from the setter and one from the callback. The callback fails after the tween
        // has landed, so ok keeps its end value and the tween is still removed.
        Assert.Equal(2, capture.Count(LogLevel.Exception));
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Tweens_created_inside_a_callback_start_on_the_next_update()
    {
        var runner = new TweenRunner();
        float x = 0f, y = 0f;
        runner.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => runner.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        Step(runner, 0.5f);
        // The new tween must not be advanced by the update that created it, or y would already
        // have moved. The next 0.5 s counts in full.
        Assert.Equal(0f, y);
        Step(runner, 0.5f);
        Assert.Equal(0.5f, y);
    }

    [Fact]
    public void Colour_and_rotation_tweens_interpolate_their_own_way()
    {
        var runner = new TweenRunner();
        Color c = new(1f, 0f, 0f, 1f);
        Quaternion q = Quaternion.Identity;
        runner.To(() => c, v => c = v, new Color(0f, 0f, 1f, 0f), 1f).SetEase(Ease.Linear);
        runner.To(() => q, v => q = v, Quat.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Step(runner, 0.5f);
        Assert.Equal(0.5f, c.R, 1e-5f);
        Assert.Equal(0.5f, c.B, 1e-5f);
        Assert.Equal(0.5f, c.A, 1e-5f);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, q), 0.01f);
        // A rotation must stay at unit length. A plain component-wise blend of these two
        // quaternions would be only cos(22.5°) = 0.92 long at the middle.
        Assert.Equal(1f, q.Length(), 1e-5f);
    }
}
