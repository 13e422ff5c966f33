/*
 * Runs the autoplayer through the race levels of one level table, one theory case per level, each
 * in its own temporary folder that is deleted afterwards. RaceLevels reads the table from the real
 * content folder to supply the level numbers, so the cases can't be listed where that folder is
 * not found.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Race;

/// <summary>Every race course of the "16Race" table is cleared by the autoplayer while its bots really swing.</summary>
public class AutoplayRaceTests
{
    public static TheoryData<int> RaceLevels()
    {
        var root = Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        var table = new Resources(root).Load<LevelTable>(LevelTable.PathOf("16Race"))!;
        var data = new TheoryData<int>();
        // Level numbers count from 1: a matching name at index 4 becomes level 5.
        for (int i = 0; i < table.LevelNames.Length; i++)
            if (table.LevelNames[i].Contains("/Race", StringComparison.Ordinal)) data.Add(i + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void The_hero_clears_the_race_and_every_bot_covers_more_than_half_the_course(int levelNumber)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-race-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            var result = PlayRunner.Run(dir, new PlayOptions { Level = levelNumber, Autoplay = true, Seconds = 60, Seed = 1, LevelTable = "16Race" });
            Assert.True(result.Cleared, result.ToJson());
            Assert.NotNull(result.Race);
            Assert.InRange(result.Race!.Bots.Count, 2, 3);
            Assert.All(result.Race.Bots, b => Assert.True(b.Progress > 0.5f, result.ToJson()));
            // The hero races too, so with two bots the last possible rank is 3, with three it is
            // 4.
            Assert.InRange(result.Race.HeroRank, 1, result.Race.Bots.Count + 1);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
