using System.Diagnostics;
using System.Globalization;
using Torvane.Host;
using Torvane.Host.Autoplay;

namespace Torvane.Sim;

/// <summary>
/// "tick-bench": the autoplayer plays one fixed level for 60 simulated seconds; reports the time each frame of game
/// logic plus physics took and the bytes the game allocated per frame after warm-up.
/// </summary>
public sealed class TickBenchCommand : SimCommand
{
    /// <summary>The notes of the command's help text.</summary>
    public const string Help = """
        tick-bench: the autoplayer plays one level (3 unless --level N) for --seconds S of game time (60) after
        --warmup S (60) at 60 frames per second; a clear or a failure replays the same level. With --endless it plays
        endless mode instead, entered through the mode button on an unlocked save; a lost run is not revived. The warm-up is long
        because the runtime's tiered JIT goes on optimising the frame's code for some 45 s of play; frames measured
        before that are up to twice as slow.

        Each frame after warm-up is one of:
          steady  the level was in play before the frame and still is after it;
          end     the level has ended (the frame it ended in and its clear or failure sequence);
          load    the frame that replaced the level by a fresh copy (it also unloads the old one).
        Allocation is counted on the game's frame (driver, level, hero, bots, physics, effects) and never includes
        the autoplayer, whose own decisions are measured apart.

        The last line is JSON:
          median_frame_ms, p99_frame_ms, max_frame_ms  time of one game frame, over every frame
          alloc_bytes_per_frame                        the game's allocation per steady frame (goal: 0)
          alloc_bytes_per_end_frame                    per frame of the end sequences
          alloc_bytes_per_level_load                   per level load (a new level's objects, bodies and shapes)
          alloc_bytes_per_frame_all                    over every frame, loads and end sequences included
          autoplayer_alloc_bytes_per_frame             the autoplayer's own, per steady frame
          frames, steady_frames, end_frames, level_loads

        --alloc-frames lists every steady frame that allocated, with its bytes.
        --alloc-types counts the types of the runtime's allocation samples (one per ~100 KB) taken while steady
        frames run; samples arrive a little late, so the count is rough: run it long.
        """;

    /// <summary>
    /// Seconds of play before measuring: the runtime's tiered JIT keeps re-optimising the frame's code for some
    /// 45 seconds of play (promotions wait while new code is still being compiled, as each level load does), and
    /// frames measured earlier are up to twice as slow.
    /// </summary>
    public const double DefaultWarmupSeconds = 60;

