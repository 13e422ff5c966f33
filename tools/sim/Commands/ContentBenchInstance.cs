using Torvane.Engine;

namespace Torvane.Sim;

/// <summary>
/// The bytes one instance of a real template costs, in three steps: the clone (built under a switched-off holder, so
/// nothing wakes), switching it on (components wake and join the scene's systems), and the physics world's first
/// build of its bodies and shapes. Each figure is the mean over many instances after a warm-up, each instance
/// destroyed (and a frame run) before the next is made, as a pool dropping and growing does.
/// </summary>
internal static class InstanceBytes
{
    public static int Run(string path, int runs, string? folder, bool types)
    {
        Log.ConsoleEnabled = false;
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found");
        var resources = new Resources(root);
        GameLayers.Load(resources);
        var template = resources.Load<Template>(path) ?? throw new CommandLineException("no template " + path);
        using var scene = new Scene { Resources = resources };
        var loop = new GameLoop(scene);

        int objects = 0, components = 0;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var sample = scene.Instantiate(template);
        Count(sample.Transform, ref objects, ref components, counts);
        scene.DestroyImmediate(sample);

        for (int i = 0; i < 5; i++) Measure(loop, template, out _, out _, out _);
        long clone = 0, on = 0, build = 0;
        using var sampler = types ? new AllocationSampler() : null;
        if (sampler != null) sampler.Recording = true;
        for (int i = 0; i < runs; i++)
        {
            Measure(loop, template, out long c, out long o, out long b);
            clone += c; on += o; build += b;
        }
        if (sampler != null) sampler.Recording = false;

        double cloneB = clone / (double)runs, onB = on / (double)runs, buildB = build / (double)runs;
        double total = cloneB + onB + buildB;
        Console.WriteLine($"{path}: {objects} objects, {components} components ({string.Join(", ", counts.Select(kv => kv.Value + " " + kv.Key))})");
        Console.WriteLine($"bytes per instance (mean of {runs}): clone {cloneB:0}, switch on {onB:0}, first physics build {buildB:0}; total {total:0} ({total / 1024:0.0} KB), {total / objects:0} per object");
        if (sampler != null)
        {
            Console.WriteLine("sampled allocations (one sample per ~100 KB):");
            foreach (var (type, n) in sampler.Top(60)) Console.WriteLine($"  {n,5}  {type}");
        }
        return 0;
    }

    private static void Measure(GameLoop loop, Template template, out long clone, out long on, out long build)
    {
        var scene = loop.Scene;
        var holder = scene.CreateObject("Holder", active: false);
        scene.Physics.ApplyPendingChanges();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        scene.Instantiate(template, holder.Transform);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        scene.Physics.ApplyPendingChanges();
        long a3 = GC.GetAllocatedBytesForCurrentThread();
        clone = a1 - a0; on = a2 - a1; build = a3 - a2;
        scene.DestroyImmediate(holder);
        // One frame lets the tick lists drop the destroyed behaviours, as a frame of play would.
        loop.Tick(1f / 60f);
    }

    private static void Count(Transform t, ref int objects, ref int components, SortedDictionary<string, int> counts)
    {
        objects++;
        var go = t.GameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            components++;
            string name = go.GetComponentAt(i).GetType().Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref components, counts);
    }
}
