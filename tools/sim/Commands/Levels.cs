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
public sealed class LevelsCommand : SimCommand
{
    private readonly Option<string?> _table = OptionKinds.Text("--table", "only this level table (default: every one)", "NAME");
    private readonly Option<string?> _content = OptionKinds.Text("--content", "content folder (default: found above the working directory)", "DIR");

    public LevelsCommand() : base("levels", "the level objects in each level of the level tables, one JSON line per level")
    {
        Add(_table); Add(_content);
    }

    protected override int Run(ParseResult args)
    {
        Log.ConsoleEnabled = false;
        string? folder = args.GetValue(_content);
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found" + (folder != null ? ": " + folder : string.Empty));
        var resources = new Resources(root);
        GameLayers.Load(resources);
        string? only = args.GetValue(_table);
        var tables = only != null ? [only] : TableNames(root);
        int failures = 0;
        foreach (var table in tables)
        {
            var levels = LevelsCommand.LoadTable(resources, table);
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

    /// <summary>A level table by name; a missing or unreadable one ends the command with an error naming it.</summary>
    internal static LevelTable LoadTable(Resources resources, string table)
    {
        LevelTable? levels;
        try { levels = LevelTable.Load(resources, table); }
        catch (ContentException e) { throw new CommandLineException($"level table {table}: {e.Message}"); }
        return levels ?? throw new CommandLineException($"no level table \"{table}\" (looked for {LevelTable.PathOf(table)})");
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
/// clear its level in time or carries an error (a content fault). The endless table is left out unless asked for by
/// name: its streamed course has no goal to clear (the endless soak measures it instead).
/// </summary>
public sealed class AutoplayLevelsCommand : SimCommand
{
    private readonly Option<string?> _table = OptionKinds.Text("--table", "only this level table (default: every one but Endless)", "NAME");
    private readonly Option<(int First, int Last)?> _seeds = OptionKinds.Range("--seeds", "the seeds each level is played with: one seed or a range (default 1-5)", min: 0);
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "simulated seconds a run may take to clear its level", 90, above: 0);
    private readonly Option<string?> _content = OptionKinds.Text("--content", "content folder (default: found above the working directory)", "DIR");

    public AutoplayLevelsCommand() : base("autoplay-levels", "the autoplayer plays every level of the tables from a fresh start, each seed")
    {
        Add(_table); Add(_seeds); Add(_seconds); Add(_content);
    }

    protected override int Run(ParseResult args)
    {
        Log.ConsoleEnabled = false;
        var output = args.InvocationConfiguration.Output;
        string? folder = args.GetValue(_content);
        string root = Resources.LocateContentRoot(folder) ?? throw new CommandLineException("no content folder found" + (folder != null ? ": " + folder : string.Empty));
        var resources = new Resources(root);
        GameLayers.Load(resources);
        var (firstSeed, lastSeed) = args.GetValue(_seeds) ?? (1, 5);
        double seconds = args.GetValue(_seconds);
        string? only = args.GetValue(_table);
        var tables = only != null ? [only] : LevelsCommand.TableNames(root).Where(t => t != GameBoot.EndlessLevelTable).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int uncleared = 0, errors = 0;
        foreach (var table in tables)
        {
            var levels = LevelsCommand.LoadTable(resources, table);
            for (int i = 0; i < levels.LevelNames.Length; i++)
            {
                if (!seen.Add(levels.LevelNames[i])) continue;
                for (int seed = firstSeed; seed <= lastSeed; seed++)
                {
                    string dir = Path.Combine(Path.GetTempPath(), "torvane-autoplay-" + Guid.NewGuid().ToString("N"));
                    Directory.CreateDirectory(dir);
                    try
                    {
                        var result = PlayRunner.Run(dir, new PlayOptions { Level = i + 1, Autoplay = true, Seconds = seconds, Seed = seed, LevelTable = table, ContentRoot = root });
                        // A content error fails the run even when the level was cleared before it struck.
                        if (result.Error != null) errors++;
                        else if (!result.Cleared) uncleared++;
                        output.WriteLine($"{{\"table\":\"{table}\",\"seed\":{seed},{result.ToJson()[1..]}");
                    }
                    finally
                    {
                        try { Directory.Delete(dir, true); } catch (IOException) { }
                    }
                }
            }
        }
        if (errors + uncleared > 0) args.InvocationConfiguration.Error.WriteLine($"autoplay-levels: runs stopped by a content error: {errors}; runs that did not clear their level: {uncleared}");
        return errors + uncleared == 0 ? 0 : 1;
    }
}