    private readonly Option<int> _level = OptionKinds.Whole("--level", "the level played, from 1", 3, min: 1);
    private readonly Option<bool> _endless = OptionKinds.Flag("--endless", "play endless mode instead of a level");
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "simulated seconds measured", 60, above: 0);
    private readonly Option<double> _warmup = OptionKinds.Number("--warmup", "simulated seconds played before measuring", DefaultWarmupSeconds, atLeast: 0);
    private readonly Option<bool> _allocFrames = OptionKinds.Flag("--alloc-frames", "list every steady frame that allocated, with its bytes");
    private readonly Option<bool> _ghost = OptionKinds.Flag("--ghost", "first store a clear of the level, then play with its ghost beside the player (the ghost's steps count in the frame)");
    private readonly Option<bool> _allocTypes = OptionKinds.Flag("--alloc-types", "count the types of the runtime's allocation samples (rough: run it long)");

    public TickBenchCommand() : base("tick-bench", "frame time and allocation of autoplayed play", Help)
    {
        Add(_level); Add(_endless); Add(_seconds); Add(_warmup); Add(_allocFrames); Add(_allocTypes); Add(_ghost);
        CommandLines.Excludes(this, _level, _endless);
        CommandLines.Excludes(this, _ghost, _endless);
    }

    protected override int Run(ParseResult args)
    {
        int levelNumber = args.GetValue(_level);
        double seconds = args.GetValue(_seconds);
        double warmup = args.GetValue(_warmup);
        string dataDir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var sampler = args.GetValue(_allocTypes) ? new AllocationSampler() : null;
            bool endless = args.GetValue(_endless);
            var r = TickBench.Run(dataDir, levelNumber, seconds, warmup, sampler, args.GetValue(_allocFrames) ? Console.Out : null, endless, args.GetValue(_ghost));
            if (sampler != null)
                foreach (var kv in sampler.Top(15)) Console.WriteLine($"  {kv.Value,5} samples  {kv.Key}");
            Console.WriteLine($"frames {r.Frames} ({r.SteadyFrames} of steady play, {r.EndFrames} of end sequences), level loads {r.LevelLoads}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":{(endless ? "\"endless\"" : levelNumber.ToString(CultureInfo.InvariantCulture))},\"frames\":{r.Frames},\"median_frame_ms\":{r.MedianMs:0.####},\"p99_frame_ms\":{r.P99Ms:0.####},\"max_frame_ms\":{r.MaxMs:0.####},\"alloc_bytes_per_frame\":{r.AllocPerFrame:0.#},\"alloc_bytes_per_end_frame\":{r.AllocPerEndFrame:0.#},\"alloc_bytes_per_level_load\":{r.AllocPerLevelLoad:0},\"alloc_bytes_per_frame_all\":{r.AllocPerFrameAll:0.#},\"autoplayer_alloc_bytes_per_frame\":{r.AutoplayerAllocPerFrame:0.#},\"steady_frames\":{r.SteadyFrames},\"end_frames\":{r.EndFrames},\"level_loads\":{r.LevelLoads}}}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Frame-time and allocation figures of one benchmark run (allocation is the game's, per kind of frame).</summary>
public sealed record TickBenchResult(int Frames, double MedianMs, double P99Ms, double MaxMs,
    double AllocPerFrame, double AllocPerEndFrame, double AllocPerLevelLoad, double AllocPerFrameAll, double AutoplayerAllocPerFrame,
    int SteadyFrames, int EndFrames, int LevelLoads);

public static class TickBench
{
    /// <summary>
    /// Plays the level again and again for the given time (a clear or a failure replays the same level). Frame
    /// times cover every frame; allocation is split into steady play, end sequences and level loads (see
    /// <see cref="TickBenchCommand.Help"/>). With <paramref name="allocFrames"/>, each steady frame that allocated is listed there.
    /// </summary>
    internal static TickBenchResult Run(string dataDir, int levelNumber, double seconds, double warmup, AllocationSampler? sampler = null, TextWriter? allocFrames = null,
        bool endless = false, bool ghost = false)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            return RunQuiet(dataDir, levelNumber, seconds, warmup, sampler, allocFrames, endless, ghost);
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    private static TickBenchResult RunQuiet(string dataDir, int levelNumber, double seconds, double warmup, AllocationSampler? sampler, TextWriter? allocFrames,
        bool endless, bool withGhost)
    {
        // The ghost plays the autoplayer's stored clear of the level (a run that does not clear stores no ghost).
        if (withGhost) Torvane.Host.Play.PlayRunner.Run(dataDir, new Torvane.Host.Play.PlayOptions { Level = levelNumber, Autoplay = true, Seed = 1 });
        using var game = endless ? Torvane.Host.Play.EndlessRunner.EnterEndless(dataDir, seed: 1) : new HeadlessGame(dataDir, levelNumber, seed: 1);
        using var ghost = withGhost ? new Torvane.Host.Replay.GhostRun(game.Host, dataDir, "Default") : null;
        int ghostStarts = 0, rewardFrames = 0;
        var roadmap = endless ? new Torvane.Host.Play.EndlessRunner.RoadmapAnswer(game.Main.endlessManager!) : null;
        var player = new Autoplayer(game.Scene, game.Main);
        int totalFrames = (int)Math.Ceiling(seconds / game.FrameTime);
        int warmFrames = (int)Math.Ceiling(warmup / game.FrameTime);
        var times = new double[totalFrames];
        int measured = 0, steadyFrames = 0, endFrames = 0, loads = 0, levelFrame = 0;
        long steadyAlloc = 0, endAlloc = 0, loadAlloc = 0, playerAlloc = 0;
        double tickToMs = 1000.0 / Stopwatch.Frequency;

        for (int f = 0; f < warmFrames + totalFrames; f++)
        {
            var main = game.Main;
            // Replay the same course: once an end sequence has stored the next index, put it back.
            if (!endless && !main.coLevelRunning) main.levelIndex = levelNumber - 1;
            // A lost run is declined at once; whatever the service layer shows (an advert card once it can be closed,
            // the review dialog) is closed, and so is the reward screen once a player would have read it, so end sequences
            // do not wait for a player.
            if (endless && main.endlessManager!.IsRevivePopupOpen) main.endlessManager.OnClickNoRevive();
            main.systemService?.Ads.PendingCloseButton?.Press();
            Torvane.Host.Play.PlayRunner.CloseRewardScreen(game, ref rewardFrames);
            roadmap?.Step(game.FrameTime);
            var before = main.level;
            bool wasInPlay = before != null && !before.End;
            bool measuring = f >= warmFrames;
            if (sampler != null) sampler.Recording = measuring && wasInPlay;

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
            game.SetFinger(player.Down, player.Pointer);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ghost?.BeforeStep();
            game.Tick();
            ghost?.AfterStep();
            long t1 = Stopwatch.GetTimestamp();
            // A ghost stepped on its own thread reports its allocation apart.
            long gameAlloc = GC.GetAllocatedBytesForCurrentThread() - a1 + (ghost?.LastStepAllocatedBytes ?? 0);
            // The frame a ghost starts in boots its game: it counts as part of the level's load.
            bool ghostStarted = ghost?.Driver != null && ghost.Steps == 1;
            if (ghostStarted) ghostStarts++;

            var level = main.level;
            bool loaded = !ReferenceEquals(level, before);
            levelFrame = loaded ? 0 : levelFrame + 1;
            if (!measuring) continue;
            times[measured++] = (t1 - t0) * tickToMs;
            if (loaded || level == null || ghostStarted)
            {
                if (loaded) loads++;
                loadAlloc += gameAlloc;
            }
            else if (level.End || !wasInPlay)
            {
                endFrames++;
                endAlloc += gameAlloc;
            }
            else
            {
                steadyFrames++;
                steadyAlloc += gameAlloc;
                playerAlloc += a1 - a0;
                if (gameAlloc > 0) allocFrames?.WriteLine($"  frame {f} ({levelFrame} into the level): {gameAlloc} B");
            }
        }
        if (sampler != null) sampler.Recording = false;
        Array.Sort(times, 0, measured);
        double median = times[measured / 2];
        double p99 = times[Math.Min(measured - 1, (int)(measured * 0.99))];
        static double Per(long bytes, int n) => n > 0 ? (double)bytes / n : 0;
        if (withGhost && ghostStarts == 0) throw new InvalidOperationException("no ghost played: the autoplayer did not clear the level to store one");
        return new TickBenchResult(measured, median, p99, times[measured - 1],
            Per(steadyAlloc, steadyFrames), Per(endAlloc, endFrames), Per(loadAlloc, loads), Per(steadyAlloc + endAlloc + loadAlloc, measured),
            Per(playerAlloc, steadyFrames), steadyFrames, endFrames, loads);
    }
}
