using System.Runtime.CompilerServices;
using Torvane.Host.Play;

namespace Torvane.Sim;

/// <summary>Registers the level census.</summary>
internal static class LevelsRegistration
{
    [ModuleInitializer]
    internal static void Register()
    {
        Commands.All.Add(new LevelsCommand());
        Commands.All.Add(new AutoplayLevelsCommand());
    }
}

/// <summary>
/// "levels": one JSON line per level of a table (every table without <c>--table</c>) with the count of each
/// level-object component type in it; a level that cannot be loaded prints its error, and the exit code is then 1.
/// </summary>
public sealed class LevelsCommand : ICommand
{
    public string Name => "levels";
    public string Summary => "levels [--table NAME] [--content DIR]: the level objects in each level of the level tables, one JSON line per level";

    public int Run(CommandArgs args)
    {
        Log.ConsoleEnabled = false;
        string? folder = args.Value("--content");
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found" + (folder != null ? ": " + folder : string.Empty));
        var resources = new Resources(root);
        GameLayers.Load(resources);
        string? only = args.Value("--table");
        var tables = only != null ? [only] : TableNames(root);
        int failures = 0;
        foreach (var table in tables)
        {
            LevelTable? levels;
            try { levels = LevelTable.Load(resources, table); }
            catch (ContentException e) { throw new CommandLineException($"level table {table}: {e.Message}"); }
            if (levels == null) throw new CommandLineException($"no level table \"{table}\" (looked for {LevelTable.PathOf(table)})");
            for (int i = 0; i < levels.LevelNames.Length; i++)
            {
                string name = levels.LevelNames[i];
                try
                {
                    Console.WriteLine(LevelObjectCensus.JsonLine(table, i + 1, name, LevelObjectCensus.Count(resources, name), null));
                }
                catch (ContentException e)
                {
                    failures++;
                    Console.WriteLine(LevelObjectCensus.JsonLine(table, i + 1, name, null, e.Message));
                }
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The names of the level tables in the content folder, in name order.</summary>
    internal static List<string> TableNames(string root)
    {
        var folder = Path.Combine(root, "LevelTables");
        var prefix = Path.GetFileName(LevelTable.PathPrefix);
        return Directory.EnumerateFiles(folder, prefix + "*.json")
            .Select(f => Path.GetFileName(f)[prefix.Length..^".json".Length])
            .Order(StringComparer.Ordinal).ToList();
    }
}

/// <summary>
/// "autoplay-levels": plays every level of the level tables (each level once, however many tables list it) with the
/// autoplayer from a fresh start for each seed, one play JSON line per run; the exit code is 1 when a run did not
/// clear its level in time. The endless table is left out unless asked for by name: its streamed course has no goal to
/// clear (the endless soak measures it instead).
/// </summary>
public sealed class AutoplayLevelsCommand : ICommand
{
    public string Name => "autoplay-levels";
    public string Summary => "autoplay-levels [--table NAME] [--seeds A-B] [--seconds S]: the autoplayer plays every level of the tables from a fresh start, each seed";

    public int Run(CommandArgs args)
    {
        Log.ConsoleEnabled = false;
        string root = Resources.LocateContentRoot(null) ?? throw new CommandLineException("no content folder found");
        var resources = new Resources(root);
        GameLayers.Load(resources);
        var (firstSeed, lastSeed) = ParseSeeds(args.Value("--seeds") ?? "1-5");
        double seconds = args.Double("--seconds", 90);
        string? only = args.Value("--table");
        var tables = only != null ? [only] : LevelsCommand.TableNames(root).Where(t => t != GameBoot.EndlessLevelTable).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int failures = 0;
        foreach (var table in tables)
        {
            var levels = LevelTable.Load(resources, table) ?? throw new CommandLineException($"no level table \"{table}\"");
            for (int i = 0; i < levels.LevelNames.Length; i++)
            {
                if (!seen.Add(levels.LevelNames[i])) continue;
                for (int seed = firstSeed; seed <= lastSeed; seed++)
                {
                    string dir = Path.Combine(Path.GetTempPath(), "torvane-autoplay-" + Guid.NewGuid().ToString("N"));
                    Directory.CreateDirectory(dir);
                    try
                    {
                        var result = PlayRunner.Run(dir, new PlayOptions { Level = i + 1, Autoplay = true, Seconds = seconds, Seed = seed, LevelTable = table });
                        if (!result.Cleared) failures++;
                        Console.WriteLine($"{{\"table\":\"{table}\",\"seed\":{seed},{result.ToJson()[1..]}");
                    }
                    finally
                    {
                        try { Directory.Delete(dir, true); } catch (IOException) { }
                    }
                }
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static (int, int) ParseSeeds(string text)
    {
        var parts = text.Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], out int one)) return (one, one);
        if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a <= b) return (a, b);
        throw new CommandLineException($"option --seeds: '{text}' is not a seed or a range A-B");
    }
}
