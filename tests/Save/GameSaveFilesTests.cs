/*
 * Plays level 1 with the autoplayer in an empty data folder, then reads back what the run left on
 * disk: userdata.json, the preferences with the save envelope stored inside them, and
 * analytics.jsonl. The asserts depend on the level having been cleared, so that is checked first.
 */
using System.Text.Json;
using Quavex.HyperCasual;
using Torvane.Host.Play;

namespace Torvane.Tests.Save;

/// <summary>The files a real headless game leaves in its data folder after clearing the first level.</summary>
public sealed class GameSaveFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-game-files-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_cleared_first_level_leaves_the_record_the_envelope_and_the_analytics_log()
    {
        Log.ConsoleEnabled = false;
        var result = PlayRunner.Run(_dir, new PlayOptions { Level = 1, Autoplay = true, Seconds = 60, Seed = 1 });
        Assert.True(result.Cleared, "the autoplayer should clear the first level");

        var record = UserDataJson.Parse(File.ReadAllText(Path.Combine(_dir, "userdata.json")), out _);
        Assert.NotNull(record);
        Assert.Equal("Player", record!.PlayerName);
        Assert.Equal(new[] { "zone_0" }, record.UnlockedRoadmapIds);

        // A new store on the same folder, so the values come from disk and not from the memory of
        // the finished game.
        var prefs = new Preferences(_dir);
        Assert.Equal(1, prefs.GetInt("levelIndex"));
        var envelope = SaveDataJson.Parse(prefs.GetString(SystemService.SaveDataKey))!;
        Assert.True(envelope.testGroupAssigned);
        Assert.Equal(2, envelope.testGroupValues.Count);
        // The stored play time may fall short of the simulated time by up to 0.1 seconds: a run of
        // 20 seconds needs at least 19.9.
        Assert.True(envelope.totalPlayTime >= result.SimSeconds - 0.1);

        // Each line has to be a complete JSON object, as Parse throws on a broken one.
        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Lines carry either an event or a user_property. Filtering keeps the file's order, so
        // positions in this list can be compared as order in time.
        var events = lines.Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.Equal("zl_first_open", events[0]);
        Assert.True(events.IndexOf("level_start") < events.IndexOf("level_end"));
        var end = lines.First(l => l.TryGetProperty("event", out var e) && e.GetString() == "level_end");
        Assert.True(end.GetProperty("params")[0].GetProperty("value").GetDouble() > 0);
        Assert.Equal(2, lines.Count(l => l.TryGetProperty("user_property", out _)));
    }
}
