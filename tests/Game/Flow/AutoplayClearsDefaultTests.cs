/*
 * Plays each level of the Default table once with the autoplayer, in a temporary data folder of
 * its own. The run's own result is checked first, then the stored level index is read through a
 * second Preferences over the same folder, so the value must have reached the disk.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Flow;

/// <summary>Every course of the "Default" table can be cleared from a fresh start by the autoplayer within 90 s.</summary>
public class AutoplayClearsDefaultTests
{
    public static TheoryData<int> DefaultLevels()
    {
        var root = Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        var table = new Resources(root).Load<LevelTable>(LevelTable.PathOf("Default"))!;
        var data = new TheoryData<int>();
        for (int i = 1; i <= table.LevelNames.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(DefaultLevels))]
    public void The_autoplayer_clears_the_level_and_the_next_index_is_stored(int levelNumber)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            var result = PlayRunner.Run(dir, new PlayOptions { Level = levelNumber, Autoplay = true, Seconds = 90, Seed = 1 });
            Assert.True(result.Cleared, result.ToJson());
            Assert.False(result.Lost);
            // Level numbers start at 1 and indexes at 0, so clearing level 3 (index 2) must leave
            // index 3, the same figure as the number played.
            Assert.Equal(levelNumber, result.LevelIndexAfter);
            Assert.Equal(levelNumber, new Preferences(dir).GetInt(Main.levelIndexKey, -1));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
