using Torvane.Engine.Input;
using Torvane.Host;
using Torvane.Host.Play;

namespace Torvane.Sim;

/// <summary>
/// "play": runs one level of the real game without a window and reports the outcome as one JSON line.
/// </summary>
public sealed class PlayCommand : ICommand
{
    public string Name => "play";
    public string Summary => "play --level N | --levels A-B [--autoplay | --script FILE] [--seconds S] [--seed K] [--data-dir DIR] [--table NAME|ab] [--size WxH] [--gun NAME] [--content DIR] [--trace] [--record FILE] [--ad-network SWITCH,...]: run a level (or levels A to B in sequence, with the advert pacing reported) headless";

    public int Run(CommandArgs args)
    {
        int levelNumber = args.Int("--level", 1);
        if (levelNumber < 1) throw new CommandLineException("option --level: level numbers start at 1");
        int lastLevel = 0;
        if (args.Value("--levels") is { } range)
        {
            if (args.Value("--level") != null) throw new CommandLineException("options --level and --levels exclude each other");
            (levelNumber, lastLevel) = ParseRange(range);
        }
        bool autoplay = args.Flag("--autoplay");
        string? scriptPath = args.Value("--script");
        if (autoplay && scriptPath != null) throw new CommandLineException("options --autoplay and --script exclude each other");
        if (lastLevel > 0 && scriptPath != null) throw new CommandLineException("options --levels and --script exclude each other");
        PointerScript? script;
        try { script = scriptPath != null ? PointerScript.Load(scriptPath) : null; }
        catch (PointerScriptException e) { throw new CommandLineException("option --script: " + e.Message); }
        double seconds = args.Double("--seconds", 90);
        if (seconds <= 0) throw new CommandLineException("option --seconds: must be above 0");
        string table = args.Value("--table") ?? "Default";
        if (table != "ab")
        {
            var content = Resources.LocateContentRoot(args.Value("--content")) ?? throw new CommandLineException("no content folder found" + (args.Value("--content") is { } c ? ": " + c : ""));
            try { GameHost.RequireLevelTable(content, table); }
            catch (ArgumentException e) { throw new CommandLineException("option --table: " + e.Message); }
        }
        var (w, h) = ParseSize(args.Value("--size") ?? "540x960");
        string? recordPath = args.Value("--record");
        if (recordPath != null && !autoplay) throw new CommandLineException("option --record goes with --autoplay");
        using var record = recordPath != null ? new StreamWriter(recordPath) : null;
        var options = new PlayOptions
        {
            Level = levelNumber,
            Autoplay = autoplay,
            Script = script,
            Seconds = seconds,
            Seed = args.Int("--seed", 1),
            LevelTable = table == "ab" ? null : table,
            ScreenWidth = w,
            ScreenHeight = h,
            Trace = args.Flag("--trace") ? Console.Out : null,
            TraceEvery = args.Int("--trace-every", 30),
            AdNetworkSwitches = ParseSwitches(args.Value("--ad-network")),
            Gun = args.Value("--gun"),
            Record = record,
            ContentRoot = args.Value("--content") is { } contentDir ? Resources.LocateContentRoot(contentDir) ?? throw new CommandLineException("no content folder found: " + contentDir) : null,
        };
        if (options.AdNetworkSwitches.Count > 0 && lastLevel == 0) throw new CommandLineException("option --ad-network goes with --levels");
        string? dataDir = args.Value("--data-dir");
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-play-" + Guid.NewGuid().ToString("N"));
        try { new DataPaths(dataDir).EnsureExists(); }
        catch (IOException e) { throw new CommandLineException("option --data-dir: " + e.Message); }
        try
        {
            if (lastLevel > 0)
            {
                var counts = LevelSequence.Run(dataDir, options, lastLevel, level => Console.WriteLine(level.ToJson()));
                Console.WriteLine(LevelSequence.CountsJson(counts));
                return 0;
            }
            PlayResult result;
            try { result = PlayRunner.Run(dataDir, options); }
            catch (ArgumentException e) when (options.Gun != null && e.Message.StartsWith("no gun model", StringComparison.Ordinal)) { throw new CommandLineException("option --gun: " + e.Message); }
            Console.WriteLine(result.ToJson());
            if (result.Error == null) return 0;
            Console.Error.WriteLine(result.Error);
            return 1;
        }
        finally
        {
            if (tempDir) TryDelete(dataDir);
        }
    }

    private static string[] ParseSwitches(string? text)
    {
        if (text == null) return [];
        var names = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var n in names)
            if (Array.IndexOf(Quavex.HyperCasual.LocalAdNetwork.Settings.SwitchNames, n) < 0)
                throw new CommandLineException($"option --ad-network: '{n}' is not one of {string.Join(", ", Quavex.HyperCasual.LocalAdNetwork.Settings.SwitchNames)}");
        return names;
    }

    private static (int, int) ParseRange(string text)
    {
        var parts = text.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a >= 1 && b >= a) return (a, b);
        throw new CommandLineException($"option --levels: '{text}' is not FIRST-LAST (level numbers from 1, FIRST at most LAST)");
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
        throw new CommandLineException($"option --size: '{text}' is not WIDTHxHEIGHT");
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Adds the game-flow commands to the registry when the companion loads.</summary>
internal static class PlayCommandRegistration
{
#pragma warning disable CA2255 // the companion is an executable; this is its plug-in point for commands
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Commands.All.Add(new PlayCommand());
        Commands.All.Add(new TickBenchCommand());
        Commands.All.Add(new EndlessCommand());
        Commands.All.Add(new ReplayCommand());
    }
}
