using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Torvane.Engine.Physics;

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
/// Steps the fixed physics scene through the engine and through raw Jitter2, interleaved step by step in one process,
/// and prints both medians, their ratio and the engine's allocation per step; the last line is one JSON object.
/// </summary>
internal sealed class PhysicsBenchCommand : ICommand
{
    public string Name => "physics-bench";
    public string Summary => "physics step cost: engine layer vs raw Jitter2 [--steps 1200] [--warmup 300] [--events]";

    public int Run(CommandArgs args)
    {
        int steps = args.Int("--steps", 1200);
        int warmup = args.Int("--warmup", 300);
        if (steps < 1 || warmup < 0) throw new CommandLineException("--steps must be positive and --warmup not negative");

        // --events adds what the game adds: a crash listener on every ragdoll part and a goal trigger.
        var (scene, parts) = PhysicsBenchScene.BuildLayer(args.Flag("--events"));
        var (world, rawParts) = PhysicsBenchScene.BuildRaw((r, i) => parts[r][i].Position);
        try
        {
            // Warm-up lets the JIT reach its final tier before anything is timed.
            for (int i = 0; i < warmup; i++)
            {
                PhysicsBenchScene.StepRaw(world, rawParts, i);
                PhysicsBenchScene.StepLayer(scene, parts, i);
            }
            var raw = new double[steps];
            var layer = new double[steps];
            long allocated = 0, rawAllocated = 0;
            long solverBefore = scene.Physics.SolverAllocatedBytes;
            double tick = 1000.0 / Stopwatch.Frequency;
            for (int i = 0; i < steps; i++)
            {
                int s = warmup + i;
                long r0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                PhysicsBenchScene.StepRaw(world, rawParts, s);
                long t1 = Stopwatch.GetTimestamp();
                rawAllocated += GC.GetAllocatedBytesForCurrentThread() - r0;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t2 = Stopwatch.GetTimestamp();
                PhysicsBenchScene.StepLayer(scene, parts, s);
                long t3 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                raw[i] = (t1 - t0) * tick;
                layer[i] = (t3 - t2) * tick;
            }
            double rawMs = Median(raw), layerMs = Median(layer);
            double ratio = layerMs / rawMs;
            // The layer's own allocation: everything allocated in its steps except inside Jitter2's step.
            double allocPerStep = (double)(allocated - (scene.Physics.SolverAllocatedBytes - solverBefore)) / steps;
            double solverAllocPerStep = (double)(scene.Physics.SolverAllocatedBytes - solverBefore) / steps;
            Console.WriteLine($"scene: {PhysicsBenchScene.Ragdolls} ragdolls x 11 bodies / 10 joints, 300 static boxes, 20 dynamic boxes, {scene.Physics.SubstepCount} substeps, {steps} steps after {warmup} warm-up");
            Console.WriteLine($"raw Jitter2: median {rawMs:F4} ms/step (mean {raw.Average():F4}, p90 {Percentile(raw, 0.9):F4}), {(double)rawAllocated / steps:F1} B allocated per step");
            Console.WriteLine($"engine layer: median {layerMs:F4} ms/step (mean {layer.Average():F4}, p90 {Percentile(layer, 0.9):F4}), {allocPerStep:F1} B allocated per step by the layer (+{solverAllocPerStep:F1} inside Jitter2)");
            Console.WriteLine($"work at the end: raw {world.RawData.ActiveRigidBodies.Length} awake bodies, {world.RawData.ActiveContacts.Length} contacts; layer {scene.Physics.AwakeBodyCount} awake bodies, {scene.Physics.ActiveContactCount} contacts");
            Console.WriteLine($"ratio {ratio:F3} (goal <= 1.10), allocation goal 0 B/step");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"raw_ms\":{rawMs:F4},\"layer_ms\":{layerMs:F4},\"ratio\":{ratio:F3},\"mean_ratio\":{layer.Average() / raw.Average():F3},\"alloc_bytes_per_step\":{allocPerStep:F1},\"raw_alloc_bytes_per_step\":{(double)rawAllocated / steps:F1},\"steps\":{steps},\"warmup\":{warmup}}}"));
            return 0;
        }
        finally
        {
            world.Dispose();
            scene.Physics.Dispose();
        }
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
internal sealed class PhysicsHashCommand : ICommand
{
    public string Name => "physics-hash";
    public string Summary => "hash of all body states of the fixed physics scene after [--steps 600] steps [--raw]";

    public int Run(CommandArgs args)
    {
        int steps = args.Int("--steps", 600);
        if (steps < 0) throw new CommandLineException("--steps must not be negative");
        ulong hash;
        if (args.Flag("--compare"))
        {
            // Steps both builds side by side and reports how long they stay bit-identical.
            var (scene, parts) = PhysicsBenchScene.BuildLayer();
            var (world, rawParts) = PhysicsBenchScene.BuildRaw((r, i) => parts[r][i].Position);
            int same = -1;

            for (int i = 0; i < steps; i++)
            {
                if (PhysicsBenchScene.PartsHash(parts) != PhysicsBenchScene.PartsHash(rawParts))
                {
                    if (args.Flag("--verbose"))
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
        if (args.Flag("--raw"))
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
            var (scene, parts) = PhysicsBenchScene.BuildLayer();
            for (int i = 0; i < steps; i++) PhysicsBenchScene.StepLayer(scene, parts, i);
            hash = PhysicsBenchScene.LayerHash(scene);
            scene.Physics.Dispose();
        }
        Console.WriteLine($"{hash:x16}");
        return 0;
    }
}
