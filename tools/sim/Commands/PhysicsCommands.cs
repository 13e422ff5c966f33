using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Torvane.Engine.Physics;
using Torvane.Host.Scenes;

namespace Torvane.Sim;

/// <summary>Registers the physics benchmark and determinism check.</summary>
internal static class PhysicsCommandsRegistration
{
    [ModuleInitializer]
    internal static void Register()
    {
        Commands.All.Add(new PhysicsBenchCommand());
        Commands.All.Add(new PhysicsHashCommand());
    }
}

/// <summary>
/// Steps the fixed physics scene through the engine and through raw Jitter2 in one process and prints both medians,
/// their ratio and the engine's allocation per step; the last line is one JSON object. The two builds stay
/// bit-identical, so every step costs both the same solver work; they are stepped in alternating blocks (the same
/// steps through one, then through the other, the order swapped each block) so that machine load and drift fall on
/// both alike, while each block runs with its own world warm in the cache.
/// </summary>
internal sealed class PhysicsBenchCommand : SimCommand
{
    private readonly Option<int> _steps = OptionKinds.Whole("--steps", "measured steps", 1200, min: 1);
    private readonly Option<int> _warmup = OptionKinds.Whole("--warmup", "steps before the measured ones", 300, min: 0);
    private readonly Option<int> _block = OptionKinds.Whole("--block", "steps in each alternating block", 20, min: 1);
    private readonly Option<double> _jitSeconds = OptionKinds.Number("--jit-seconds", "seconds of throwaway steps for the JIT to settle", 2.0, atLeast: 0);
    private readonly Option<bool> _events = OptionKinds.Flag("--events", "add crash listeners and a goal trigger to the scene");

    public PhysicsBenchCommand() : base("physics-bench", "physics step cost: engine layer vs raw Jitter2")
    {
        Add(_steps); Add(_warmup); Add(_block); Add(_jitSeconds); Add(_events);
    }

