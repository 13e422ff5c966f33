/*
 * Times how long templates take to load, instance and clone, and JSON records to write and read,
 * and prints the averages. The command adds itself to Commands.All when the module loads, and Run
 * then takes one of three ways: a real template's timings, a real template's bytes per instance,
 * or the synthetic level. The synthetic way writes a scratch content folder, loads the level from
 * it cold, times each step with Time in one shared scene, and deletes the folder at the end. The
 * order of steps matters there, as the load must come before anything is cached and the unload
 * after the instancing.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Torvane.Engine;

namespace Torvane.Sim;

/// <summary>Registers the content benchmark.</summary>
internal static class ContentBenchRegistration
{
    /// <summary>
    /// Runs before other code of this module, so the command is listed by the time Commands.Root is
    /// first read; Root is built once and would not pick up a command added later.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new ContentBenchCommand());
}

/// <summary>A component with references, for the content benchmark's templates.</summary>
public sealed class BenchLink : Component
{
    /// <summary>
    /// The templates in WriteContent set these fields by name, so a renamed field must be renamed
    /// there too. Together they cover a single reference, a list of references and one inside a
    /// nested object.
    /// </summary>
    public Transform? target;
    public List<Transform> points = new();
    public float value;
    public BenchLinkSettings settings = new();
}

/// <summary>A nested record with a reference, for the content benchmark.</summary>
public sealed class BenchLinkSettings
{
    public float speed = 1;
    public Transform? anchor;
}

/// <summary>
/// Writes a synthetic level (hero-like ragdolls of nested part templates plus static scenery) into a scratch content
/// folder and reports how long loading, instancing and cloning take, and the JSON record round trip.
/// </summary>
public sealed class ContentBenchCommand : SimCommand
{
    private readonly Option<int> _heroes = OptionKinds.Whole("--heroes", "ragdoll heroes of nested part templates in the synthetic level", 6, min: 1);
    private readonly Option<int> _scenery = OptionKinds.Whole("--scenery", "static scenery objects in the synthetic level", 300, min: 0);
    /// <summary>
    /// A base count: quick steps multiply it to get a steadier average, so the default of 20 means
    /// 200 hero clones and 1000 JSON writes.
    /// </summary>
    private readonly Option<int> _runs = OptionKinds.Whole("--runs", "timed runs of each step", 20, min: 1);
    private readonly Option<string?> _template = OptionKinds.Text("--template", "time a real template of the content folder instead (e.g. levels/Level01)");
    private readonly Option<string?> _instance = OptionKinds.Text("--instance", "bytes per instance of a real template (e.g. endless/chunks/Zone2_2): clone, switch on, first physics build");
    private readonly Option<bool> _types = OptionKinds.Flag("--alloc-types", "with --instance: also list the most sampled allocated types");
    private readonly Option<string?> _content = OptionKinds.Text("--content", "content folder for --template or --instance (default: found above the working directory)", "DIR");

    public ContentBenchCommand() : base("content-bench", "time template loading, instancing, cloning and JSON records")
    {
        Add(_heroes); Add(_scenery); Add(_runs); Add(_template); Add(_instance); Add(_types); Add(_content);
        CommandLines.Excludes(this, _template, _instance);
        CommandLines.Needs(this, _types, _instance);
        // Either of two options makes --content valid, so the rule is written out here instead of
        // naming a single partner through Needs.
        Validators.Add(r =>
        {
            if (CommandLines.Given(r, _content) && !CommandLines.Given(r, _template) && !CommandLines.Given(r, _instance))
                r.AddError("option --content goes with --template or --instance");
        });
    }

    /// <summary>
    /// A real template comes first, then the bytes per instance, and with neither option the
    /// synthetic level; --heroes and --scenery are read only for the last.
    /// </summary>
    protected override int Run(ParseResult args)
    {
        int runs = args.GetValue(_runs);
        if (args.GetValue(_template) is { } real) return RunReal(real, runs, args.GetValue(_content));
        if (args.GetValue(_instance) is { } path) return InstanceBytes.Run(path, runs * 10, args.GetValue(_content), args.GetValue(_types));
        int heroes = args.GetValue(_heroes);
        int scenery = args.GetValue(_scenery);
        Log.ConsoleEnabled = false;
        // The process id keeps benchmarks running at the same time out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "torvane-content-bench-" + Environment.ProcessId);
        try
        {
            WriteContent(root, heroes, scenery);
            var resources = new Resources(root);
            // Started after the files are written and on a new Resources, so the figure holds the
            // whole load from disk and none of the writing.
            var sw = Stopwatch.StartNew();
            var level = resources.Load<Template>("bench/Level")!;
            double loadMs = sw.Elapsed.TotalMilliseconds;
            int objects = Count(level);

            using var scene = new Scene();
            scene.Resources = resources;
            // Each instance is destroyed within the timed action, so the figure includes its
            // removal, and the scene does not grow from run to run.
            double instMs = Time(runs, () => scene.DestroyImmediate(scene.Instantiate(level)));
            var part = resources.Load<Template>("bench/Part")!;
            double partUs = Time(runs * 50, () => scene.DestroyImmediate(scene.Instantiate(part))) * 1000;
            // Stays in the scene as the source of the clones, so the next step copies a live
            // object instead of instancing a template.
            var live = scene.Instantiate(resources.Load<Template>("bench/Hero")!);
            double cloneUs = Time(runs * 10, () => scene.DestroyImmediate(scene.Instantiate(live))) * 1000;

            var kept = scene.Instantiate(level);
            sw.Restart();
            int unloaded = resources.UnloadUnused();
            double unloadMs = sw.Elapsed.TotalMilliseconds;
            // Keeps the level instance referenced until the unload has been timed, so that the
            // unload runs with a level still in use.
            GC.KeepAlive(kept);

            var record = SampleRecord();
            string json = JsonRecord.Serialize(record, indented: true);
            double writeUs = Time(runs * 50, () => JsonRecord.Serialize(record, indented: true)) * 1000;
            double readUs = Time(runs * 50, () => JsonRecord.Deserialize<BenchRecord>(json)) * 1000;

            Console.WriteLine($"level template: {objects} objects ({heroes} heroes of nested parts, {scenery} scenery objects)");
            Console.WriteLine($"cold load (parse, bind and check every nested template): {loadMs:0.0} ms");
            // Milliseconds times 1000 over the object count: 4.51 ms for 451 objects is 10.0 us
            // each.
            Console.WriteLine($"instantiate level: {instMs:0.00} ms ({instMs * 1000 / objects:0.0} us/object)");
            Console.WriteLine($"instantiate one small template: {partUs:0.0} us");
            Console.WriteLine($"clone a live hero ({Count(resources.Load<Template>("bench/Hero")!)} objects): {cloneUs:0.0} us");
            Console.WriteLine($"unload unused ({unloaded} dropped, {resources.CachedCount} kept, {scene.RootCount} live roots): {unloadMs:0.0} ms");
            Console.WriteLine($"JSON record of {json.Length} chars: write {writeUs:0.0} us, read {readUs:0.0} us");
            return 0;
        }
        finally
        {
            // Runs even when a step throws. A file still held open, or a folder that was never
            // made, raises an IOException, which is dropped so that it does not hide the
            // benchmark's own result or error.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static int RunReal(string path, int runs, string? folder)
    {
        Log.ConsoleEnabled = false;
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found");
        var resources = new Resources(root);
        // Done before the stopwatch starts, so the layers' cost stays out of the cold load figure.
        GameLayers.Load(resources);
        var sw = Stopwatch.StartNew();
        var template = resources.Load<Template>(path) ?? throw new CommandLineException("no template " + path);
        double loadMs = sw.Elapsed.TotalMilliseconds;
        var scene = new Scene { Resources = resources };
        double instMs = Time(runs, () => scene.DestroyImmediate(scene.Instantiate(template)));
        Console.WriteLine($"{path}: {Count(template)} objects; cold load {loadMs:0.0} ms; instantiate {instMs:0.00} ms");
        return 0;
    }

    /// <summary>
    /// Returns the mean milliseconds per call. The first call is not timed, as it pays for JIT
    /// compilation and first-use set-up. runs must be at least 1, which the option's minimum
    /// ensures, because the total is divided by it.
    /// </summary>
    private static double Time(int runs, Action action)
    {
        action();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) action();
        return sw.Elapsed.TotalMilliseconds / runs;
    }

    /// <summary>
    /// Counts on a real instance in a throwaway scene, so the objects of nested templates are
    /// included.
    /// </summary>
    private static int Count(Template t)
    {
        using var scene = new Scene();
        var go = scene.Instantiate(t);
        return CountObjects(go.Transform);
    }

    /// <summary>
    /// Counts the object itself and everything below it: a part with its Tip gives 2, and a hero of
    /// twelve parts 1 + 12 * 2 = 25.
    /// </summary>
    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    private static void WriteContent(string root, int heroes, int scenery)
    {
        Directory.CreateDirectory(Path.Combine(root, "bench"));
        File.WriteAllText(Path.Combine(root, Resources.MarkerFile), string.Empty);
        File.WriteAllText(Path.Combine(root, "bench", "Red.material.json"), """{ "Color": "#E03020" }""");
        File.WriteAllText(Path.Combine(root, "bench", "Part.template.json"), """
            {
              "components": [
                { "type": "Rigidbody", "Mass": 2, "Drag": 0.1 },
                { "type": "BoxCollider", "Size": [0.3, 0.6, 0.3] },
                { "type": "MeshRenderer", "Mesh": "builtin/Capsule", "SharedMaterial": "bench/Red" },
                { "type": "BenchLink", "target": "Tip", "points": ["", "Tip"], "settings": { "anchor": "Tip" } }
              ],
              "children": [ { "name": "Tip", "position": [0, 0.5, 0] } ]
            }
            """);
        // A hero is one root over twelve nested parts, P0 to P11. Its link points through a nested
        // template (P0/Tip) and at every part, so both ranges must keep the same count or a path
        // would name a missing child. Each part also gets its own overridden value.
        var hero = new StringBuilder("""{ "components": [ { "type": "BenchLink", "target": "P0/Tip", "points": [""");
        hero.Append(string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"P{i}\"")));
        hero.Append("] } ], \"children\": [");
        hero.Append(string.Join(",\n", Enumerable.Range(0, 12).Select(i =>
            $$"""{ "template": "bench/Part", "name": "P{{i}}", "position": [0, {{i * 0.3f}}, 0], "overrides": { ":BenchLink": { "value": {{i}} } } }""")));
        hero.Append("] }");
        File.WriteAllText(Path.Combine(root, "bench", "Hero.template.json"), hero.ToString());
        var level = new StringBuilder("""{ "children": [""");
        // Heroes stand 2 apart along x. Scenery fills rows of twenty, 4 apart, by remainder and
        // whole division: S45 is at x 45 % 20 * 4 = 20 and z 45 / 20 * 4 = 8. Joining the entries
        // later keeps the JSON free of a trailing comma, also with no scenery.
        var entries = Enumerable.Range(0, heroes).Select(i => $$"""{ "template": "bench/Hero", "name": "H{{i}}", "position": [{{i * 2}}, 0, 0] }""")
            .Concat(Enumerable.Range(0, scenery).Select(i =>
                $$"""{ "name": "S{{i}}", "position": [{{i % 20 * 4}}, 0, {{i / 20 * 4}}], "components": [ { "type": "BoxCollider", "Size": [2, 2, 2] }, { "type": "MeshRenderer", "Mesh": "builtin/Cube", "SharedMaterial": "bench/Red" } ] }"""));
        level.Append(string.Join(",\n", entries));
        level.Append("] }");
        File.WriteAllText(Path.Combine(root, "bench", "Level.template.json"), level.ToString());
    }

    /// <summary>
    /// Fills the record with the same content each time, so the JSON length and the timings can be
    /// compared between runs.
    /// </summary>
    private static BenchRecord SampleRecord()
    {
        var r = new BenchRecord();
        for (int i = 0; i < 30; i++)
        {
            r.Names.Add("skin_" + i);
            // The float divisor keeps the fraction, 0.5 for entry 15; whole division would give 0
            // for all thirty.
            r.Progress.Add(new BenchProgress { skinName = "skin_" + i, progress = i / 30f });
        }
        return r;
    }

    /// <summary>A record shaped like the player's save record.</summary>
    public sealed class BenchRecord
    {
        public int Version = 1;
        public string PlayerName = "Player";
        public List<string> Names = new();
        public List<BenchProgress> Progress = new();
        public float Best = 1234.5f;
        public long LastTime = 638396640000000000;
    }

    /// <summary>One progress entry.</summary>
    public sealed class BenchProgress
    {
        public string skinName = string.Empty;
        public float progress;
    }
}
