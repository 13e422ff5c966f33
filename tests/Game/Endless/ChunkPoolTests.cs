/*
 * Tests how LevelChunkPooler hands out, takes back and finally drops chunk instances, and how a
 * LevelChunk resets what moved in it. The pooler keeps a pool per template. A chunk goes through
 * SpawnChunk, Initialize with its template and DespawnChunk; then it waits idle until it is taken
 * again, or is destroyed by the idle limit or with its pool in CleanupOldPool. The tests let time
 * pass through f.Loop.Tick, so the twenty seconds are counted in ticks of 1/60 second.
 */
namespace Torvane.Tests.Game.Endless;

public class ChunkPoolTests
{
    /// <summary>
    /// Moves nothing itself: it records its position when told to and goes back to it on a reset,
    /// and counts both calls, so a test can see when the chunk makes them.
    /// </summary>
    private sealed class Mover : Component, IResettable
    {
        private Vector3 _start;
        public int Captures, Resets;
        public void CaptureInitialState() { _start = Transform.LocalPosition; Captures++; }
        public void ResetToInitialState() { Transform.LocalPosition = _start; Resets++; }
    }

    [Fact]
    public void Taking_twice_makes_two_instances_returned_ones_wait_idle_and_a_sixth_idle_one_is_destroyed()
    {
        using var f = new EndlessContentFixture();
        var container = f.Scene.CreateObject("Pool").Transform;
        var pooler = new LevelChunkPooler(container);
        var template = f.Chunk("Zone0_1");

        var a = pooler.SpawnChunk(template, new Vector3(0, 0, 100));
        var b = pooler.SpawnChunk(template, new Vector3(0, 0, 400));
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(0, 0, 400), b.Transform.Position);
        Assert.Equal(2, pooler.PoolOf(template)!.ActiveCount);
        // Initialize ties the instance to its template, which a return needs: a chunk initialised
        // with null isn't taken into a pool, as a later test shows.
        a.Initialize(template);
        b.Initialize(template);
        pooler.DespawnChunk(a);
        pooler.DespawnChunk(b);
        Assert.Equal(2, pooler.IdleCount);
        Assert.False(a.GameObject.ActiveSelf);

        // Taken again, an idle instance comes back instead of a new one.
        var again = pooler.SpawnChunk(template, Vector3.Zero);
        Assert.True(again == a || again == b);
        Assert.True(again.GameObject.ActiveSelf);
        pooler.DespawnChunk(again);

