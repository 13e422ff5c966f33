/*
 * Tests how EffectPool reuses effect objects, with two small templates written to a temporary
 * folder: Spark, which times out after 0.5 seconds, and Smoke, which has no lifetime. Time passes
 * only through Run, which ticks a real game loop at 60 frames a second. A pooled spark goes from
 * showing to switched off and back to showing on the next Spawn. An effect made without a pool is
 * destroyed when its time is up.
 */
namespace Torvane.Tests.Game.Ragdoll;

public sealed class EffectPoolTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "torvane-effectpool-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene;
    private readonly GameLoop _loop;
    private readonly Template _spark, _smoke;
    private readonly Transform _parent;

    public EffectPoolTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, Resources.MarkerFile), "");
        File.WriteAllText(Path.Combine(_root, "Spark.template.json"), """{ "name": "Spark", "components": [ { "type": "TimedDestroy", "lifetime": 0.5 } ] }""");
        // Without a TimedDestroy component nothing ever switches this effect off, which makes it
        // the case the pool can't reuse.
        File.WriteAllText(Path.Combine(_root, "Smoke.template.json"), """{ "name": "Smoke" }""");
        _scene = new Scene { Resources = new Resources(_root) };
        _loop = new GameLoop(_scene);
        _spark = _scene.Resources.Load<Template>("Spark")!;
        _smoke = _scene.Resources.Load<Template>("Smoke")!;
        _parent = _scene.CreateObject("Level").Transform;
    }

    public void Dispose() => Directory.Delete(_root, true);

    private void Run(float seconds)
    {
        // The small margin keeps rounding in the summed frame times from adding a tick: 0.4
        // seconds is 24 ticks and 0.2 is 12.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) _loop.Tick(Frame);
    }

    [Fact]
    public void An_effect_that_timed_out_is_switched_off_and_reused_not_recreated()
    {
        var pool = new EffectPool(_scene);
        var first = pool.Spawn(_spark, _parent, new Vector3(1, 2, 3), Quaternion.Identity);
        Run(0.4f);
        Assert.True(first.ActiveSelf);
        // Now 0.6 seconds have passed since the spawn, beyond the lifetime of 0.5.
        Run(0.2f);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        // The reuse changes parent, position and rotation together, so anything left over from the
        // first use would show.
        var elsewhere = _scene.CreateObject("Bot").Transform;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var again = pool.Spawn(_spark, elsewhere, new Vector3(-4, 0, 9), turned);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(elsewhere, again.Transform.Parent);
        Assert.Equal(new Vector3(-4, 0, 9), again.Transform.Position);
        Assert.Equal(turned, again.Transform.Rotation);
        Assert.Equal(1, pool.CountOf(_spark));

        // The reused effect lives a whole lifetime again, counted from its reuse.
        Run(0.4f);
        Assert.True(again.ActiveSelf);
        Run(0.2f);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void Effects_still_showing_are_not_taken_and_prewarmed_ones_are_used_first()
    {
        var pool = new EffectPool(_scene);
        pool.Prewarm(_spark, 2, _parent);
        // Prewarmed effects already hang under the parent, but switched off, so they count as
        // children without showing.
        Assert.Equal(2, _parent.ChildCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.False(_parent.GetChild(i).GameObject.ActiveSelf));

        var a = pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity);
        var c = pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity); // both prewarmed ones are showing
        Assert.Equal(3, new HashSet<GameObject> { a, b, c }.Count);
        Assert.Equal(3, _parent.ChildCount);

        // All three have timed out by now, so the next two spawns find free ones and the total
        // stays at 3.
        Run(0.6f);
        pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity);
        pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, _parent.ChildCount);
        Assert.Equal(3, pool.CountOf(_spark));
    }

    [Fact]
    public void Destroyed_instances_are_forgotten_and_effects_that_never_end_are_made_each_time()
    {
        var pool = new EffectPool(_scene);
        var level = _scene.CreateObject("Old level");
        var gone = pool.Spawn(_spark, level.Transform, Vector3.Zero, Quaternion.Identity);
        Run(0.6f);
        // The switched-off spark still hangs under the old level and is destroyed with it. The
        // pool must drop it, not hand it out, and the count of 1 is the new spark alone.
        _scene.Destroy(level);
        Run(Frame);
        var fresh = pool.Spawn(_spark, _parent, Vector3.Zero, Quaternion.Identity);
        Assert.True(gone.IsDestroyed);
        Assert.NotSame(gone, fresh);
        Assert.Equal(1, pool.CountOf(_spark));

        pool.Prewarm(_smoke, 3, _parent);
        // The one child is the spark spawned above.
        Assert.Equal(1, _parent.ChildCount); // nothing made ahead for it, nothing left behind
        var one = pool.Spawn(_smoke, _parent, Vector3.Zero, Quaternion.Identity);
        // Even after 2 seconds the first smoke is still showing, so a second one has to be made,
        // and the pool counts neither.
        Run(2f);
        var two = pool.Spawn(_smoke, _parent, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(one, two);
        Assert.True(one.ActiveSelf);
        Assert.Equal(0, pool.CountOf(_smoke));
    }

    [Fact]
    public void An_effect_outside_a_pool_is_destroyed_after_its_lifetime()
    {
        var spark = _scene.Instantiate(_spark, _parent);
        // The two runs stop on either side of the 0.5 second lifetime, at 0.45 and at 0.55.
        Run(0.45f);
        Assert.False(spark.IsDestroyed);
        Run(0.1f);
        Assert.True(spark.IsDestroyed);
    }
}
