using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Torvane.Engine;

namespace Torvane.Sim;

/// <summary>Registers the destroy-queue benchmark.</summary>
internal static class DestroyBenchRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new DestroyBenchCommand());
}

/// <summary>
/// Queues end-of-frame destroys of many objects (each queued twice, as game code often does) and of one component
/// on each, then runs the frame that destroys them, for a few object counts: both times should grow with the
/// count, not with its square.
/// </summary>
public sealed class DestroyBenchCommand : SimCommand
{
    private readonly Option<int[]> _objects = OptionKinds.WholeNumbers("--objects", "object counts, one measurement each", [10000, 20000, 40000], min: 1);

    public DestroyBenchCommand() : base("destroy-bench", "queue and process end-of-frame destroys of N objects") => Add(_objects);

    protected override int Run(ParseResult args)
    {
        var counts = args.GetValue(_objects)!;
        Log.ConsoleEnabled = false;
        Measure(1000); // warm-up
        Console.WriteLine("objects   queue ms   destroy ms");
        foreach (int n in counts)
        {
            var (queue, destroy) = Measure(n);
            Console.WriteLine($"{n,7} {queue,10:0.0} {destroy,12:0.0}");
        }
        return 0;
    }

    private static (double QueueMs, double DestroyMs) Measure(int count)
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var objects = new GameObject[count];
        var parts = new Component[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = scene.CreateObject("D" + i.ToString(CultureInfo.InvariantCulture));
            parts[i] = objects[i].AddComponent<Marker>();
        }
        loop.Tick(1f / 60f);

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            scene.Destroy(parts[i]);
            scene.Destroy(objects[i]);
        }
        for (int i = 0; i < count; i++) scene.Destroy(objects[i]);
        double queue = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        loop.Tick(1f / 60f);
        double destroy = sw.Elapsed.TotalMilliseconds;
        if (scene.RootCount != 0) throw new InvalidOperationException($"{scene.RootCount} objects outlived the destroy frame");
        return (queue, destroy);
    }

    private sealed class Marker : Component;
}