        // Two of the six are the idle ones from before and four are new. They are out together, so
        // they are six different instances; on the way back five fit and one is destroyed.
        var six = Enumerable.Range(0, 6).Select(_ => pooler.SpawnChunk(template, Vector3.Zero)).ToList();
        foreach (var c in six)
        {
            c.Initialize(template);
            pooler.DespawnChunk(c);
        }
        f.Loop.Tick(1f / 60f);
        Assert.Equal(LevelChunkPooler.MaxIdle, pooler.IdleCount);
        Assert.Equal(1, six.Count(c => c.IsDestroyed));
        Assert.Equal(0, pooler.PoolOf(template)!.ActiveCount);
    }

    [Fact]
    public void A_chunk_given_back_after_a_long_time_out_keeps_its_pool_for_twenty_seconds_more()
    {
        using var f = new EndlessContentFixture();
        var pooler = new LevelChunkPooler(f.Scene.CreateObject("Pool").Transform);
        var template = f.Chunk("Zone0_1");
        var chunk = pooler.SpawnChunk(template, Vector3.Zero);
        chunk.Initialize(template);
        for (int i = 0; i < 60 * 25; i++) f.Loop.Tick(1f / 60f);   // out for longer than the drop time
        pooler.DespawnChunk(chunk);
        // The cleanup comes straight after the return: the 25 seconds spent out don't count,
        // because the idle time runs from the return.
        pooler.CleanupOldPool();
        Assert.NotNull(pooler.PoolOf(template));
        Assert.Same(chunk, pooler.SpawnChunk(template, Vector3.Zero));   // taken again, not made anew
        pooler.DespawnChunk(chunk);

        for (int i = 0; i < 60 * 21; i++) f.Loop.Tick(1f / 60f);
        pooler.CleanupOldPool();
        Assert.Null(pooler.PoolOf(template));
    }

    [Fact]
    public void A_pool_unused_for_twenty_seconds_is_dropped_with_its_instances_and_comes_back_fresh()
    {
        using var f = new EndlessContentFixture();
        var pooler = new LevelChunkPooler(f.Scene.CreateObject("Pool").Transform);
        var used = f.Chunk("Zone0_1");
        var kept = f.Chunk("Zone0_2");
        var idle = pooler.SpawnChunk(used, Vector3.Zero);
        idle.Initialize(used);
        pooler.DespawnChunk(idle);
        var held = pooler.SpawnChunk(kept, Vector3.Zero);   // one out: never dropped

        // 19 seconds keep the pool and 2 more, 21 in all, drop it. The other pool has gone just as
        // long without a spawn or return, but its one active chunk keeps it.
        for (int i = 0; i < 60 * 19; i++) f.Loop.Tick(1f / 60f);
        pooler.CleanupOldPool();
        Assert.NotNull(pooler.PoolOf(used));

        for (int i = 0; i < 60 * 2; i++) f.Loop.Tick(1f / 60f);
        pooler.CleanupOldPool();
        f.Loop.Tick(1f / 60f);
        Assert.Null(pooler.PoolOf(used));
        Assert.True(idle.IsDestroyed);
        Assert.NotNull(pooler.PoolOf(kept));
        Assert.False(held.IsDestroyed);

        var fresh = pooler.SpawnChunk(used, Vector3.Zero);
        Assert.NotSame(idle, fresh);
        Assert.Equal(1, pooler.PoolOf(used)!.ActiveCount);
    }

    [Fact]
    public void Returning_an_idle_instance_again_is_refused_and_a_chunk_of_the_level_stays_as_it_is()
    {
        using var f = new EndlessContentFixture();
        var pooler = new LevelChunkPooler(f.Scene.CreateObject("Pool").Transform);
        var template = f.Chunk("Zone0_1");
        var chunk = pooler.SpawnChunk(template, Vector3.Zero);
        chunk.Initialize(template);
        pooler.DespawnChunk(chunk);
        // Were the second return accepted, the same instance would wait in the pool twice and
        // could be handed to two places of the course.
        pooler.DespawnChunk(chunk);
        Assert.Equal(1, pooler.IdleCount);
        Assert.True(f.Logged("chunk '"), "the second return is refused with an error");

        var placed = f.Scene.CreateObject("Placed").AddComponent<LevelChunk>();
        placed.Initialize(null);
        pooler.DespawnChunk(placed);
        Assert.True(placed.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_chunk_brings_its_moving_objects_back_to_where_they_started()
    {
        using var f = new EndlessContentFixture();
        // Created inactive, so that the plane and its mover are in place when the first activation
        // collects and captures them.
        var root = f.Scene.CreateObject("Chunk", active: false);
        var chunk = root.AddComponent<LevelChunk>();
        var plane = f.Scene.CreateObject("Plane", root.Transform);
        plane.Transform.LocalPosition = new Vector3(5, 20, 50);
        var mover = plane.AddComponent<Mover>();

        root.SetActive(true);
        Assert.Single(chunk.Resettables);
        Assert.Equal(1, mover.Captures);
        plane.Transform.LocalPosition = new Vector3(90, 3, 200);   // flew off during play

        root.SetActive(false);                                      // returned to its pool
        // The reset comes with the deactivation, before the next capture. In the other order the
        // capture would take the flown-off position as the new start.
        Assert.Equal(new Vector3(5, 20, 50), plane.Transform.LocalPosition);
        root.SetActive(true);                                       // taken again
        Assert.Equal(2, mover.Captures);
        Assert.Equal(1, mover.Resets);
    }
}
