/*
 * Runs the game from the command line without a window and registers the commands of this group.
 * The constructor declares the options and the combinations they allow; Run turns the parsed
 * values into one PlayOptions and hands it, with a data folder, to PlayRunner for a single level
 * or to LevelSequence for a range. Results go to standard output as JSON lines, and a mistake in
 * an option is raised as a CommandLineException. A data folder made up for the run is deleted
 * however the run ends. Registration happens in a module initializer, so nothing calls it by name.
 */
using Torvane.Engine.Input;
using Torvane.Host;
using Torvane.Host.Play;

namespace Torvane.Sim;

/// <summary>
/// "play": runs one level of the real game without a window and reports the outcome as one JSON line.
/// </summary>
public sealed class PlayCommand : SimCommand
{
    private readonly Option<int> _level = OptionKinds.Whole("--level", "the level to play, from 1", 1, min: 1);
    /// <summary>
    /// Null when the option is not given, which is how Run tells a single level from a sequence.
    /// </summary>
    private readonly Option<(int First, int Last)?> _levels = OptionKinds.Range("--levels", "play levels A to B in sequence, with the advert pacing reported", min: 1);
    private readonly Option<bool> _autoplay = OptionKinds.Flag("--autoplay", "the autoplayer plays");
    private readonly Option<string?> _script = OptionKinds.Text("--script", "a pointer script plays the finger", "FILE");
    private readonly Option<double> _seconds = OptionKinds.Number("--seconds", "simulated seconds before the run is given up", 90, above: 0);
    private readonly Option<int> _seed = OptionKinds.Whole("--seed", "the random seed", 1, helpName: "K");
    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir", "the data folder to play from and save to (default: a fresh one, removed afterwards)", "DIR");
    private readonly Option<string> _table = OptionKinds.Text("--table", "the level table (ab: the one the A/B tests draw)", "Default", "NAME");
    private readonly Option<PixelSize> _size = OptionKinds.Size("--size", "the screen in pixels", new(540, 960));
    private readonly Option<string?> _gun = OptionKinds.Text("--gun", "the gun the hero holds (a gun model's name)", "NAME");
    private readonly Option<string?> _content = OptionKinds.Text("--content", "content folder (default: found above the working directory)", "DIR");
    private readonly Option<bool> _trace = OptionKinds.Flag("--trace", "print the hero's state every --trace-every frames");
    private readonly Option<int> _traceEvery = OptionKinds.Whole("--trace-every", "frames between trace lines", 30, min: 1);
    private readonly Option<string?> _record = OptionKinds.Text("--record", "write the autoplayer's presses as a pointer script", "FILE");
    private readonly Option<string[]> _adNetwork = OptionKinds.Choices("--ad-network", "switches of the local advert network, comma-separated", Quavex.HyperCasual.LocalAdNetwork.Settings.SwitchNames, "SWITCH,..");
    private readonly Option<bool> _ghost = OptionKinds.Flag("--ghost", "run the ghost of the level's stored best beside the player and report it as \"ghost\"");

    public PlayCommand() : base("play", "run a level (or levels A to B in sequence) headless and print the outcome as one JSON line")
    {
        Add(_level); Add(_levels); Add(_autoplay); Add(_script); Add(_seconds); Add(_seed); Add(_dataDir); Add(_table); Add(_size);
        Add(_gun); Add(_content); Add(_trace); Add(_traceEvery); Add(_record); Add(_adNetwork); Add(_ghost);
        // Run does not check these combinations itself: a range would simply overwrite --level,
        // and a --record file would be created even with no autoplayer to fill it.
        CommandLines.Excludes(this, _level, _levels);
        CommandLines.Excludes(this, _autoplay, _script);
        CommandLines.Excludes(this, _levels, _script);
        CommandLines.Needs(this, _record, _autoplay);
        CommandLines.Needs(this, _adNetwork, _levels);
        CommandLines.Needs(this, _traceEvery, _trace);
    }