    protected override int Run(ParseResult args)
    {
        int steps = args.GetValue(_steps);
        int warmup = args.GetValue(_warmup);
        int block = args.GetValue(_block);
        double jitSeconds = args.GetValue(_jitSeconds);
        bool events = args.GetValue(_events);

        // The JIT tiers methods up in the background over the first seconds: step a throwaway pair until every hot
        // method has its final code, so that the measured worlds start from the same state each run.
        WarmJit(jitSeconds, events);

        var (scene, parts) = PhysicsBenchScene.BuildLayer(events);
        var (world, rawParts) = PhysicsBenchScene.BuildRaw((r, i) => parts[r][i].Position);
        try
        {
            for (int i = 0; i < warmup; i++)
            {
                PhysicsBenchScene.StepRaw(world, rawParts, i);
                PhysicsBenchScene.StepLayer(scene, parts, i);
            }
            var raw = new double[steps];
            var layer = new double[steps];
            var blockRatios = new List<double>();
            long allocated = 0, rawAllocated = 0;
            long solverBefore = scene.Physics.SolverAllocatedBytes;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int b0 = 0, n = 0; b0 < steps; b0 += block, n++)
            {
                int b1 = Math.Min(steps, b0 + block);
                if (n % 2 == 0)
                {
                    rawAllocated += TimeRaw(world, rawParts, warmup, b0, b1, raw);
                    allocated += TimeLayer(scene, parts, warmup, b0, b1, layer);
                }
                else
                {
                    allocated += TimeLayer(scene, parts, warmup, b0, b1, layer);
                    rawAllocated += TimeRaw(world, rawParts, warmup, b0, b1, raw);
                }
                blockRatios.Add(Sum(layer, b0, b1) / Sum(raw, b0, b1));
            }
            bool same = PhysicsBenchScene.PartsHash(parts) == PhysicsBenchScene.PartsHash(rawParts);
            double rawMs = Median(raw), layerMs = Median(layer);
            // Each step is the same work in both builds and both of its timings were taken a block apart, so the
            // median of the per-step ratios holds under machine load that comes and goes; the ratio of the two
            // medians does not when load makes the timings bimodal (either median can land in either mode).
            var paired = new double[steps];
            for (int i = 0; i < steps; i++) paired[i] = layer[i] / raw[i];
            double ratio = Median(paired);
            double medianRatio = layerMs / rawMs;
            double blockRatio = Median(blockRatios.ToArray());
            // The layer's own allocation: everything allocated in its steps except inside Jitter2's step.
            double allocPerStep = (double)(allocated - (scene.Physics.SolverAllocatedBytes - solverBefore)) / steps;
            double solverAllocPerStep = (double)(scene.Physics.SolverAllocatedBytes - solverBefore) / steps;
            Console.WriteLine($"scene: {PhysicsBenchScene.Ragdolls} ragdolls x 11 bodies / 10 joints, 300 static boxes, 20 dynamic boxes, {scene.Physics.SubstepCount} substeps{(events ? ", crash listeners and a goal trigger" : "")}");
            Console.WriteLine($"{steps} steps after {warmup} warm-up, alternating blocks of {block}; both builds {(same ? "bit-identical at the end (same work every step)" : "DIFFER at the end: the figures compare different work")}");
            Console.WriteLine($"raw Jitter2: median {rawMs:F4} ms/step (mean {raw.Average():F4}, p90 {Percentile(raw, 0.9):F4}), {(double)rawAllocated / steps:F1} B allocated per step");
            Console.WriteLine($"engine layer: median {layerMs:F4} ms/step (mean {layer.Average():F4}, p90 {Percentile(layer, 0.9):F4}), {allocPerStep:F1} B allocated per step by the layer (+{solverAllocPerStep:F1} inside Jitter2)");
            Console.WriteLine($"per-block ratios: median {blockRatio:F3}, quartiles {Percentile(blockRatios.ToArray(), 0.25):F3}..{Percentile(blockRatios.ToArray(), 0.75):F3} over {blockRatios.Count} blocks");
            Console.WriteLine($"ratio {ratio:F3} (median of the per-step ratios; goal <= 1.10; ratio of the medians {medianRatio:F3}), allocation goal 0 B/step");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"raw_ms\":{rawMs:F4},\"layer_ms\":{layerMs:F4},\"ratio\":{ratio:F3},\"median_ratio\":{medianRatio:F3},\"mean_ratio\":{layer.Average() / raw.Average():F3},\"block_ratio\":{blockRatio:F3},\"alloc_bytes_per_step\":{allocPerStep:F1},\"raw_alloc_bytes_per_step\":{(double)rawAllocated / steps:F1},\"same_state\":{(same ? "true" : "false")},\"steps\":{steps},\"warmup\":{warmup},\"block\":{block}}}"));
            return 0;
        }
        finally
        {
            world.Dispose();
            scene.Physics.Dispose();
        }
    }

    private static void WarmJit(double seconds, bool events)
    {
        if (seconds <= 0) return;
        var (scene, parts) = PhysicsBenchScene.BuildLayer(events);
        var (world, rawParts) = PhysicsBenchScene.BuildRaw((r, i) => parts[r][i].Position);
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        for (int i = 0; Stopwatch.GetTimestamp() < until; i++)
        {
            PhysicsBenchScene.StepRaw(world, rawParts, i);
            PhysicsBenchScene.StepLayer(scene, parts, i);
        }
        world.Dispose();
        scene.Physics.Dispose();
    }

    /// <summary>Steps the raw world through steps [b0, b1) of the measurement, timing each; returns the bytes allocated.</summary>
    private static long TimeRaw(Jitter2.World world, Jitter2.Dynamics.RigidBody[][] parts, int offset, int b0, int b1, double[] ms)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = b0; i < b1; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            PhysicsBenchScene.StepRaw(world, parts, offset + i);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * Tick;
        }
        return GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    /// <summary>Steps the engine's world through steps [b0, b1) of the measurement, timing each; returns the bytes allocated.</summary>
    private static long TimeLayer(Scene scene, Engine.Physics.Rigidbody[][] parts, int offset, int b0, int b1, double[] ms)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = b0; i < b1; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            PhysicsBenchScene.StepLayer(scene, parts, offset + i);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * Tick;
        }
        return GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    private static readonly double Tick = 1000.0 / Stopwatch.Frequency;

    private static double Sum(double[] v, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += v[i];
        return s;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)(p * (s.Length - 1) + 0.5), 0, s.Length - 1)];
    }
}

