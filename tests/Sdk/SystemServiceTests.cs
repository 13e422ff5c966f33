/*
 * Tests the service's stored record, called the envelope, together with the clocks, reports and
 * developer commands that change or depend on it. A test usually prepares stored text or hooks
 * first, then starts the service, because the start reads the envelope, draws test groups if none
 * are assigned and saves. It then ticks the loop in steps of fixed length and compares the data in
 * memory with what is parsed back from the store. Tests that read analytics must first run frames
 * until the wrapper is ready. The two smaller classes cover quitting and the pause of the clocks
 * during an advert.
 */
using System.Text.Json;
using Quavex.HyperCasual;

namespace Torvane.Tests.Sdk;

public sealed class SystemServiceTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_start_creates_the_envelope_draws_the_groups_and_saves_before_any_level()
    {
        bool assigned = false;
        // The callback runs when groups are drawn, which happens on a first start and not for an
        // envelope that already has them.
        var s = _f.Start(onAssign: () => assigned = true);

        var d = s.Data;
        Assert.True(d.vibrationEnabled);
        Assert.True(d.soundEnabled);
        Assert.Equal(1, d.msaa);
        Assert.Equal(250f, d.urpDpi);
        Assert.True(d.testGroupAssigned);
        Assert.True(assigned);
        Assert.Equal(2, d.testGroupValues.Count);
        Assert.Matches("^LevelTable_(15ReorderRoom|16Race)$", d.testGroupValues[0]);
        Assert.Matches("^RaceUI_(OFF|ON)$", d.testGroupValues[1]);
        Assert.NotEmpty(d.firstOpenTime);

        // saved (and flushed to the file) before any level started
        var stored = SaveDataJson.Parse(_f.StoredEnvelope())!;
        Assert.Equal(d.testGroupValues, stored.testGroupValues);

        // zl_first_open waits in the queue until the analytics service is ready, then goes out first
        Assert.Equal(1, s.EventQueue!.QueuedCount);
        _f.TickUntilAnalyticsReady();
        var lines = _f.AnalyticsLines();
        // The two group properties come before the first event in the log, so the event is found
        // at index 2.
        Assert.Equal("test_group_0", lines[0].GetProperty("user_property").GetString());
        Assert.Equal(d.testGroupValues[0], lines[0].GetProperty("value").GetString());
        Assert.Equal("test_group_1", lines[1].GetProperty("user_property").GetString());
        var firstOpen = lines[2];
        Assert.Equal("zl_first_open", firstOpen.GetProperty("event").GetString());
        var p = firstOpen.GetProperty("params")[0];
        Assert.Equal("install_time", p.GetProperty("name").GetString());
        Assert.Equal("int", p.GetProperty("type").GetString());
        Assert.True(p.GetProperty("value").GetInt64() > 0);
    }

    [Fact]
    public void The_envelope_is_written_as_a_plain_record_in_field_order()
    {
        _f.Start();
        string text = _f.StoredEnvelope();
        string[] keys =
        {
            "totalPlayTime", "vibrationEnabled", "soundEnabled", "testGroupAssigned", "reviewRequested", "testGroupValues",
            "urpDpi", "msaa", "shadowCascadeEnabled", "firstOpenTime", "userData", "prevFps", "prevUrpDpi", "prevMsaa",
            "prevShadowCascadeEnabled", "dFpsPerReso",
        };
        // EnumerateObject returns members in the order of the text, so this comparison covers the
        // order as well as the names. A field added to the record has to be added here in its
        // place.
        Assert.Equal(keys, JsonDocument.Parse(text).RootElement.EnumerateObject().Select(m => m.Name));
    }

    [Fact]
    public void A_stored_envelope_without_quality_members_is_repaired_and_keeps_its_groups()
    {
        // Written before the start, which reads it. msaa is 0 and urpDpi is absent; both must come
        // back with the values of a fresh envelope, 1 and 250, while the play time and groups stay
        // as stored.
        _f.Scene.Preferences.SetString(SystemService.SaveDataKey,
            "{\"totalPlayTime\":12.5,\"testGroupAssigned\":true,\"testGroupValues\":[\"LevelTable_16Race\",\"RaceUI_ON\"],\"msaa\":0}");
        bool assigned = false;

        var s = _f.Start(onAssign: () => assigned = true);

        Assert.Equal(1, s.Data.msaa);
        Assert.Equal(250f, s.Data.urpDpi);
        Assert.Equal(12.5, s.Data.totalPlayTime);
        Assert.Equal(new[] { "LevelTable_16Race", "RaceUI_ON" }, s.Data.testGroupValues);
        Assert.False(assigned);
        Assert.Equal(0, s.EventQueue!.QueuedCount); // no first-open event for a known install

        // CreateEntries has to come first, since it makes the entries that FetchAssigned fills.
        // The test's prefix is cut off on the way: "LevelTable_16Race" becomes "16Race".
        var tests = new AbTests();
        tests.CreateEntries();
        tests.FetchAssigned(s.GetAbTestValueList());
        Assert.Equal("16Race", tests.LevelTableName);
        Assert.Equal("ON", tests.RaceUIName);
    }

    [Fact]
    public void A_stored_envelope_that_does_not_parse_counts_as_a_first_start()
    {
        // The closing brace is missing and msaa holds text, so no envelope can be read from this.
        _f.Scene.Preferences.SetString(SystemService.SaveDataKey, "{\"msaa\": \"four\"");

        var s = _f.Start();

        Assert.True(s.Data.testGroupAssigned);
        Assert.Equal(1, s.EventQueue!.QueuedCount); // zl_first_open again
        Assert.NotNull(SaveDataJson.Parse(_f.StoredEnvelope()));
        // The unreadable text is kept under a key of its own, not lost.
        var stored = File.ReadAllText(Path.Combine(_f.Folder, Preferences.FileName));
        Assert.Contains(SystemService.SaveDataKey + ".corrupt-", stored, StringComparison.Ordinal);
        Assert.Contains("four", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void Level_time_and_play_time_count_unscaled_frames_and_level_end_reports_them()
    {
        var s = _f.Start();
        _f.TickUntilAnalyticsReady();
        // Starting a level sets its time and frame count to zero; the frames spent waiting for
        // analytics would otherwise be in the figures below.
        s.OnLevelStart(true, false);
        _f.Scene.Time.TimeScale = 0.5f; // slow motion does not slow the service's clocks
        // 30 frames of 0.1 s make 3 s; a clock that followed the time scale would show 1.5.
        for (int i = 0; i < 30; i++) _f.Loop.Tick(0.1f);

        Assert.Equal(3f, s.LevelTime, 3);
        Assert.Equal(30, s.LevelFrames);
        Assert.True(s.InterstitialTimer >= 3f);

        s.OnLevelEnd(false);
        Assert.DoesNotContain("level_end", _f.EventNames());
        s.OnLevelEnd(true);
        var end = _f.AnalyticsLines().Last();
        Assert.Equal("level_end", end.GetProperty("event").GetString());
        var ps = end.GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(new[] { "level_time", "avg_frame_time", "total_play_time" }, ps.Select(x => x.GetProperty("name").GetString()));
        Assert.Equal(3.0, ps[0].GetProperty("value").GetDouble(), 3);
        // The average is the level time divided by its frames: 3.0 / 30 = 0.1 s.
        Assert.Equal(0.1, ps[1].GetProperty("value").GetDouble(), 4);
        Assert.True(ps[2].GetProperty("value").GetDouble() >= 3.0);
        Assert.Equal(30, s.LevelFrames); // level end does not reset the counters
    }

    [Fact]
    public void The_governor_runs_once_down_only_when_a_level_crosses_the_threshold_and_normally_at_the_next_start()
    {
        var s = _f.Start();
        s.OnLevelStart(false, false);
        // 79 * 0.1 = 7.9 s stays just under the threshold of 8 s.
        for (int i = 0; i < 79; i++) _f.Loop.Tick(0.1f); // 7.9 s
        Assert.Equal(0, s.ResolutionStepCount);
        s.OnLevelStart(false, false); // a level shorter than the threshold: no step
        Assert.Equal(0, s.ResolutionStepCount);

        // These frames count from zero again and reach 10 s. The threshold is passed once on the
        // way, so the 20 or so frames after it add no further step.
        for (int i = 0; i < 100; i++) _f.Loop.Tick(0.1f); // crosses 8 s once
        Assert.Equal(1, s.ResolutionStepCount);
        Assert.Equal(1, s.DownOnlyResolutionStepCount);

        // The level before this one was long enough, so its successor's start makes a normal step:
        // the total goes to 2 and the count of down-only steps stays at 1.
        s.OnLevelStart(false, false);
        Assert.Equal(2, s.ResolutionStepCount);
        Assert.Equal(1, s.DownOnlyResolutionStepCount);
    }

    [Fact]
    public void Reset_without_entries_resets_the_game_save_only()
    {
        // Null here makes the fixture pass its standard entries, so this is an ordinary first
        // start that stores an envelope. The direct ManualStart below is the one that really gets
        // none.
        var s = _f.Start(entries: null);
        _f.Service.ManualStart(_f.Kit, null, null); // a start that was given no entries
        _f.SaveManager.ManualStart();
        var before = _f.StoredEnvelope();

        // Without entries no new groups can be drawn, so the envelope is left as it is, to the
        // letter, and later saves are still accepted. The game save is deleted all the same.
        s.ResetSaveData();

        Assert.True(_f.Logged(LogLevel.Error, "No AB TestEntries Set. ResetSaveData() is ignored."));
        Assert.False(File.Exists(Path.Combine(_f.Folder, "userdata.json")));
        Assert.Equal(before, _f.StoredEnvelope());
        Assert.False(s.IsSaveRefused);
    }

    [Fact]
    public void After_a_reset_the_fresh_envelope_is_stored_once_and_later_saves_are_refused()
    {
        var s = _f.Start();
        // Stored first, so that the 0 after the reset can't come from an envelope that never had a
        // play time.
        s.Data.totalPlayTime = 99;
        s.Save();

        s.ResetSaveData();
        var afterReset = SaveDataJson.Parse(_f.StoredEnvelope())!;
        Assert.Equal(0, afterReset.totalPlayTime);
        Assert.True(afterReset.testGroupAssigned);
        Assert.True(_f.Logged(LogLevel.Warning, "SaveData has been reseted. REBOOT APPLICATION."));

        // Starting a level makes the service save. The refusal keeps the old session's data in
        // memory from overwriting the fresh envelope, so the store still says 0 and not 5.
        s.Data.totalPlayTime = 5;
        s.OnLevelStart(false, false);
        Assert.True(_f.Logged(LogLevel.Error, "SaveData has been reseted. REBOOT APPLICATION. Save() is ignored."));
        Assert.Equal(0, SaveDataJson.Parse(_f.StoredEnvelope())!.totalPlayTime);
    }

    [Fact]
    public void The_developer_fill_makes_every_test_read_its_first_value()
    {
        var s = _f.Start();
        // Writes a value that matches none of the variants, and reading the groups then falls back
        // to the first variant of each test. Saves are refused from here on, as after a reset.
        s.HogeSaveData();

        Assert.Equal(new[] { "HOGE", "HOGE" }, s.Data.testGroupValues);
        Assert.Equal(new[] { "HOGE", "HOGE" }, SaveDataJson.Parse(_f.StoredEnvelope())!.testGroupValues);
        var tests = new AbTests();
        tests.CreateEntries();
        tests.FetchAssigned(s.GetAbTestValueList());
        Assert.Equal("15ReorderRoom", tests.LevelTableName);
        Assert.Equal("OFF", tests.RaceUIName);
        Assert.True(s.IsSaveRefused);
    }

    [Fact]
    public void Delete_removes_the_stored_envelope_and_the_game_save_but_keeps_memory()
    {
        var s = _f.Start();
        _f.SaveManager.ManualStart();
        // Memory stays as it was, so the running session still has its groups; the store reads as
        // an empty string.
        s.DeleteSaveData();
        Assert.Equal(string.Empty, _f.StoredEnvelope());
        Assert.False(File.Exists(Path.Combine(_f.Folder, "userdata.json")));
        Assert.True(s.Data.testGroupAssigned);
    }

    [Fact]
    public void A_game_record_round_trips_through_the_envelope()
    {
        var s = _f.Start();
        Assert.False(s.HasUserData());
        // With nothing stored, loading gives a new record and not null, so callers can use the
        // result directly. HasUserData is the way to tell the two apart.
        Assert.Equal(0, s.LoadUserData<GameRecord>().level);

        Assert.True(s.SaveUserData(new GameRecord { level = 7, name = "x" }));
        Assert.True(s.HasUserData());
        Assert.Equal(7, s.LoadUserData<GameRecord>().level);

        // Text that can't be parsed is treated like no record: the caller gets default values and
        // no exception.
        s.Data.userData = "{ broken";
        Assert.Equal(0, s.LoadUserData<GameRecord>().level);
    }

    public sealed class GameRecord
    {
        public int level;
        public string name = string.Empty;
    }

    /// <summary>
    /// Empty lines get no parameter and no number: the second trace has a blank line between B and
    /// C, yet its five frames are trace1 to trace5. The third shows that a carriage return doesn't
    /// make a line of its own, and an empty trace leaves just the message.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("  at A()\n  at B()\n\n  at C()\n  at D()\n  at E()\n", 5)]
    [InlineData("only\r\n", 1)]
    public void An_exception_becomes_zl_exception_with_numbered_trace_lines(string trace, int lines)
    {
        var s = _f.Start();
        _f.TickUntilAnalyticsReady();

        s.OnException("boom", trace);

        var e = _f.AnalyticsLines().Last();
        Assert.Equal("zl_exception", e.GetProperty("event").GetString());
        var names = e.GetProperty("params").EnumerateArray().Select(p => p.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "message" }.Concat(Enumerable.Range(1, lines).Select(k => "trace" + k)), names);
        Assert.Equal("boom", e.GetProperty("params")[0].GetProperty("value").GetString());
        Assert.True(_f.Logged(LogLevel.Error, "Send Error to Firebase: boom\n"));
        Assert.StartsWith("Send Error to Firebase: boom", s.LastError);
    }

    [Fact]
    public void Logged_exceptions_and_errors_reach_the_hooks()
    {
        var s = _f.Start();
        _f.TickUntilAnalyticsReady();

        // Thrown and caught because an exception gets its stack trace when thrown; one that was
        // merely constructed would have no trace lines to count below.
        try { throw new InvalidOperationException("kaput"); }
        catch (InvalidOperationException e) { Log.Exception(e); }

        Assert.Contains("zl_exception", _f.EventNames());
        var e2 = _f.AnalyticsLines().Last(l => l.TryGetProperty("event", out var n) && n.GetString() == "zl_exception");
        Assert.Contains("kaput", e2.GetProperty("params")[0].GetProperty("value").GetString());
        Assert.True(e2.GetProperty("params").GetArrayLength() >= 2); // message and at least one trace line
    }

    [Fact]
    public void An_exception_while_reporting_an_exception_is_not_reported_again()
    {
        var s = _f.Start();
        _f.TickUntilAnalyticsReady();
        File.Delete(_f.AnalyticsPath);
        // A directory in the file's place makes the next write fail, so the report itself raises
        // an exception while the first is being handled.
        Directory.CreateDirectory(_f.AnalyticsPath); // the analytics log can no longer be written

        // Reporting that second failure as well would lead back into the same write, again and
        // again. The test passes if this call returns and the first message was logged.
        Log.Exception(new InvalidOperationException("first"));

        Assert.True(_f.Logged(LogLevel.Error, "Send Error to Firebase: InvalidOperationException: first"));
    }

    [Fact]
    public void The_install_time_is_the_earliest_folder_creation_in_whole_seconds()
    {
        // The timestamp depends on the two paths and the file system, so the service needn't be
        // started.
        var s = _f.Service;
        s.ApplicationDataPath = Path.Combine(_f.Folder, "missing-a", "x");
        s.StreamingAssetsPath = Path.Combine(_f.Folder, "missing-b", "y");
        // With no existing folder to ask, the result is the largest long, the natural starting
        // value when looking for a minimum. Callers have to expect it.
        Assert.Equal(long.MaxValue, s.GetInstallTimestamp());

        string real = Path.Combine(_f.Folder, "app");
        Directory.CreateDirectory(real);
        s.ApplicationDataPath = real;
        long stamp = s.GetInstallTimestamp();
        Assert.NotEqual(long.MaxValue, stamp);
        // The stamp is in microseconds but cut to whole seconds: a folder made 5.7 s after the
        // epoch would give 5,000,000.
        Assert.Equal(0, stamp % 1_000_000);
        long expected = (long)(Directory.GetCreationTimeUtc(_f.Folder) - DateTime.UnixEpoch).TotalSeconds * 1_000_000;
        // The extra second allows for the app folder having been made just after the temporary
        // folder, across a second boundary.
        Assert.True(stamp <= expected + 1_000_000);
    }

    [Fact]
    public void Shadow_override_of_zero_or_less_means_none()
    {
        var s = _f.Start();
        s.SetShadowDistanceOverride(30);
        Assert.Equal(30, s.ShadowDistance);
        // 64 is the distance without an override. Zero and negative values lead back to it and
        // never become a distance themselves.
        s.SetShadowDistanceOverride(0);
        Assert.Equal(64, s.ShadowDistance);
        s.SetShadowDistanceOverride(-5);
        Assert.Equal(64, s.ShadowDistance);
        s.ClearShadowDistanceOverride();
        Assert.Equal(64, s.ShadowDistance);
    }
}

