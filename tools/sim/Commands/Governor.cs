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
public sealed class GovernorCommand : ICommand
{
    public string Name => "governor";
    public string Summary => "governor --fps-trace FILE [--screen WxH] [--dpi D] [--refresh HZ] [--seed K] [--down-only]: the resolution governor's decision for each level frame rate of a trace";

    public int Run(CommandArgs args)
    {
        string path = args.Value("--fps-trace") ?? throw new CommandLineException("option --fps-trace FILE is needed: one level frame rate a line ('#' starts a comment)");
        var trace = ReadTrace(path);
        var (w, h) = Size(args.Value("--screen") ?? "1080x1920");
        float dpi = (float)args.Double("--dpi", 400);
        int refresh = args.Int("--refresh", 60);
        if (dpi <= 0 || refresh <= 0) throw new CommandLineException("options --dpi and --refresh must be above 0");
        bool downOnly = args.Flag("--down-only");

        string dataDir = Path.Combine(Path.GetTempPath(), "torvane-governor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var scene = new Scene(1) { DataPaths = new DataPaths(dataDir) };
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
        kit.Scheduler = service.Scheduler;
        try
        {
            service.ManualStart(kit, null, null);
            service.Quality.SeedDraws(args.Int("--seed", service.resolutionSettings.randomSeed));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"screen\":\"{w}x{h}\",\"physical_dpi\":{dpi},\"refresh\":{refresh},\"start\":{{\"dpi\":{service.ScreenDpi:0.##},\"msaa\":{service.MsaaSamples},\"cascade\":{(service.ShadowCascaded ? "true" : "false")}}}}}"));
            foreach (float fps in trace)
            {
                service.TryChangeResolution(1000f / fps, downOnly);
                var d = service.Quality.LastDecision;
                Console.WriteLine(d.HasValue ? d.Value.ToJson()[..^1] + string.Create(CultureInfo.InvariantCulture,
                    $",\"render\":\"{service.RenderSize.Width}x{service.RenderSize.Height}\",\"stored_dpi\":{service.ScreenDpi:0.##}}}") : "{\"ignored\":true}");
            }
            return 0;
        }
        finally
        {
            scene.DestroyImmediate(service.GameObject);
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static List<float> ReadTrace(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new CommandLineException($"option --fps-trace: cannot read {path}: {e.Message}"); }
        var trace = new List<float>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (!float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) || !(fps > 0))
                throw new CommandLineException($"{path}:{i + 1}: '{line}' is not a frame rate above 0");
            trace.Add(fps);
        }
        if (trace.Count == 0) throw new CommandLineException($"{path}: no frame rates in the trace");
        return trace;
    }

    private static (int, int) Size(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
        throw new CommandLineException($"option --screen: '{text}' is not WIDTHxHEIGHT");
    }
}
