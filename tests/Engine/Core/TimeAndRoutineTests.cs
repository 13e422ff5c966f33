/*
 * Checks the scene's clock, its fixed steps, the routines that wait on them, and the seeded random
 * numbers. Setup builds a scene with a fixed step of 0.02 s, a loop and a host component that owns
 * the routines, and the tests feed exact frame times to Tick. Waits are judged by the clock, the
 * frame number or a list of names that the routine bodies write down as they resume.
 */
using System.Collections;

namespace Torvane.Tests.Engine.Core;

public class TimeAndRoutineTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Fixed;
        protected override void FixedUpdate() => Fixed++;
    }

    /// <summary>
    /// Has no behaviour of its own; routines need a component to belong to, and they end with it.
    /// </summary>
    private sealed class Host : Component;

    private static (Scene, GameLoop, Host) Setup()
    {
        var scene = new Scene();
        scene.Time.FixedDeltaTime = 0.02f;
        var loop = new GameLoop(scene);
        var host = scene.CreateObject("host").AddComponent<Host>();
        return (scene, loop, host);
    }

    /// <summary>
    /// The ticks add up to one second, so the steps are scale / 0.02: 50, 25 and 0. One step fewer
    /// is accepted for rounding at the edges.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Time_scale_slows_fixed_steps(float scale, int expectedSteps)
    {
        var (scene, loop, _) = Setup();
        var counter = scene.CreateObject("c").AddComponent<StepCounter>();
        scene.Time.TimeScale = scale;
        for (int i = 0; i < 100; i++) loop.Tick(0.01f); // one real second
        Assert.InRange(counter.Fixed, expectedSteps - 1, expectedSteps);
        // The clock reads one tick less than the time passed in, 0.99 after 100 ticks, and is the
        // same for each scale.
        Assert.Equal(1f * 0.99f, scene.Time.UnscaledElapsed, 3);
    }

    [Fact]
    public void Fixed_steps_per_frame_are_capped()
    {
        var (scene, loop, _) = Setup();
        var counter = scene.CreateObject("c").AddComponent<StepCounter>();
        // Raised so that the frame time is not cut down first; the step cap alone has to limit the
        // 50 steps that one second would need.
        scene.Time.MaximumDeltaTime = 10f;
        loop.MaxFixedStepsPerFrame = 5;
        loop.Tick(1f);
        Assert.Equal(5, counter.Fixed);
        // An empty frame shows that the skipped steps were dropped: at most one more runs, not the
        // 45 left over.
        loop.Tick(0f);
        Assert.InRange(counter.Fixed, 5, 6);
    }

    [Fact]
    public void Scaled_waits_stretch_under_time_scale_and_realtime_waits_do_not()
    {
        var (scene, loop, host) = Setup();
        scene.Time.TimeScale = 0.5f;
        // The value -1 stays if a routine does not resume, and then fails the range check.
        float scaledDoneAt = -1, realDoneAt = -1;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            scaledDoneAt = scene.Time.UnscaledElapsed;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDoneAt = scene.Time.UnscaledElapsed;
        }
        loop.Tick(0.01f);
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        for (int i = 0; i < 300; i++) loop.Tick(0.01f);
        Assert.InRange(realDoneAt, 1.0f, 1.03f);
        // At half speed one scaled second takes two real ones. Both ranges allow a few frames of
        // 0.01 s for the wait to be noticed.
        Assert.InRange(scaledDoneAt, 2.0f, 2.03f);
    }

    [Fact]
    public void Routines_run_to_first_yield_at_once_and_resume_next_frame()
    {
        var (scene, loop, host) = Setup();
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(scene.Time.FrameCount);
            yield return null;
            log.Add(scene.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            // The minus sign marks the resume at the end of the frame: 2 followed by -2 means both
            // happened in frame 2.
            log.Add(-scene.Time.FrameCount);
        }
        loop.Tick(0.01f);
        host.StartRoutine(Body());
        // The 1 is there before another tick, so StartRoutine itself ran the body up to its first
        // yield.
        Assert.Equal(new[] { 1 }, log);
        loop.Tick(0.01f);
        Assert.Equal(new[] { 1, 2, -2 }, log);
    }

    [Fact]
    public void Waiting_on_a_routine_a_condition_and_a_fixed_step()
    {
        var (scene, loop, host) = Setup();
        bool flag = false;
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return new WaitUntil(() => flag);
            order.Add("child");
        }
        IEnumerator Parent()
        {
            var c = host.StartRoutine(Child());
            yield return c;
            order.Add("parent");
            yield return WaitForFixedUpdate.Instance;
            order.Add(scene.Time.InFixedStep ? "fixed" : "not-fixed");
            yield return Nested();
            order.Add("after-nested");
        }
        IEnumerator Nested()
        {
            order.Add("nested");
            yield break;
        }
        // Runs at once up to the wait on Child, which has itself stopped at the flag; the tick
        // below therefore adds nothing.
        host.StartRoutine(Parent());
        loop.Tick(0.01f);
        Assert.Empty(order);
        flag = true;
        loop.Tick(0.01f);
        // The parent resumes in the same frame in which the child ends, then stops to wait for a
        // fixed step.
        Assert.Equal(new[] { "child", "parent" }, order);
        // Long enough for one fixed step. The parent resumes inside it and runs Nested, which ends
        // without waiting, so the rest follows in the same frame.
        loop.Tick(0.02f);
        Assert.Equal(new[] { "child", "parent", "fixed", "nested", "after-nested" }, order);
    }

    [Fact]
    public void Routines_stop_when_stopped_deactivated_or_destroyed()
    {
        var (scene, loop, host) = Setup();
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r1 = host.StartRoutine(Forever());
        loop.Tick(0.01f);
        host.StopRoutine(r1);
        // Taken again after each start, because starting a routine already counts one tick.
        int after = ticks;
        loop.Tick(0.01f);
        Assert.Equal(after, ticks);
        Assert.True(r1.IsDone && r1.WasStopped);

        var r2 = host.StartRoutine(Forever());
        host.GameObject.SetActive(false);
        // Switching the object back on does not revive a routine that ended when it was switched
        // off.
        host.GameObject.SetActive(true);
        after = ticks;
        loop.Tick(0.01f);
        Assert.Equal(after, ticks);
        Assert.True(r2.IsDone);

        var r3 = host.StartRoutine(Forever());
        scene.Destroy(host.GameObject);
        loop.Tick(0.01f);
        Assert.True(r3.IsDone);
        // Starting a routine on a destroyed host gives back one that is already done.
        Assert.False(host.StartRoutine(Forever()).IsDone == false);
    }

    [Fact]
    public void Random_is_repeatable_from_a_seed_and_int_range_excludes_max()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Range(0, 3), b.Range(0, 3));
            seen.Add(a.Range(0, 3));
            // Keeps b level with a, draw for draw; without it the next comparison would be between
            // different places in the sequence.
            b.Range(0, 3);
            float f = a.Range(2f, 4f);
            b.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
        }
        // A thousand rounds are enough to meet each possible value, and 3 must not be among them.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }
}
