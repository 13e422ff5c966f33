/*
 * Plays levels automatically up to the fifth and checks what becomes of the interstitial at a
 * level's end. The sequence hands over each level through a callback and returns the advert counts
 * when it is done. The two cases differ in a network switch that leaves no advert ready, which
 * must show up in the level records, in the counts and in the analytics file.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Sdk;

/// <summary>Levels played in sequence in one process: the interstitial pacing over several levels.</summary>
public sealed class LevelSequenceTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test cases out of each other's saved data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-sequence-" + Guid.NewGuid().ToString("N"));

    public LevelSequenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(new string[0], "interstitial.shown", "shown")]
    [InlineData(new[] { "noFill" }, "interstitial.not_ready", "not_ready")]
    public void Once_30_seconds_have_been_played_a_level_end_shows_an_interstitial_or_reports_none_ready(string[] switches, string count, string outcome)
    {
        var levels = new List<SequenceLevel>();
        var counts = LevelSequence.Run(_dir, new PlayOptions { Level = 1, Autoplay = true, AdNetworkSwitches = switches }, lastLevel: 5, levels.Add);

        Assert.True(levels.Count >= 5); // a lost level is played again
        Assert.Equal(InterstitialOutcome.NotDue, levels[0].Interstitial); // the first level is shorter than 30 s
        Assert.Contains(levels, l => l.ToJson().Contains("\"interstitial\":\"" + outcome + "\"", StringComparison.Ordinal));
        Assert.True(counts[count] >= 1);
        if (switches.Length > 0)
            Assert.Contains("zl_interstitial_not_ready", File.ReadAllText(Path.Combine(_dir, Quavex.HyperCasual.LocalAnalyticsService.FileName)), StringComparison.Ordinal);
        Assert.StartsWith("{\"adverts\":{", LevelSequence.CountsJson(counts), StringComparison.Ordinal);
    }
}