/// <summary>
/// Quitting saves once more, and these tests check the two sides of that: time not yet saved must
/// be kept, and a record that was just reset must survive.
/// </summary>
public sealed class SystemServiceQuitTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Quitting_mid_level_keeps_the_play_time_of_that_level()
    {
        var s = _f.Start();
        s.OnLevelStart(false, false);
        // 50 * 0.1 = 5 s of a level that never ends, so the save on quitting is what brings them
        // into the store.
        for (int i = 0; i < 50; i++) _f.Loop.Tick(0.1f);

        s.OnApplicationQuit();

        Assert.Equal(5.0, SaveDataJson.Parse(_f.StoredEnvelope())!.totalPlayTime, 3);
    }

    [Fact]
    public void Quitting_after_a_developer_reset_does_not_save_over_the_reset_record()
    {
        var s = _f.Start();
        s.ResetSaveData();
        string reset = _f.StoredEnvelope();
        // The frames move the play time in memory on, so a save on quitting would change the
        // stored text and the comparison would catch it.
        for (int i = 0; i < 10; i++) _f.Loop.Tick(0.1f);

        s.OnApplicationQuit();

        Assert.Equal(reset, _f.StoredEnvelope());
    }
}

public sealed class SystemServiceAdTimeTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void While_an_advert_plays_only_the_sound_manager_keeps_running()
    {
        // The facets are made and attached before the start, so that the service starts them and
        // updates them in its own frame.
        var ads = _f.Scene.CreateObject("AdService").AddComponent<AdService>();
        var sound = _f.Scene.CreateObject("SoundManager").AddComponent<Quavex.SoundManager>();
        _f.Service.adService = ads;
        _f.Service.soundManager = sound;
        var s = _f.Start();
        for (int i = 0; i < 10; i++) _f.Loop.Tick(0.1f);
        // A snapshot of the four clocks as one tuple; they have to be exactly equal after the
        // advert, with no tolerance.
        var before = (s.Data.totalPlayTime, s.LevelTime, s.LevelFrames, s.InterstitialTimer);

        ads.Playing = true;
        // The fade shows that the sound manager is still updated: half of a one-second fade from 0
        // to -80 dB is -40 dB after five frames.
        sound.FadeMasterVolume(-80f, 1f);
        for (int i = 0; i < 5; i++) _f.Loop.Tick(0.1f);

        Assert.Equal(before, (s.Data.totalPlayTime, s.LevelTime, s.LevelFrames, s.InterstitialTimer));
        Assert.Equal(-40f, sound.MasterVolume, 3);
        Assert.True(s.AdPlaying);

        ads.Playing = false;
        _f.Loop.Tick(0.1f);
        // The clocks go on from where they stopped: one frame more, with nothing added for the
        // five during the advert.
        Assert.Equal(before.LevelFrames + 1, s.LevelFrames);
    }

    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30.0f, true)]
    public void An_interstitial_attempt_is_due_once_the_timer_reaches_the_interval(float timer, bool due)
    {
        var s = _f.Start();
        // Rounded before the cast, because 29.9 as a float times ten may fall just below 299 and a
        // plain cast would lose a frame.
        for (int i = 0; i < (int)Math.Round(timer * 10); i++) _f.Loop.Tick(0.1f);
        Assert.Equal(due, s.WillShowInterstitial(30f, 0f));
        // The second argument is added to the timer before the comparison. In both cases the sum
        // is 30.1, for example 29.9 + 0.2, so the attempt is due even where the timer alone falls
        // short.
        Assert.True(s.WillShowInterstitial(30f, 30.1f - timer));
    }
}
