using System.Diagnostics;
using System.Globalization;
using Torvane.Sim.Autoplay;

namespace Torvane.Sim;

/// <summary>
/// "tick-bench": the autoplayer plays one fixed level for 60 simulated seconds; reports the time each frame of game
/// logic plus physics took and the bytes allocated per frame after warm-up.
/// </summary>
public sealed class TickBenchCommand : ICommand
{
    public string Name => "tick-bench";
    public string Summary => "tick-bench [--level N] [--seconds S] [--warmup S] [--alloc-types]: frame time and allocation of autoplayed play";

    public int Run(CommandArgs args)
    {
        int levelNumber = args.Int("--level", 3);
        double seconds = args.Double("--seconds", 60);
        double warmup = args.Double("--warmup", 5);
        string dataDir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var sampler = args.Flag("--alloc-types") ? new AllocationSampler() : null;
            var r = TickBench.Run(dataDir, levelNumber, seconds, warmup, sampler);
            if (sampler != null)
                foreach (var kv in sampler.Top(15)) Console.WriteLine($"  {kv.Value,5} samples  {kv.Key}");
            Console.WriteLine($"frames {r.Frames} ({r.SteadyFrames} of steady play), level loads {r.LevelsPlayed}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":{levelNumber},\"frames\":{r.Frames},\"median_frame_ms\":{r.MedianMs:0.####},\"p99_frame_ms\":{r.P99Ms:0.####},\"max_frame_ms\":{r.MaxMs:0.####},\"alloc_bytes_per_frame\":{r.AllocPerFrame:0.#},\"alloc_bytes_per_frame_all\":{r.AllocPerFrameAll:0.#},\"autoplayer_alloc_bytes_per_frame\":{r.AutoplayerAllocPerFrame:0.#},\"steady_frames\":{r.SteadyFrames},\"level_loads\":{r.LevelsPlayed}}}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Frame-time figures of one benchmark run.</summary>
public sealed record TickBenchResult(int Frames, double MedianMs, double P99Ms, double MaxMs, double AllocPerFrame, double AllocPerFrameAll, int SteadyFrames, int LevelsPlayed, double AutoplayerAllocPerFrame);

public static class TickBench
{
    /// <summary>
    /// Plays the level again and again for the given time (a clear or a failure replays the same level). Frame
    /// times cover every frame; allocation counts only frames of steady play — a level in play, not loaded or ended
    /// in that frame — and is also reported over all frames.
    /// </summary>
    internal static TickBenchResult Run(string dataDir, int levelNumber, double seconds, double warmup, AllocationSampler? sampler = null)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            return RunQuiet(dataDir, levelNumber, seconds, warmup, sampler);
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    private static TickBenchResult RunQuiet(string dataDir, int levelNumber, double seconds, double warmup, AllocationSampler? sampler)
    {
        using var game = new HeadlessGame(dataDir, levelNumber, seed: 1);
        var player = new Autoplayer(game.Scene, game.Main);
        int totalFrames = (int)Math.Ceiling(seconds / game.FrameTime);
        int warmFrames = (int)Math.Ceiling(warmup / game.FrameTime);
        var times = new double[totalFrames];
        int measured = 0, steadyFrames = 0, levels = 0;
        long steadyAlloc = 0, allAlloc = 0, playerAlloc = 0;
        object? lastLevel = null;
        double tickToMs = 1000.0 / Stopwatch.Frequency;

        for (int f = 0; f < warmFrames + totalFrames; f++)
        {
            var main = game.Main;
            // Replay the same course: once an end sequence has stored the next index, put it back.
            if (!main.coLevelRunning) main.levelIndex = levelNumber - 1;
            // Only steady play is sampled: a level that was in play before this frame.
            if (sampler != null) sampler.Recording = f >= warmFrames && ReferenceEquals(main.level, lastLevel) && main.level != null && !main.level.End;

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
            game.SetFinger(player.Down, player.Pointer);
            long aDecided = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Tick();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();

            var level = main.level;
            bool changed = !ReferenceEquals(level, lastLevel);
            if (changed)
            {
                lastLevel = level;
                levels++;
            }
            if (f < warmFrames) continue;
            times[measured++] = (t1 - t0) * tickToMs;
            allAlloc += a1 - a0;
            if (!changed && level != null && !level.End)
            {
                steadyAlloc += a1 - a0;
                playerAlloc += aDecided - a0;
                steadyFrames++;
            }
        }
        if (sampler != null) sampler.Recording = false;
        Array.Sort(times, 0, measured);
        double median = times[measured / 2];
        double p99 = times[Math.Min(measured - 1, (int)(measured * 0.99))];
        return new TickBenchResult(measured, median, p99, times[measured - 1],
            steadyFrames > 0 ? (double)steadyAlloc / steadyFrames : 0, (double)allAlloc / measured, steadyFrames, levels,
            steadyFrames > 0 ? (double)playerAlloc / steadyFrames : 0);
    }
}
