using Torvane.Host.Play;

namespace Torvane.Sim;

/// <summary>
/// "endless": plays endless mode from a fresh or given save, reached as a player does (the mode button on an
/// unlocked level), reviving with the free daily revive where the rules allow and otherwise starting a new run. One
/// JSON line per simulated minute, then a summary line.
/// </summary>
public sealed class EndlessCommand : SimCommand
{
    private readonly Option<double> _minutes = OptionKinds.Number("--minutes", "simulated minutes to play", 5, above: 0, helpName: "M");
    private readonly Option<bool> _autoplay = OptionKinds.Flag("--autoplay", "the autoplayer plays (otherwise nobody touches the screen)");
    private readonly Option<int> _seed = OptionKinds.Whole("--seed", "the random seed", 1, helpName: "K");
    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir", "the data folder to play from and save to (default: a fresh one, removed afterwards)", "DIR");
    private readonly Option<bool> _trace = OptionKinds.Flag("--trace", "print the hero's state every --trace-every frames");
    private readonly Option<int> _traceEvery = OptionKinds.Whole("--trace-every", "frames between trace lines", 30, min: 1);

    public EndlessCommand() : base("endless", "play endless mode headless, one JSON line a minute")
    {
        Add(_minutes); Add(_autoplay); Add(_seed); Add(_dataDir); Add(_trace); Add(_traceEvery);
        CommandLines.Needs(this, _traceEvery, _trace);
    }

    protected override int Run(ParseResult args)
    {
        double minutes = args.GetValue(_minutes);
        int seed = args.GetValue(_seed);
        string? dataDir = args.GetValue(_dataDir);
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-endless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            EndlessRunner.TraceEvery = args.GetValue(_traceEvery);
            var summary = EndlessRunner.Run(dataDir, minutes, args.GetValue(_autoplay), seed, Console.Out, args.GetValue(_trace) ? Console.Out : null);
            return summary.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (tempDir)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