/// <summary>Steps the fixed scene through the engine and prints a hash of every body's state (bit-exact across processes).</summary>
internal sealed class PhysicsHashCommand : SimCommand
{
    private readonly Option<int> _steps = OptionKinds.Whole("--steps", "steps before the hash", 600, min: 0);
    private readonly Option<bool> _raw = OptionKinds.Flag("--raw", "step raw Jitter2 instead of the engine");
    private readonly Option<bool> _compare = OptionKinds.Flag("--compare", "step both side by side and say for how many steps they stay bit-identical");
    private readonly Option<bool> _verbose = OptionKinds.Flag("--verbose", "with --compare: print each body that differs at the first difference");

    public PhysicsHashCommand() : base("physics-hash", "hash of all body states of the fixed physics scene after a number of steps")
    {
        Add(_steps); Add(_raw); Add(_compare); Add(_verbose);
        CommandLines.Excludes(this, _raw, _compare);
        CommandLines.Needs(this, _verbose, _compare);
    }

    protected override int Run(ParseResult args)
    {
        int steps = args.GetValue(_steps);
        ulong hash;
        if (args.GetValue(_compare))
        {
            // Steps both builds side by side and reports how long they stay bit-identical.
            var (scene, parts) = PhysicsBenchScene.BuildLayer();
            var (world, rawParts) = PhysicsBenchScene.BuildRaw((r, i) => parts[r][i].Position);
            int same = -1;

            for (int i = 0; i < steps; i++)
            {
                if (PhysicsBenchScene.PartsHash(parts) != PhysicsBenchScene.PartsHash(rawParts))
                {
                    if (args.GetValue(_verbose))
                    {
                        for (int r = 0; r < parts.Length; r++)
                            for (int k = 0; k < parts[r].Length; k++)
                            {
                                var a = parts[r][k]; var b = rawParts[r][k];
                                var ap = a.Position; var bp = b.Position; var av = a.Velocity; var bv = b.Velocity;
                                var aw = a.AngularVelocity; var bw = b.AngularVelocity; var aq = a.Rotation; var bq = b.Orientation;
                                if (ap.X != bp.X || ap.Y != bp.Y || ap.Z != bp.Z || av.X != bv.X || av.Y != bv.Y || av.Z != bv.Z || aw.X != bw.X || aw.Y != bw.Y || aw.Z != bw.Z || aq.X != bq.X || aq.W != bq.W)
                                    Console.WriteLine($"{r}/{k} dpos {ap.X - bp.X:E2},{ap.Y - bp.Y:E2},{ap.Z - bp.Z:E2} dvel {av.X - bv.X:E2},{av.Y - bv.Y:E2},{av.Z - bv.Z:E2} dw {aw.X - bw.X:E2},{aw.Y - bw.Y:E2},{aw.Z - bw.Z:E2} dq {aq.X - bq.X:E2},{aq.W - bq.W:E2}");
                            }
                    }
                    break;
                }
                same = i;
                PhysicsBenchScene.StepLayer(scene, parts, i);
                PhysicsBenchScene.StepRaw(world, rawParts, i);
            }
            Console.WriteLine(same + 1 >= steps ? $"engine and raw Jitter2 identical for all {steps} steps" : $"engine and raw Jitter2 identical for {same} steps");
            world.Dispose();
            scene.Physics.Dispose();
            return 0;
        }
        if (args.GetValue(_raw))
        {
            var (world, parts) = PhysicsBenchScene.BuildRaw();
            for (int i = 0; i < steps; i++) PhysicsBenchScene.StepRaw(world, parts, i);
            hash = PhysicsBenchScene.Hash(world.RigidBodies.Where(b => b.MotionType != Jitter2.Dynamics.MotionType.Static)
                .Select(b => (b.Position.X, b.Position.Y, b.Position.Z, b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W,
                    b.Velocity.X, b.Velocity.Y, b.Velocity.Z, b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z)));
            world.Dispose();
        }
        else
        {
            hash = PhysicsBenchScene.LayerHashAfter(steps);
        }
        Console.WriteLine($"{hash:x16}");
        return 0;
    }
}