    /// <summary>
    /// Returns the exit code: 1 when a single run reports an error, otherwise 0.
    /// </summary>
    protected override int Run(ParseResult args)
    {
        int levelNumber = args.GetValue(_level);
        // Zero stands for "no range". A range of 3 to 5 gives levelNumber 3 and lastLevel 5, and
        // since the option's minimum is 1, a given range leaves lastLevel above zero.
        int lastLevel = 0;
        if (args.GetValue(_levels) is { } range) (levelNumber, lastLevel) = range;
        bool autoplay = args.GetValue(_autoplay);
        string? scriptPath = args.GetValue(_script);
        PointerScript? script;
        // The script is loaded before a file or folder is created, so a bad script leaves nothing
        // behind.
        try { script = scriptPath != null ? PointerScript.Load(scriptPath) : null; }
        catch (PointerScriptException e) { throw new CommandLineException("option --script: " + e.Message); }
        double seconds = args.GetValue(_seconds);
        string table = args.GetValue(_table)!;
        string? contentDir = args.GetValue(_content);
        // Stays null without --content, and is passed on as null; the table check below then
        // locates a folder for its own use only.
        string? contentRoot = contentDir != null ? Resources.LocateContentRoot(contentDir) ?? throw new CommandLineException("no content folder found: " + contentDir) : null;
        // "ab" names no fixed table, so there is nothing to look up; it reaches the options as a
        // null LevelTable.
        if (table != "ab")
        {
            var content = contentRoot ?? Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
            try { GameHost.RequireLevelTable(content, table); }
            catch (ArgumentException e) { throw new CommandLineException("option --table: " + e.Message); }
        }
        var (w, h) = args.GetValue(_size);
        string? recordPath = args.GetValue(_record);
        // Opening the writer empties an existing file, so it comes after the script, content and
        // table checks: a mistake there leaves an earlier recording untouched. It is disposed, and
        // so flushed, when Run is left.
        using var record = recordPath != null ? new StreamWriter(recordPath) : null;
        var options = new PlayOptions
        {
            Level = levelNumber,
            Autoplay = autoplay,
            Script = script,
            Seconds = seconds,
            Seed = args.GetValue(_seed),
            LevelTable = table == "ab" ? null : table,
            ScreenWidth = w,
            ScreenHeight = h,
            Trace = args.GetValue(_trace) ? Console.Out : null,
            TraceEvery = args.GetValue(_traceEvery),
            AdNetworkSwitches = args.GetValue(_adNetwork)!,
            Gun = args.GetValue(_gun),
            Ghost = args.GetValue(_ghost),
            Record = record,
            ContentRoot = contentRoot,
        };
        string? dataDir = args.GetValue(_dataDir);
        // Must be read before the next line fills in dataDir, or a made-up folder would look like
        // the user's and never be deleted.
        bool tempDir = dataDir == null;
        // The GUID keeps runs going on at the same time from sharing a save.
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-play-" + Guid.NewGuid().ToString("N"));
        try { new DataPaths(dataDir).EnsureExists(); }
        catch (IOException e) { throw new CommandLineException("option --data-dir: " + e.Message); }
        try
        {
            if (lastLevel > 0)
            {
                // The sequence starts at options.Level and ends at lastLevel. Each reported level
                // is printed as its own line, then the counts follow as the last one. The outcomes
                // do not affect the exit code here.
                var counts = LevelSequence.Run(dataDir, options, lastLevel, level => Console.WriteLine(level.ToJson()));
                Console.WriteLine(LevelSequence.CountsJson(counts));
                return 0;
            }
            PlayResult result;
            // Only an ArgumentException whose message starts with "no gun model", with --gun
            // given, becomes an option error; others pass through unchanged. Rewording that
            // message where it is thrown would break this match.
            try { result = PlayRunner.Run(dataDir, options); }
            catch (ArgumentException e) when (options.Gun != null && e.Message.StartsWith("no gun model", StringComparison.Ordinal)) { throw new CommandLineException("option --gun: " + e.Message); }
            // The JSON line is printed for a failed run too, so a reader of standard output gets
            // its result; the error text goes to standard error.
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

    /// <summary>
    /// Called from a finally block, where an exception would replace the run's own exception or its
    /// exit code. A folder that is locked or denied is therefore left in place.
    /// </summary>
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
    /// <summary>
    /// The runtime calls this once, before other code of the assembly is used, so the commands are
    /// in the list by the time this assembly's own code reads it.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // All four are constructed on every start, whichever command is asked for, so their
        // constructors should only declare options.
        Commands.All.Add(new PlayCommand());
        Commands.All.Add(new TickBenchCommand());
        Commands.All.Add(new EndlessCommand());
        Commands.All.Add(new ReplayCommand());
    }
}
