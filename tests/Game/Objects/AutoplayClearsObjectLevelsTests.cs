using Torvane.Host.Play;

namespace Torvane.Tests.Game.Objects;

/// <summary>
/// The courses with level objects are cleared by the autoplayer from a fresh start within 90 s with other hands than
/// seed 1 as well (seed 1 of every "Default" course is checked beside the other flow tests; the other tables list the
/// same courses, and <c>torvane-sim autoplay-levels</c> plays every table with seeds 1-5).
/// </summary>
public class AutoplayClearsObjectLevelsTests
{
    public static TheoryData<int, int> ObjectLevels()
    {
        var resources = new Resources(Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"));
        var table = LevelTable.Load(resources, "Default")!;
        var data = new TheoryData<int, int>();
        for (int i = 0; i < table.LevelNames.Length; i++)
        {
            if (LevelObjectCensus.Count(resources, table.LevelNames[i]).Count == 0) continue;
            for (int seed = 2; seed <= 5; seed++) data.Add(i + 1, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ObjectLevels))]
    public void The_autoplayer_clears_the_course_with_this_hand(int levelNumber, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            var result = PlayRunner.Run(dir, new PlayOptions { Level = levelNumber, Autoplay = true, Seconds = 90, Seed = seed });
            Assert.True(result.Cleared, result.ToJson());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
