/*
 * Plays whole courses from the "Rides" table with the autoplayer and checks the result record for
 * rides, pick-ups and broken buildings. Both tests go through Play, which fixes the seed and the
 * 90 second limit.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Objects;

/// <summary>The autoplayer flies into the jet and steers it across the harbour, and takes the pick-ups on its way.</summary>
public class AutoplayRidesTests
{
    /// <summary>
    /// Each run gets its own temporary folder, so runs cannot see each other's files. The folder is
    /// removed even when the run throws, and a failed delete is ignored so it cannot hide the
    /// result.
    /// </summary>
    private static PlayResult Play(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-rides-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            return PlayRunner.Run(dir, new PlayOptions { Level = level, LevelTable = "Rides", Autoplay = true, Seconds = 90, Seed = seed });
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_jet_is_ridden_over_the_harbour_to_the_goal(int seed)
    {
        var result = Play(1, seed);
        Assert.True(result.Cleared, result.ToJson());
        Assert.Equal(1, result.Objects.Rides);
    }

    [Fact]
    public void The_star_pick_ups_on_the_way_are_taken_and_clear_the_buildings_ahead()
    {
        var result = Play(3, 1);
        Assert.True(result.Cleared, result.ToJson());
        Assert.Equal(2, result.Objects.Powerups!["PowerupStar"]);
        Assert.True(result.Breakables!.BrokenObjects["BreakableBuilding"] >= 2, result.ToJson());
    }
}
