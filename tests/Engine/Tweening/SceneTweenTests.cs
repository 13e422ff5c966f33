/*
 * Exercises tweens in their surroundings: the scene's own runner driven by GameLoop, transforms as
 * targets, and the cost of a running update. Where time scale or object destruction matters, the
 * tests go through GameLoop.Tick; elsewhere they call Update directly with a scaled and an
 * unscaled step. Shake and the allocation check use a bare TweenRunner, since they need no scene.
 */
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Tweening;

public class SceneTweenTests
{
    [Fact]
    public void Under_half_time_scale_scaled_tweens_run_at_half_speed_and_unscaled_ones_at_full_speed()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        float scaled = 0f, unscaled = 0f;
        scene.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        scene.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        scene.Time.TimeScale = 0.5f;
        // Four ticks make 0.5 s of real time and, at half scale, 0.25 s of game time; both tweens
        // run from 0 to 1 in 1 s, so the values equal those times.
        for (int i = 0; i < 4; i++) loop.Tick(0.125f);
        Assert.Equal(0.25f, scaled, 1e-4f);
        Assert.Equal(0.5f, unscaled, 1e-4f);

        scene.Time.TimeScale = 0f; // paused game: only the unscaled tween moves
        for (int i = 0; i < 4; i++) loop.Tick(0.125f);
        Assert.Equal(0.25f, scaled, 1e-4f);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Transform_tweens_target_the_transform_and_die_with_its_object()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var go = scene.CreateObject("Panel");
        var t = go.Transform;
        int kills = 0, completes = 0;
        t.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnKill(() => kills++).OnComplete(() => completes++);
        // Has no callbacks of its own; the final count of 0 is what shows that it died along with
        // the move.
        t.TweenScale(2f, 1f);
        loop.Tick(0.25f);
        Assert.Equal(2.5f, t.LocalPosition.X, 1e-4f);
        Assert.True(scene.Tweens.IsTweening(t));

        scene.Destroy(go);
        loop.Tick(0.25f); // destroyed at the end of this frame
        // Sampled after the frame that destroys the object, since the tween may still move during
        // it. The next tick must then change nothing.
        float x = t.LocalPosition.X;
        loop.Tick(0.25f);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(1, kills);
        Assert.Equal(0, completes);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void Complete_and_kill_by_transform_as_ui_code_does_before_a_new_punch()
    {
        using var scene = new Scene();
        var t = scene.CreateObject("Label").Transform;
        t.TweenScale(new Vector3(3f), 1f);
        scene.Tweens.Update(0.5f, 0.5f);
        // Completing first leaves the scale at exactly 3 instead of somewhere on the way, and that
        // is the rest value the punch starts from and returns to.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(3f), t.LocalScale);

        t.PunchScale(new Vector3(0.6f), 0.4f, vibrato: 5, elasticity: 0f);
        float max = 0f;
        // 40 steps of 0.0125 s make 0.5 s, longer than the 0.4 s punch, so the exact check after
        // the loop sees it finished. The peak cannot pass 3 + 0.6.
        for (int i = 0; i < 40; i++)
        {
            scene.Tweens.Update(0.0125f, 0.0125f);
            max = MathF.Max(max, t.LocalScale.X);
            Assert.True(t.LocalScale.X >= 3f - 1e-5f, "elasticity 0 never swings below the start");
        }
        Assert.InRange(max, 3.5f, 3.6f);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void Rotate_keeps_whole_turns_and_quaternion_rotation_takes_the_short_way()
    {
        using var scene = new Scene();
        var spin = scene.CreateObject("Spin").Transform;
        var turn = scene.CreateObject("Turn").Transform;
        spin.TweenRotate(new Vector3(0f, 0f, 360f), 1f).SetEase(Ease.Linear).SetRelative();
        turn.TweenRotation(Quat.Euler(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        scene.Tweens.Update(0.5f, 0.5f);
        // The halfway angle is the telling one: after a whole turn the rotation equals the start,
        // so the check at the end could not tell 360 degrees from none.
        Assert.Equal(180f, Quat.Angle(Quaternion.Identity, spin.LocalRotation), 0.05f);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, turn.Rotation), 0.05f); // 270 is -90 the short way
        scene.Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, spin.LocalRotation), 0.05f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_returns_to_the_start_and_repeats_with_the_seed()
    {
        // Plays one shake to its end, 50 steps of 0.01 s for 0.5 s, and returns the position after
        // each step. The zero Y strength must keep Y at 50 throughout.
        static List<Vector2> Run(int seed)
        {
            var runner = new TweenRunner(seed);
            Vector2 p = new(100f, 50f);
            var path = new List<Vector2>();
            runner.Shake(() => p, v => p = v, 0.5f, new Vector2(6f, 0f), vibrato: 10, randomness: 90f);
            for (int i = 0; i < 50; i++)
            {
                runner.Update(0.01f, 0.01f);
                path.Add(p);
            }
            Assert.Equal(new Vector2(100f, 50f), p);
            return path;
        }

        var a = Run(1);
        Assert.All(a, p => Assert.InRange(p.X, 94f - 1e-4f, 106f + 1e-4f));
        Assert.All(a, p => Assert.Equal(50f, p.Y));
        Assert.Contains(a, p => p.X > 101f);
        Assert.Contains(a, p => p.X < 99f);
        // The lists are compared element by element, so one seed must reproduce the whole path and
        // not just its end.
        Assert.Equal(a, Run(1));
        Assert.NotEqual(a, Run(2));
    }

    [Fact]
    public void Steady_state_ticking_allocates_nothing_per_update()
    {
        var runner = new TweenRunner();
        var values = new float[64];
        for (int i = 0; i < values.Length; i++)
        {
            // Gives each pair of lambdas its own index. Capturing i would share one variable,
            // which stands at 64 after the loop and lies outside the array.
            int k = i;
            runner.To(() => values[k], v => values[k] = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        var seq = runner.Sequence();
        float s = 0f;
        // Endless loops keep the sequence and the punch alive for the whole measurement. Its 16 s
        // cross many cycle ends, so the restart path is measured too.
        seq.Append(runner.To(() => s, v => s = v, 1f, 0.5f)).AppendCallback(static () => { }).SetLoops(-1);
        var pos = Vector3.Zero;
        runner.Punch(() => pos, v => pos = v, Vector3.One, 1f).SetLoops(-1);
        // Lets first-use work such as compilation and tween start-up happen before the count
        // begins.
        for (int i = 0; i < 10; i++) runner.Update(0.016f, 0.016f);

        // Counts this thread's allocations, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) runner.Update(0.016f, 0.016f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A leak in the tick allocates on every one of the 1000 updates (24 kB or more); the runtime may still
        // allocate a little once while it re-optimises a method mid-loop, which is no fault of the tweens.
        Assert.True(allocated < 8192, $"{allocated} bytes allocated over 1000 updates");
    }
}
