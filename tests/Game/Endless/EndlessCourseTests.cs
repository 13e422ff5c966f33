/*
 * Tests the endless course on the shipped zones and chunks, plus the path and colour arithmetic
 * that goes with it. Course builds a started EndlessManager and a LevelEndless that isn't started;
 * a test then calls the level's ManualStart, which spawns the opening, and asks GetNextChunk for
 * distances of its choosing. The choice depends on the zone of earlier calls, so the tests call it
 * with rising distances, as in a run. The remaining tests use a bare chunk, a spline or the chunk
 * templates without a course.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Game.Endless;

/// <summary>The streamed course on the game's own chunks: the opening, the choice of the next chunk, the arches.</summary>
public class EndlessCourseTests
{
    private static (EndlessManager, LevelEndless) Course(EndlessContentFixture f, string version = "V2", List<EndlessZone>? zones = null)
    {
        var m = f.Scene.CreateObject("EndlessManager").AddComponent<EndlessManager>();
        // Zones are set before the manager starts, and the version given to Initialize chooses
        // between them: "V2" draws from the list, "V1" from ZoneV1 alone.
        m.Zones = zones ?? f.Settings.Zones;
        m.ZoneV1 = f.Settings.ZoneV1;
        m.ManualStart(null, null, null, null, null, null, hasWeeklyBest: true, hasEndlessAd: true);
        m.Initialize(null, null, isShowLocked: false, isUnlocked: true, unlockProgress: 10, endlessVersion: version);
        var level = f.Scene.CreateObject("Level").AddComponent<LevelEndless>();
        level.ChunkPoolContainer = f.Scene.CreateObject("ChunkPool", level.Transform).Transform;
        level.ArchPositions = new List<int>();
        return (m, level);
    }

    [Fact]
    public void A_run_from_zero_opens_on_two_entry_chunks_300_apart_and_spawns_two_ahead_end_to_end()
    {
        using var f = new EndlessContentFixture();
        var (m, level) = Course(f);
        level.ManualStart(m, null, "Off", hasWeeklyBest: true);

        var chunks = level.LevelChunks.ToList();
        // Two opening chunks at −300 and 0 plus the two ahead. The current chunk is the second, so
        // the course also reaches back behind the start.
        Assert.Equal(4, chunks.Count);
        var entry = m.Zones[0].LevelChunks[0];
        Assert.Same(entry, chunks[0].TemplateReference);   // −300 has no zone: the zone for 0
        Assert.Same(entry, chunks[1].TemplateReference);
        Assert.Equal(-300f, chunks[0].LinkBeginDistance, 3);
        Assert.Equal(0f, chunks[1].LinkBeginDistance, 3);
        Assert.Same(chunks[1], level.CurrentChunk);
        for (int i = 1; i < chunks.Count; i++)
            Assert.Equal(chunks[i - 1].LinkEndDistance, chunks[i].LinkBeginDistance, 3);
        Assert.Same(chunks[3], level.FurthestChunk);
        Assert.Equal(0, f.Errors);
    }

    [Fact]
    public void Chunks_come_from_the_zone_of_their_distance_with_its_entry_chunk_first_after_each_change()
    {
        using var f = new EndlessContentFixture();
        var (m, level) = Course(f);
        level.ManualStart(m, null, "Off", hasWeeklyBest: true);
        var zones = m.Zones;

        // Still zone 0 at 900 m: any of its chunks. From 1500 m zone 1, its entry chunk first, then any of its own.
        Assert.Contains(level.GetNextChunk(900, false), zones[0].LevelChunks);
        Assert.Same(zones[1].LevelChunks[0], level.GetNextChunk(1500, false));
        // Eight draws, from 1800 to 3900 m. They are random, so only membership in zone 1 can be
        // asserted; the entry chunk is certain only at the first spawn after a change.
        for (int d = 1800; d < 4000; d += 300) Assert.Contains(level.GetNextChunk(d, false), zones[1].LevelChunks);
        Assert.Same(zones[2].LevelChunks[0], level.GetNextChunk(4000, false));
        // Zone 2 is already entered at 4000 m, so a plain call could give any of its chunks;
        // isDefaultChunk asks for the entry chunk regardless.
        Assert.Same(zones[2].LevelChunks[0], level.GetNextChunk(4300, isDefaultChunk: true));
    }

    [Fact]
    public void Past_the_last_zone_a_random_zone_other_than_the_last_one_is_kept_for_2000_metres()
    {
        using var f = new EndlessContentFixture();
        var (m, level) = Course(f);
        level.ManualStart(m, null, "Off", hasWeeklyBest: true);
        int end = m.Zones.Single(z => z.Id == EndlessManager.LAST_ZONE_ID).UnlockDistance;

        EndlessZone? previous = null;
        int changes = 0;
        // Offsets run from 0 to 39900 in steps of 300. A choice still holds 1800 m after it was
        // made and is renewed at 2100 m, so the choices fall at 0, 2100 and on to 39900, which is
        // 19 × 2100: 20 in all.
        for (int d = end; d < end + 40000; d += 300)
        {
            var chunk = level.GetNextChunk(d, false);
            var zone = level.RandomZone!;
            Assert.NotEqual(EndlessManager.LAST_ZONE_ID, zone.Id);
            Assert.Contains(chunk, zone.LevelChunks);
            if (level.IsChangeRandomZone)
            {
                changes++;
                Assert.NotSame(previous, zone);
                Assert.Same(zone.LevelChunks[0], chunk);
            }
            previous = zone;
        }
        // A new zone every time a spawn starts more than 2000 m after the last choice: every 2100 m here.
        Assert.Equal(20, changes);
    }

    [Fact]
    public void Version_one_draws_every_chunk_from_its_single_zone()
    {
        using var f = new EndlessContentFixture();
        var (m, level) = Course(f, version: "V1");
        level.ManualStart(m, null, "Off", hasWeeklyBest: true);
        foreach (var c in level.LevelChunks) Assert.Contains(c.TemplateReference, m.ZoneV1.LevelChunks);
        Assert.Same(m.ZoneV1.LevelChunks[0], level.GetNextChunk(8000, isDefaultChunk: true));
        Assert.Contains(level.GetNextChunk(8000, false), m.ZoneV1.LevelChunks);
    }

    /// <summary>
    /// The parameter is (worldZ − z0) / (z1 − z0), held between 0 and 1: 25 of 100 gives 0.25, −50
    /// gives 0 and 250 gives 1. Equal ends would divide by zero, so they give the middle, 0.5,
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f)]       // both ends at the same z
    [InlineData(0f, 100f, -50f, 0f)]     // before the start
    [InlineData(0f, 100f, 250f, 1f)]     // beyond the end
    [InlineData(0f, 100f, 25f, 0.25f)]
    public void The_path_parameter_runs_linearly_in_z_between_the_ends(float z0, float z1, float worldZ, float t)
    {
        using var f = new EndlessContentFixture();
        var spline = f.Scene.CreateObject("Path").AddComponent<PathSpline>();
        spline.Points = new List<Vector3> { new(0, 0, z0), new(3, 0, (z0 + z1) / 2), new(0, 0, z1) };
        Assert.Equal(t, LevelChunk.FindTAtWorldZ(spline, worldZ), 4);
    }

    [Fact]
    public void Without_a_path_the_centre_is_the_origin_and_the_spline_passes_through_its_points()
    {
        using var f = new EndlessContentFixture();
        var chunk = f.Scene.CreateObject("Chunk").AddComponent<LevelChunk>();
        chunk.Initialize(null);
        chunk.AdjustToPathCenter(40f, out var p, out var r);
        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(Quaternion.Identity, r);
        Assert.Equal(new Vector3(0, 10, 0), chunk.GetPathCenterPos(40f, 10f));

        var spline = f.Scene.CreateObject("Path").AddComponent<PathSpline>();
        spline.Points = new List<Vector3> { new(0, 0, 0), new(10, 0, 50), new(0, 0, 100) };
        // Three points put the middle one at 0.5. The curve must go through it, not merely near it
        // as with control points.
        Assert.Equal(new Vector3(10, 0, 50), spline.GetLocalPoint(0.5f));
        Assert.Equal(new Vector3(0, 0, 100), spline.GetLocalPoint(1f));
        Assert.True(spline.GetLocalTangent(0.25f).X > 0f, "heading right on the way out");
    }

    /// <summary>
    /// The value is the distance past 500 m, modulo 10000, over 10000. 12000 leaves 11500, then
    /// 1500, so 0.15; 300 lies before the start and gives 0 instead of a negative value.
    /// </summary>
    [Theory]
    [InlineData(12000f, 0.15f)]
    [InlineData(300f, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(5500f, 0.5f)]
    public void Arch_colours_repeat_every_ten_kilometres_from_500_metres(float distance, float t) =>
        Assert.Equal(t, DistanceArch.ColorT(distance), 4);
    [Fact]
    public void Every_chunk_keeps_its_islands_and_clouds_high_over_the_ceiling_so_none_passes_close_over_the_camera()
    {
        // The camera rides a few units over the hero's chest, and the chest reaches the ceiling: scenery lower than
        // that would pass right over the camera, an island's underside filling the top of the screen.
        const float cameraRoom = 10f;
        using var f = new EndlessContentFixture();
        var level = f.Scene.Instantiate(f.Scene.Resources.Load<Template>("endless/EndlessLevel")!);
        float ceiling = level.GetComponentInChildren<Ceiling>(true)!.GetYLimit();
        Assert.Equal(125f, ceiling, 1);
        var zones = f.Settings.Zones.Where(z => z.LevelChunks.Count > 0).ToList();
        Assert.Equal(4, zones.Count);
        foreach (var template in zones.SelectMany(z => z.LevelChunks))
        {
            var chunk = f.Scene.Instantiate(template);
            var islands = chunk.GetComponentsInChildren<FloatingIsland>(true);
            var clouds = chunk.GetComponentsInChildren<Billboard>(true);
            Assert.NotEmpty(islands);
            Assert.NotEmpty(clouds);
            foreach (var island in islands)
            {
                // The lowest point is the mesh's lower edge less the amplitude of the island's
                // motion. The limit is 125 + 10, so an edge at 140 with an amplitude of 3 passes
                // at 137.
                float lowest = island.GameObject.GetComponent<MeshRenderer>()!.Bounds.Min.Y - island.Amplitude;
                Assert.True(lowest > ceiling + cameraRoom, $"{template.Name}/{island.GameObject.Name} reaches down to {lowest}");
            }
            foreach (var cloud in clouds)
            {
                // A cloud pops to three times its authored size and turns to the camera: its reach is its widest.
                var b = cloud.GameObject.GetComponent<MeshRenderer>()!.Bounds;
                // Extents are half-sizes: with 4 and 2 the reach is 12, so the cloud's centre
                // would have to lie above 137.
                float reach = Billboard.PopScale * MathF.Max(b.Extents.X, b.Extents.Y);
                float lowest = cloud.Transform.Position.Y - reach;
                Assert.True(lowest > ceiling, $"{template.Name}/{cloud.GameObject.Name} reaches down to {lowest}");
            }
        }
        Assert.Equal(0, f.Errors);
    }
}
