/*
 * Runs recorded play through the whole replay chain and checks each link: PlayRunner writes a
 * replay, ReplayFile reads it, ReplayRunner plays it again, ReplayStore keeps a limited set, and
 * RunRecorder turns finger samples into a script. The test runner builds a new instance for each
 * test, so each one gets a temporary folder of its own, made in the constructor and deleted in
 * Dispose. The store and refusal tests play nothing: they write headers built by the Header helper
 * straight to disk.
 */
using System.Text.RegularExpressions;
using Torvane.Host.Play;
using Torvane.Host.Replay;

namespace Torvane.Tests.Replay;

/// <summary>Every level run is stored as a replay that plays the same run again, frame for frame.</summary>
public sealed partial class ReplayTests : IDisposable
{
    /// <summary>
    /// Looked up once for the class. If the content folder can't be found, the throw happens in
    /// static initialisation, so it surfaces as a type initialisation failure rather than a failed
    /// assert.
    /// </summary>
    private static readonly string ContentRoot = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use throws IOException, which is swallowed so that cleanup
        // can't fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Matches only the compact form, with no space after the colon. If ToJson began to write
    /// spaces, nothing would be replaced and the JSON comparison would depend on timing.
    /// </summary>
    [GeneratedRegex("\"wall_ms\":\\d+")]
    private static partial Regex WallMs();

    private static string WithoutWallMs(string json) => WallMs().Replace(json, "\"wall_ms\":0");

    [Fact]
    public void An_autoplayed_run_replays_to_the_same_json_and_the_same_hero_state()
    {
        using var quiet = Log.Capture();
        var recorded = PlayRunner.Run(Path.Combine(_dir, "play"), new PlayOptions { Level = 2, Autoplay = true, Seconds = 30, Seed = 3 });
        Assert.NotNull(recorded.ReplayPath);
        // A run without presses would replay to the same result even if input were lost, so the
        // comparison below needs at least one.
        Assert.True(recorded.Presses > 0, recorded.ToJson());

        var replay = ReplayFile.Load(recorded.ReplayPath!);
        Assert.Equal(recorded.LevelName, replay.Header.LevelName);
        Assert.Equal(recorded.SimSeconds, replay.Header.SimSeconds);
        Assert.Null(replay.ContentMismatch(ContentRoot));

        var again = ReplayRunner.Run(Path.Combine(_dir, "replay"), replay);
        // With wall_ms set to 0 on both sides, any other difference in the JSON fails the test.
        Assert.Equal(WithoutWallMs(recorded.ToJson()), WithoutWallMs(again.ToJson()));
        Assert.Equal(recorded.HeroPosition, again.HeroPosition);
        Assert.Equal(recorded.HeroVelocity, again.HeroVelocity);
        Assert.Null(again.ReplayPath); // a replay is not stored over the player's runs
    }

    [Fact]
    public void A_replay_recorded_on_other_content_is_refused_in_one_line()
    {
        // Only the content hash matters here. It differs from the hash of the real content, so the
        // refusal has to quote both: the one in the file and the one computed from ContentRoot.
        var header = Header("levels/Level01", cleared: true, seconds: 5) with { ContentHash = "0123456789abcdef" };
        string path = Path.Combine(_dir, "other.txt");
        File.WriteAllText(path, header.ToText() + "0.5 press 0.5 0.5\n1 release\n");
        string? refusal = ReplayFile.Load(path).ContentMismatch(ContentRoot);
        Assert.NotNull(refusal);
        Assert.DoesNotContain('\n', refusal);
        Assert.Contains("0123456789abcdef", refusal, StringComparison.Ordinal);
        Assert.Contains(ReplayHeader.ContentHashOf(ContentRoot), refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text is a script line with no header before it; the second opens as a header but
    /// lacks required entries. The two must give different messages, each with the file's path.
    /// </summary>
    [Theory]
    [InlineData("0.5 press 0.5 0.5\n", "not a replay")]
    [InlineData("# torvane replay 1\n# seed 1\n", "the header has no")]
    public void A_damaged_replay_file_names_itself_and_the_fault(string text, string fault)
    {
        string path = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(path, text);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_store_keeps_the_last_twenty_runs_and_the_fastest_clear_per_level()
    {
        // Seeds 0 to 19 clear in 30 down to 11 seconds, seeds 20 and 22 to 24 clear in 50, and
        // seed 21 fails after 1 second. Seed 21 has the shortest time of all, so it would win if
        // the store ignored Cleared.
        for (int i = 0; i < 25; i++)
        {
            // Level01: clears in 30, 29, ... seconds, then a slower clear and a failure that must not replace the best.
            double seconds = i < 20 ? 30 - i : i == 21 ? 1 : 50;
            var h = Header("levels/Level01", cleared: i != 21, seconds) with { Seed = i };
            ReplayStore.Save(_dir, h, h.ToText());
        }
        // The 26th save, with the header's default seed of 1. The limit of twenty is shared by the
        // levels, so this run pushes out one more Level01 run: seeds 0 to 5 are gone, 6 to 24
        // remain, and 1 comes last.
        var first = Header("levels/Level02", cleared: false, seconds: 3);
        ReplayStore.Save(_dir, first, first.ToText());

        var runs = ReplayStore.Runs(_dir);
        Assert.Equal(ReplayStore.Kept, runs.Count);
        // oldest first, the six oldest gone
        Assert.Equal(Enumerable.Range(6, 19).Append(1), runs.Select(r => ReplayFile.Load(r).Header.Seed));

        // The best clear is kept apart from the recent runs: seed 19 took 30 - 19 = 11 seconds.
        var best = ReplayFile.Load(ReplayStore.BestPath(_dir, "Default", "levels/Level01")).Header;
        Assert.Equal(19, best.Seed);
        Assert.Equal(11, best.SimSeconds);
        Assert.False(File.Exists(ReplayStore.BestPath(_dir, "Default", "levels/Level02"))); // never cleared
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_and_the_script_reads_back_to_the_same_points()
    {
        var recorder = new RunRecorder();
        var rng = new Random(5);
        var points = new Vector2[600];
        // The points are rounded through OnScreen beforehand because they are later compared for
        // exact equality with what the script gives back.
        for (int i = 0; i < points.Length; i++)
            points[i] = RunRecorder.OnScreen(new Vector2((float)(rng.NextDouble() * 539), (float)(rng.NextDouble() * 959)), 540, 960);
        recorder.Finger(true, 1f / 60f, false, Vector2.Zero, 540, 960); // warm up
        // The counter covers this thread alone, so tests running in parallel don't disturb it. The
        // points already exist and the script text is built only after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < points.Length; i++) recorder.Finger(true, 1f / 60f, i % 50 < 40, points[i], 540, 960);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var player = new Torvane.Engine.Input.PointerScriptPlayer(Torvane.Engine.Input.PointerScript.Parse(recorder.ToScript("")));
        for (int i = 0; i < points.Length; i++)
        {
            // The warm-up call used up the first step, so point i belongs to time (i + 1) / 60:
            // point 0 is read after one step and point 599 after 600.
            player.Advance((i + 1) * (double)(1f / 60f));
            bool down = i % 50 < 40;
            Assert.Equal(down, player.Down);
            // The finger is down for 40 steps and up for 10, twelve times over. The position is
            // compared only while it is down.
            if (down) Assert.Equal(points[i], player.PointerOn(540, 960));
        }
    }

    private static ReplayHeader Header(string level, bool cleared, double seconds) => new()
    {
        LevelName = level,
        Version = ReplayHeader.GameVersion,
        ContentHash = "x",
        Cleared = cleared,
        SimSeconds = seconds,
    };
}
