/*
 * Drives a sound manager by hand, with silent clips made on request, and checks channel choice,
 * levels in decibels, fades and the clip cache. Time passes through a helper that ticks the scene
 * and then updates the manager, so fades and clip ends happen at known frames. The clip source
 * counts load requests and can hold loads back, which lets tests look at a channel that is waiting
 * for its clip. The last class runs a whole headless game instead and checks which music a level
 * plays.
 */
using Quavex;
using Torvane.Engine.Audio;

namespace Torvane.Tests.Sdk;

/// <summary>The sound manager: music cross-fades and reservations, effect channels, decibel levels and the clip cache.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>Clips made on request: each name is a tone of the length given, loaded at once or when released.</summary>
    private sealed class ToneSource : IClipSource
    {
        /// <summary>
        /// Seconds by clip path; a path not listed here gets one second.
        /// </summary>
        public readonly Dictionary<string, float> Lengths = new();
        public bool Hold;
        public readonly List<Load> Pending = new();
        public int Started;

        /// <summary>
        /// Counts requests, including held ones, so a test can tell that a request never reached
        /// the loader. Without Hold the load is done before it is returned.
        /// </summary>
        public IClipLoad Begin(string path)
        {
            Started++;
            var load = new Load(path, Lengths.GetValueOrDefault(path, 1f));
            if (Hold) Pending.Add(load);
            else load.IsDone = true;
            return load;
        }

        /// <summary>
        /// Finishes the loads held so far. Hold itself stays set, so loads begun afterwards wait
        /// again.
        /// </summary>
        public void Release()
        {
            foreach (var l in Pending) l.IsDone = true;
            Pending.Clear();
        }

        public sealed class Load(string path, float seconds) : IClipLoad
        {
            public bool IsDone { get; set; }
            /// <summary>
            /// A path containing "missing" is done but has no asset and no error, which is how a
            /// failed load looks here. Other paths get a new silent clip at each read.
            /// </summary>
            public object? Asset => path.Contains("missing", StringComparison.Ordinal) ? null : AudioClip.CreateSilent(path, seconds, 8000);
            public Exception? Error => null;
        }
    }

    private readonly Scene _scene = new(1);
    private readonly GameLoop _loop;
    private readonly ToneSource _clips = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _loop = new GameLoop(_scene);
        _sound = _scene.CreateObject("SoundManager").AddComponent<SoundManager>();
        _sound.ClipSource = _clips;
        _sound.ManualStart();
    }

    public void Dispose() => _scene.DestroyImmediate(_sound.GameObject);

    /// <summary>
    /// Runs whole frames, scene first and manager second, since nothing else updates the manager
    /// here. The small margin absorbs rounding in the summed time: Run(Frame) stops after one
    /// frame, because 0.01667 is no longer below 0.01657.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame)
        {
            _loop.Tick(Frame);
            _sound.ManualUpdate(Frame);
        }
    }

    private SoundManager.Channel Bgm(int i) => _sound.BgmChannels[i];

    [Fact]
    public void Levels_are_decibels_with_full_level_at_zero()
    {
        // Levels follow 20 times the base-10 logarithm, so 0.1 gives -20 dB. The logarithm has no
        // finite value at zero, and the lowest float stands in for it.
        Assert.Equal(0f, SoundManager.ToDecibel(1f), 4);
        Assert.Equal(-20f, SoundManager.ToDecibel(0.1f), 4);
        Assert.Equal(float.MinValue, SoundManager.ToDecibel(0f));
        Assert.Equal(0.5f, SoundManager.FromDecibel(SoundManager.ToDecibel(0.5f)), 5);
    }

    /// <summary>
    /// The new piece starts at fade-out minus overlap: 1 - 1 = 0 s in the first case, 1 - 0 = 1 s
    /// in the second.
    /// </summary>
    [Theory]
    // fade-out, fade-in, overlap, seconds before the new piece starts
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void A_new_piece_starts_after_the_fade_out_minus_the_overlap_and_fades_in(float fadeOut, float fadeIn, float overlap, float startsAfter)
    {
        _clips.Lengths["a"] = _clips.Lengths["b"] = 30f;
        _sound.PlayBgm("a", 0f, true, 0f, 0f, 0f, true);
        Run(0.5f);
        Assert.Equal("a", _sound.BgmName);

        // The new piece takes the other music channel, which is why both can sound during an
        // overlap.
        _sound.PlayBgm("b", -6f, true, fadeOut, fadeIn, overlap, true);
        var old = Bgm(0);
        var next = Bgm(1);
        Assert.Equal("b", _sound.BgmName);
        Run(startsAfter + 0.05f);
        Assert.True(next.Playing);
        // With the 0.05 s already run this makes half a second of fade-in: -80 + 74 * 0.5 = -43
        // dB. At 74 dB a second, the 3 dB margin allows for about two frames of rounding.
        Run(0.5f - 0.05f);
        // Half a second into the fade-in, the level is halfway from the floor to its -6 dB.
        Assert.InRange(next.FadedVolume, -80f + 74f * 0.5f / fadeIn - 3f, -80f + 74f * 0.5f / fadeIn + 3f);
        Run(fadeIn);
        Assert.Equal(-6f, next.Volume, 3); // a fade-in ends at the piece's own level
        Assert.Equal(SoundManager.FromDecibel(-6f), next.Source.Volume, 3);
        Assert.False(old.Busy, "the old piece has faded out and stopped");
    }

    [Fact]
    public void The_same_piece_requested_again_goes_on_playing()
    {
        _sound.PlayBgm("a", 0f, true, 1f, 0f, 0f, true);
        Run(0.2f);
        var playing = Bgm(0);
        _sound.PlayBgm("a", 0f, true, 1f, 0f, 0f, true);
        // Longer than the one-second fade-out, so a cross-fade set off by the second request would
        // have silenced this channel by now.
        Run(1.5f);
        Assert.True(playing.Playing);
        Assert.Equal("a", _sound.BgmName);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_reserved_piece_waits_for_the_current_one_to_end(bool currentLoops, bool startsAfterEnd)
    {
        _clips.Lengths["a"] = 1f;
        _sound.PlayBgm("a", 0f, currentLoops, 0f, 0f, 0f, true);
        Run(0.1f);
        _sound.ReserveBgm("b", 0f, true, 0f, true);
        // At 0.6 s the one-second piece still plays, and the reserved one already holds the second
        // channel, paused. The next run ends at 1.6 s, past the end of a piece that doesn't loop;
        // a looping one has no end, so the reservation keeps waiting.
        Run(0.5f);
        Assert.True(Bgm(0).Playing);
        Assert.True(Bgm(1).Paused);
        Run(1.0f);
        Assert.Equal(startsAfterEnd, Bgm(1).Playing);
    }

    [Fact]
    public void Effects_take_a_free_channel_then_the_one_that_ends_first_and_never_a_loop()
    {
        // Lengths 4, 2, 3, 5 s: all four channels busy, the second ends first.
        string[] names = ["s4", "s2", "s3", "s5"];
        float[] lengths = [4, 2, 3, 5];
        for (int i = 0; i < 4; i++) _clips.Lengths[names[i]] = lengths[i];
        for (int i = 0; i < 4; i++) Assert.Equal(i, _sound.PlaySe(names[i], stopSame: false));
        Run(0.1f);
        // After 0.1 s the channels have 3.9, 1.9, 2.9 and 4.9 s left, so channel 1 is taken over.
        Assert.Equal(1, _sound.PlaySe("new", stopSame: false));

        // The same sound again restarts on its own channel.
        Assert.Equal(2, _sound.PlaySe("s3", stopSame: true));

        // Four loops: nothing can be taken over.
        _sound.StopAllSe();
        for (int i = 0; i < 4; i++) _sound.PlaySe("loop" + i, loop: true);
        Assert.Equal(SoundManager.NoChannel, _sound.PlaySe("more"));
    }

    [Fact]
    public void Effect_levels_add_the_master_and_effect_levels_and_silent_requests_are_ignored()
    {
        // The levels add up in decibels: -6 - 4 - 10 = -20.
        _sound.seVolume = -6f;
        _sound.MasterVolume = -4f;
        int ch = _sound.PlaySe("s", volume: -10f);
        Run(0.05f);
        Assert.Equal(-20f, _sound.SeChannels[ch].Volume, 3);
        Assert.Equal(SoundManager.FromDecibel(-20f), _sound.SeChannels[ch].Source.Volume, 3);

        int started = _clips.Started;
        // The request is turned down before any clip is loaded, which the unchanged load count
        // shows.
        Assert.Equal(SoundManager.NoChannel, _sound.PlaySe("quiet", volume: -70f)); // -80 dB in all
        Assert.Equal(started, _clips.Started);
    }

    [Fact]
    public void A_master_fade_to_the_floor_and_back_restores_the_level()
    {
        _sound.MasterVolume = -3f;
        _sound.FadeMasterVolume(_sound.SilenceThresholdDb, 0.5f);
        // Half of the fade from -3 to -80 dB is (-3 - 80) / 2 = -41.5. The next run passes the end
        // at 0.5 s, where the level must be exactly the target.
        Run(0.25f);
        Assert.Equal(-41.5f, _sound.MasterVolume, 0);
        Run(0.3f);
        Assert.Equal(-80f, _sound.MasterVolume);
        _sound.FadeMasterVolume(-3f, 0.5f);
        Run(0.6f);
        Assert.Equal(-3f, _sound.MasterVolume, 3);
    }

    [Fact]
    public void A_clip_still_loading_starts_as_soon_as_it_has_loaded()
    {
        _clips.Hold = true;
        // The channel is given out at once, although the clip has not arrived; it is busy but
        // silent until then.
        int ch = _sound.PlaySe("late");
        Run(0.3f);
        Assert.True(_sound.IsClipLoading("late"));
        Assert.False(_sound.SeChannels[ch].Playing);
        _clips.Release();
        Run(Frame);
        Assert.True(_sound.SeChannels[ch].Playing);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_its_channel_is_released()
    {
        // The scene's scope may be the root one, which hears other threads too: collect under a lock, read a copy.
        var received = new List<string>();
        void OnLog(LogEntry e)
        {
            lock (received) received.Add(e.Text);
        }
        _scene.LogScope.Received += OnLog;
        int ch = _sound.PlaySe("missing");
        Run(0.1f);
        _scene.LogScope.Received -= OnLog;
        string[] logged;
        lock (received) logged = received.ToArray();
        Assert.False(_sound.SeChannels[ch].Busy);
        Assert.Single(logged, m => m.Contains("can't load asset name=missing", StringComparison.Ordinal));
        // No frame runs before the check, so a clip already known to be missing must not hold a
        // channel even for a moment.
        _sound.PlaySe("missing");
        Assert.False(_sound.SeChannels[ch].Busy);
    }

    [Fact]
    public void With_33_clips_known_the_least_recently_requested_unreferenced_one_is_dropped()
    {
        // c0 to c32 make 33 clips, one over the 32 that remain after the next frame. Requesting c0
        // again moves it to the front, which leaves c1 at the end of the ranking.
        for (int i = 0; i < 33; i++) _sound.Preload("c" + i);
        _sound.Preload("c0"); // c0 is now the most recent; c1 the least
        Run(Frame);
        var clips = _sound.Clips!;
        Assert.Equal(32, clips.Count);
        Assert.Null(clips.Find("c1"));
        Assert.NotNull(clips.Find("c0"));
        Assert.Equal("c0", clips.Ranked.First());
    }

    [Fact]
    public void A_looping_piece_cut_off_by_a_device_reset_resumes_where_it_was()
    {
        _clips.Lengths["a"] = 10f;
        _sound.PlayBgm("a", 0f, true, 0f, 0f, 0f, true);
        Run(1f);
        float before = Bgm(0).Time;
        _sound.ResetAudioDevice();
        Run(Frame);
        Assert.True(Bgm(0).Source.IsPlaying);
        // One frame of about 0.017 s has passed, so the upper bound leaves room for that; a
        // restart from the beginning would read near zero.
        Assert.InRange(Bgm(0).Time, before, before + 0.1f);
    }
}

/// <summary>The game's music through the sound manager, with the real content.</summary>
public sealed class GameMusicTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test, so saved progress from one run can't change another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-music-" + Guid.NewGuid().ToString("N"));

    public GameMusicTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use makes the delete fail; that must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_plays_the_level_music_from_its_table()
    {
        // Disposed when the method ends, so the game is shut down before the class deletes its
        // directory.
        using var g = new Torvane.Host.HeadlessGame(_dir, levelNumber: 1, seed: 1);
        for (int i = 0; i < 30; i++) g.Tick();
        var sound = g.Main.systemService!.soundManager!;
        Assert.Equal("music/level", sound.BgmName);
        Assert.True(sound.BgmPlaying);
        Assert.True(sound.BgmLooping);
    }
}
