/*
 * Tests how a sequence places tweens, gaps and callbacks on one timeline and plays them as a
 * single tween. Most tests build a sequence, advance its runner by chosen steps and compare the
 * animated locals with positions worked out from the timeline. The steps are often larger than one
 * element, because crossing several elements or a cycle end in one update is where order matters.
 * The rest cover killing, completing, refused calls and delayed calls under a time scale.
 */
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Passes dt as both the scaled and the unscaled step, so the two clocks agree in these tests.
    /// </summary>
    private static void Step(TweenRunner runner, float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) runner.Update(dt, dt);
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_elements_on_the_timeline()
    {
        var runner = new TweenRunner();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var seq = runner.Sequence()
            .Append(runner.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))   // 0..1
            .Join(runner.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))   // 0..0.5
            .AppendInterval(0.5f)                                                  // 1..1.5 empty
            .Append(runner.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))   // 1.5..2.5
            .Insert(0.25f, runner.To(() => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear)); // 0.25..0.75
        // 1 + 0.5 + 1: the joined and inserted tweens end inside that span and do not lengthen it.
        Assert.Equal(2.5f, seq.Duration);
        Assert.Equal(1, runner.Count); // the children belong to the sequence

        Step(runner, 0.5f);
        // At 0.5 s the inserted tween has run 0.25 s of its 0.5 s, so d is half done, while c has
        // not begun.
        Assert.Equal((0.5f, 1f, 0f, 0.5f), (a, b, c, d));
        Step(runner, 1.5f);
        // At 2 s, c is 0.5 s into its own second, having started at 1.5.
        Assert.Equal((1f, 1f, 0.5f, 1f), (a, b, c, d));
        Step(runner, 0.5f);
        Assert.Equal(1f, c);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Later_moves_of_the_same_value_start_where_the_earlier_ones_ended()
    {
        var runner = new TweenRunner();
        float x = 0f;
        runner.Sequence()
            .Append(runner.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Append(runner.To(() => x, v => x = v, 4f, 1f).SetEase(Ease.Linear));
        Step(runner, 0.5f);
        Assert.Equal(5f, x);
        Step(runner, 1f); // crosses into the second move in one frame
        // The second move starts from 10, not from the 0 that x held when the tween was created:
        // halfway, 10 - 6 · 0.5 = 7. This needs its start to be read after the first move has
        // written its end, even within one update.
        Assert.Equal(7f, x);
        Step(runner, 1f);
        Assert.Equal(4f, x);
    }

    [Fact]
    public void Callbacks_fire_once_in_timeline_order_including_at_time_zero_and_the_end()
    {
        var runner = new TweenRunner();
        var events = new List<string>();
        float x = 0f;
        // The callbacks at 1.4 and 0.5 are added in reverse, so the expected order can come from
        // their times and not from the order of the calls. The move starts at 0, because a
        // callback inserted at 0 takes up no time.
        runner.Sequence()
            .InsertCallback(0f, () => events.Add("start"))
            .Append(runner.To(() => x, v => x = v, 1f, 2f).OnComplete(() => events.Add("move done")))
            .InsertCallback(1.4f, () => events.Add("1.4"))
            .InsertCallback(0.5f, () => events.Add("0.5"))
            .AppendCallback(() => events.Add("end"))
            .OnComplete(() => events.Add("complete"));
        Step(runner, 0.25f);
        Assert.Equal(new[] { "start" }, events);
        Step(runner, 0.25f);
        Assert.Equal(new[] { "start", "0.5" }, events);
        // Goes from 0.5 s to 2.5 s, past the end at 2. At that shared end time the child's
        // completion comes first, then the appended callback, then the sequence's own OnComplete.
        Step(runner, 2f); // everything left in one frame
        Assert.Equal(new[] { "start", "0.5", "1.4", "move done", "end", "complete" }, events);
        Step(runner, 1f);
        Assert.Equal(6, events.Count);
    }

    [Fact]
    public void A_sequence_eased_as_a_whole_reshapes_its_timeline()
    {
        // A reassembly: first half moves the root, second half settles the limbs; the whole timeline eases out-expo,
        // so most of the motion happens early: the sound placed at 1.4 s of timeline plays at 0.35 s of real time.
        const float d = 1f;
        var runner = new TweenRunner();
        float root = 0f, limbs = 0f;
        float? speedupAt = null;
        float clock = 0f;
        // The pieces last 1 + 0.1 + 0.9 = 2 s. Out-expo gives 1 - 2^(-10p) for progress p: the
        // timeline is at 1.4 when 2^(-10p) = 0.3, so p is about 0.174 and real time about 0.347 s,
        // which falls in the frame ending at 0.35.
        runner.Sequence()
            .Append(runner.To(() => root, v => root = v, 1f, d).SetEase(Ease.Linear))
            .AppendInterval(0.1f * d)
            .Append(runner.To(() => limbs, v => limbs = v, 1f, d - 0.1f * d).SetEase(Ease.Linear))
            .InsertCallback(1.4f * d, () => speedupAt = clock)
            .SetEase(Ease.OutExpo);
        for (int i = 0; i < 40; i++) // the timeline lasts 2 s of real time
        {
            // The clock moves before the update, so a callback fired inside it records the time at
            // the end of that frame.
            clock += 0.05f;
            Step(runner, 0.05f);
            if (i == 5) Assert.Equal(1f, root); // at 0.3 s the eased timeline is at 1.29 s: root done
        }
        Assert.NotNull(speedupAt);
        Assert.InRange(speedupAt!.Value, 0.34f, 0.36f);
        // Forty additions of 0.05 need not sum to exactly 2, so a small range is accepted here;
        // the extra step below goes past the end, where the value must be exact.
        Assert.InRange(limbs, 0.99f, 1f); // out-expo: barely moving at the end
        Step(runner, 0.05f);
        Assert.Equal(1f, limbs);
    }

    [Fact]
    public void Restart_loops_replay_children_from_their_start_and_fire_callbacks_each_cycle()
    {
        var runner = new TweenRunner();
        float x = 0f;
        int ticks = 0, cycles = 0;
        runner.Sequence()
            .AppendCallback(() => ticks++)
            .Append(runner.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnStepComplete(() => cycles++);
        Step(runner, 0.5f);
        Assert.Equal(0.5f, x);
        // Reaches 1.5 s. Had the child not been reset to its start, x would stay at 1 instead of
        // reading 0.5 in the second cycle.
        Step(runner, 1f); // end of cycle 1 and into cycle 2
        Assert.Equal(0.5f, x);
        Assert.Equal(2, ticks);
        // Ends at 3 s, the end of the last cycle, where the value stays on its end instead of
        // returning to 0.
        Step(runner, 1.5f);
        Assert.Equal(1f, x);
        Assert.Equal(3, ticks);
        Assert.Equal(3, cycles);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        var runner = new TweenRunner();
        float x = 0f, y = 0f;
        // One way lasts 2 s, so the way back runs from 2 s to 4 s: at 2.5 s the timeline stands at
        // 1.5 again, and at 3.5 s at 0.5. Children are therefore undone in reverse, y before x.
        var seq = runner.Sequence()
            .Append(runner.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(runner.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Step(runner, 1.5f);
        Assert.Equal((1f, 0.5f), (x, y));
        Step(runner, 1f); // 0.5 s into the way back
        Assert.Equal((1f, 0.5f), (x, y));
        Step(runner, 1f);
        Assert.Equal((0.5f, 0f), (x, y));
        Step(runner, 1f);
        Assert.Equal((0f, 0f), (x, y));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_completing_it_runs_everything_left()
    {
        var runner = new TweenRunner();
        float x = 0f;
        int childKills = 0;
        var killed = runner.Sequence().Append(runner.To(() => x, v => x = v, 1f, 1f).OnKill(() => childKills++));
        Step(runner, 0.25f);
        killed.Kill();
        Assert.Equal(1, childKills);

        var events = new List<string>();
        float y = 0f;
        // Completing while the delay still runs skips the rest of it, and the child and the
        // callback still take effect before the sequence reports complete.
        var done = runner.Sequence().SetDelay(1f)
            .Append(runner.To(() => y, v => y = v, 5f, 1f))
            .AppendCallback(() => events.Add("cb"))
            .OnComplete(() => events.Add("complete"));
        done.Complete();
        Assert.Equal(5f, y);
        Assert.Equal(new[] { "cb", "complete" }, events);
        Assert.False(done.IsActive);
    }

    [Fact]
    public void Misuse_is_refused_with_a_warning_instead_of_corrupting_the_timeline()
    {
        var runner = new TweenRunner();
        using var capture = Log.Capture();
        float x = 0f;
        var shared = runner.To(() => x, v => x = v, 1f, 1f);
        var first = runner.Sequence().Append(shared);
        // A tween belongs to one sequence. The second Append is refused and leaves the tween in
        // the first.
        var second = runner.Sequence().Append(shared);
        Assert.Equal(1, first.ElementCount);
        Assert.Equal(0, second.ElementCount);

        var endless = runner.Sequence().Append(runner.To(() => x, v => x = v, 1f, 0.5f).SetLoops(-1));
        Assert.Equal(0.5f, endless.Duration); // an endless child plays once

        Step(runner, 0.1f);
        // Once an update has started the sequence, its timeline is fixed and a further Append is
        // refused.
        first.Append(runner.To(() => x, v => x = v, 2f, 1f));
        Assert.Equal(1, first.ElementCount);
        // One warning for each misuse: the shared child, the endless child and the late Append.
        Assert.Equal(3, capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void Delayed_call_waits_in_game_time_unless_unscaled()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        int scaled = 0, unscaled = 0;
        scene.Tweens.DelayedCall(1f, () => scaled++);
        scene.Tweens.DelayedCall(1f, () => unscaled++).SetUpdate(true);
        scene.Time.TimeScale = 0.5f;
        // Eight ticks make 1 s of real time but 0.5 s of game time, so the unscaled call alone is
        // due. Eight more bring game time to 1 s, and the unscaled count must stay at 1.
        for (int i = 0; i < 8; i++) loop.Tick(0.125f);
        Assert.Equal((0, 1), (scaled, unscaled));
        for (int i = 0; i < 8; i++) loop.Tick(0.125f);
        Assert.Equal((1, 1), (scaled, unscaled));
    }
}
