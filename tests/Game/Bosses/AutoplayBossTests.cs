/*
 * Plays whole boss levels through PlayRunner with autoplay on and judges each run by its result
 * object and that result's JSON. The two theories supply level and seed pairs and share
 * DefeatsAndClears, differing in the boss name they expect.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Bosses;

/// <summary>The autoplayer fights every boss level to the clear: three hits, the head off (or down), then the goal.</summary>
public class AutoplayBossTests
{
    public static TheoryData<int, int> BossRuns() => Runs(3, 4); // Boss01 and Boss02 in the "Bosses" table

    public static TheoryData<int, int> ZombieRuns() => Runs(5, 6); // ZombieBoss01 and ZombieBoss02

    /// <summary>
    /// Pairs each level with seeds 1 to 5, so two levels give ten runs.
    /// </summary>
    private static TheoryData<int, int> Runs(params int[] levels)
    {
        var data = new TheoryData<int, int>();
        foreach (int level in levels)
            for (int seed = 1; seed <= 5; seed++) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(BossRuns))]
    public void The_autoplayer_defeats_the_statue_and_clears_the_level_within_180_seconds(int level, int seed) =>
        DefeatsAndClears(level, seed, "StatueBoss");

    [Theory]
    [MemberData(nameof(ZombieRuns))]
    public void The_autoplayer_throws_props_at_the_zombie_until_it_falls_and_clears_the_level_within_180_seconds(int level, int seed) =>
        DefeatsAndClears(level, seed, "ZombieBoss");

    private static void DefeatsAndClears(int level, int seed, string boss)
    {
        // A fresh directory for each run keeps runs from sharing output; it is deleted in the
        // finally block even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "torvane-boss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            var result = PlayRunner.Run(dir, new PlayOptions { Level = level, LevelTable = "Bosses", Autoplay = true, Seconds = 180, Seed = seed });
            string json = result.ToJson();
            Assert.True(result.Cleared, json);
            // Matches one contiguous piece of JSON, so renaming or reordering these fields breaks
            // the test even if the fight is won.
            Assert.Contains("\"boss\":{\"name\":\"" + boss + "\",\"hits\":3,\"weak_points_left\":0,\"defeated\":true", json);
            Assert.Empty(result.BrokenGroups ?? []);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
