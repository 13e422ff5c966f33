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
    public string Summary => "tick-bench [--level N] [--seconds S] [--warmup S]: frame time and allocation of autoplayed play";

    public int Run(CommandArgs args)
    {
        int levelNumber = args.Int("--level", 3);
        double seconds = args.Double("--seconds", 60);
        double warmup = args.Double("--warmup", 5);
        string dataDir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var r = TickBench.Run(dataDir, levelNumber, seconds, warmup);
            Console.WriteLine($"frames {r.Frames}, levels played {r.LevelsPlayed}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"level\":{levelNumber},\"frames\":{r.Frames},\"median_frame_ms\":{r.MedianMs:0.####},\"p99_frame_ms\":{r.P99Ms:0.####},\"max_frame_ms\":{r.MaxMs:0.####},\"alloc_bytes_per_frame\":{r.AllocPerFrame:0.#}}}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Frame-time figures of one benchmark run.</summary>
public sealed record TickBenchResult(int Frames, double MedianMs, double P99Ms, double MaxMs, double AllocPerFrame, int LevelsPlayed);

public static class TickBench
{
    public static TickBenchResult Run(string dataDir, int levelNumber, double seconds, double warmup)
    {
        using var game = new HeadlessGame(dataDir, levelNumber, seed: 1);
        var player = new Autoplayer(game.Scene, game.Main);
        int totalFrames = (int)Math.Ceiling(seconds / game.FrameTime);
        int warmFrames = (int)Math.Ceiling(warmup / game.FrameTime);
        var times = new double[totalFrames];
        long allocStart = 0;
        int measured = 0;
        int levels = 1;
        var lastLevel = game.Main.level;
        double tickToMs = 1000.0 / Stopwatch.Frequency;

        for (int f = 0; f < warmFrames + totalFrames; f++)
        {
            if (f == warmFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
            game.SetFinger(player.Down, player.Pointer);
            long t0 = Stopwatch.GetTimestamp();
            game.Tick();
            long t1 = Stopwatch.GetTimestamp();
            if (f >= warmFrames) times[measured++] = (t1 - t0) * tickToMs;
            if (!ReferenceEquals(game.Main.level, lastLevel))
            {
                lastLevel = game.Main.level;
                levels++;
            }
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Array.Sort(times, 0, measured);
        double median = times[measured / 2];
        double p99 = times[Math.Min(measured - 1, (int)(measured * 0.99))];
        return new TickBenchResult(measured, median, p99, times[measured - 1], (double)alloc / measured, levels);
    }
}
