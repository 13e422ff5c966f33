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
    public string Summary => "physics step cost: engine layer vs raw Jitter2 [--steps 1200] [--warmup 300]";

    public int Run(CommandArgs args)
    {
        int steps = args.Int("--steps", 1200);
        int warmup = args.Int("--warmup", 300);
        if (steps < 1 || warmup < 0) throw new CommandLineException("--steps must be positive and --warmup not negative");

        var (scene, parts) = PhysicsBenchScene.BuildLayer();
        var (world, rawParts) = PhysicsBenchScene.BuildRaw();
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
                $"{{\"raw_ms\":{rawMs:F4},\"layer_ms\":{layerMs:F4},\"ratio\":{ratio:F3},\"alloc_bytes_per_step\":{allocPerStep:F1},\"raw_alloc_bytes_per_step\":{(double)rawAllocated / steps:F1},\"steps\":{steps},\"warmup\":{warmup}}}"));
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
