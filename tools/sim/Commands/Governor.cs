/*
 * Replays a list of frame rates through the resolution governor without running a game. Run reads
 * the whole trace, builds a bare scene with its own temp data folder and the given screen, starts
 * the service layer on it, and then offers the rates one by one in file order. The governor keeps
 * its state between rates, so each decision can depend on those before it. Output is one JSON line
 * for the start state, then one for each rate.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Quavex.HyperCasual;
using Torvane.Engine;

namespace Torvane.Sim;

/// <summary>Registers the governor command.</summary>
internal static class GovernorRegistration
{
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new GovernorCommand());
}

/// <summary>
/// "governor": feeds a recorded sequence of level frame rates to the resolution governor of a started service layer
/// (the screen given, the governor's tuning from the content folder) and prints every decision as one JSON line:
/// the measured rate, the predicted rates one step down and up, the three probabilities, the draw and the choice.
/// </summary>
public sealed class GovernorCommand : SimCommand
{
    private readonly Option<string?> _fpsTrace = OptionKinds.Text("--fps-trace", "the trace: one level frame rate a line ('#' starts a comment)", "FILE");
    private readonly Option<PixelSize> _screen = OptionKinds.Size("--screen", "the phone's screen in pixels", new(1080, 1920));
    private readonly Option<double> _dpi = OptionKinds.Number("--dpi", "the screen's physical dots per inch", 400, above: 0, helpName: "D");
    private readonly Option<int> _refresh = OptionKinds.Whole("--refresh", "the screen's refresh rate", 60, min: 1, helpName: "HZ");
    /// <summary>
    /// Nullable so that a seed of 0 given by the user differs from no seed at all.
    /// </summary>
    private readonly Option<int?> _seed = OptionKinds.OptionalWhole("--seed", "the seed of the governor's draws (default: the content's)", helpName: "K");
    private readonly Option<bool> _downOnly = OptionKinds.Flag("--down-only", "the governor only lowers the resolution");

    public GovernorCommand() : base("governor", "the resolution governor's decision for each level frame rate of a trace")
    {
        // The parser rejects a command line without the trace, which is why Run can take the path
        // as not null.
        _fpsTrace.Required = true;
        Add(_fpsTrace); Add(_screen); Add(_dpi); Add(_refresh); Add(_seed); Add(_downOnly);
    }

    protected override int Run(ParseResult args)
    {
        string path = args.GetValue(_fpsTrace)!;
        // Read before anything is created, so a bad trace ends the command without leaving a temp
        // folder behind.
        var trace = ReadTrace(path);
        var (w, h) = args.GetValue(_screen);
        float dpi = (float)args.GetValue(_dpi);
        int refresh = args.GetValue(_refresh);
        bool downOnly = args.GetValue(_downOnly);

        string dataDir = Path.Combine(Path.GetTempPath(), "torvane-governor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The data paths come first because the preferences below are built from them.
        var scene = new Scene(1) { DataPaths = new DataPaths(dataDir) };
        // Without a content folder the command goes on with the resources the scene already has.
        if (Resources.LocateContentRoot() is { } content) scene.Resources = new Resources(content);
        scene.Preferences = new Preferences(scene.DataPaths);
        scene.Screen.SetSize(w, h);
        scene.Screen.Dpi = dpi;
        scene.Screen.RefreshRate = refresh;
        // Warnings and errors still reach stderr; the messages (one per applied setting) would break the JSON lines.
        Log.ConsoleLevel = LogLevel.Warning;
        // The product's key set lives in the game's assembly, which nothing else here has loaded yet.
        RuntimeHelpers.RunClassConstructor(typeof(AdKeysTorvane).TypeHandle);
        var service = SystemServiceScene.Build(scene);
        service.Scheduler = ServiceScheduler.Inline();
        var kit = scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
        // The kit gets the service's own scheduler before ManualStart receives the kit, so both
        // work through one instance.
        kit.Scheduler = service.Scheduler;
        try
        {
            service.ManualStart(kit, null, null);
            // Seeding comes after the start and before the first rate, so the same trace, settings
            // and seed begin from the same draws.
            service.Quality.SeedDraws(args.GetValue(_seed) ?? service.resolutionSettings.randomSeed);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"screen\":\"{w}x{h}\",\"physical_dpi\":{dpi},\"refresh\":{refresh},\"start\":{{\"dpi\":{service.ScreenDpi:0.##},\"msaa\":{service.MsaaSamples},\"cascade\":{(service.ShadowCascaded ? "true" : "false")}}}}}"));
            foreach (float fps in trace)
            {
                // The governor takes a frame time in milliseconds: 50 frames a second become 20
                // ms. ReadTrace lets only rates above 0 through, so this never divides by zero.
                service.TryChangeResolution(1000f / fps, downOnly);
                var d = service.Quality.LastDecision;
                // Cuts the closing brace off the decision's JSON and appends two more fields and a
                // new brace, so {"a":1} becomes {"a":1,"render":...,"stored_dpi":...}. Both fields
                // are read after the call and show the state it left. A rate that led to no
                // decision still prints a line, which keeps output and trace in step.
                Console.WriteLine(d.HasValue ? d.Value.ToJson()[..^1] + string.Create(CultureInfo.InvariantCulture,
                    $",\"render\":\"{service.RenderSize.Width}x{service.RenderSize.Height}\",\"stored_dpi\":{service.ScreenDpi:0.##}}}") : "{\"ignored\":true}");
            }
            return 0;
        }
        finally
        {
            // The service is destroyed before its data folder is deleted, also when a rate throws.
            scene.DestroyImmediate(service.GameObject);
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static List<float> ReadTrace(string path)
    {
        string[] lines;
        // File errors become command-line errors, so the user sees the option and path at fault.
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new CommandLineException($"option --fps-trace: cannot read {path}: {e.Message}"); }
        var trace = new List<float>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // Cuts a comment anywhere in the line: "60 # menu" leaves 60, and a line that is only
            // a comment ends up empty and is skipped.
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // Written as !(fps > 0) because NaN parses as a float and would slip past fps <= 0.
            // The invariant culture makes the decimal point the same on every machine.
            if (!float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) || !(fps > 0))
                throw new CommandLineException($"{path}:{i + 1}: '{line}' is not a frame rate above 0");
            trace.Add(fps);
        }
        // A file of only blank lines and comments is an error, so callers get at least one rate.
        if (trace.Count == 0) throw new CommandLineException($"{path}: no frame rates in the trace");
        return trace;
    }
}
