using Torvane.Host.Play;

namespace Torvane.Sim;

/// <summary>
/// "endless": plays endless mode from a fresh or given save, reached as a player does (the mode button on an
/// unlocked level), reviving with the free daily revive where the rules allow and otherwise starting a new run. One
/// JSON line per simulated minute, then a summary line.
/// </summary>
public sealed class EndlessCommand : ICommand
{
    public string Name => "endless";
    public string Summary => "endless --minutes M [--autoplay] [--seed K] [--data-dir DIR] [--trace [--trace-every N]]: play endless mode headless, one JSON line a minute";

    public int Run(CommandArgs args)
    {
        double minutes = args.Double("--minutes", 5);
        if (minutes <= 0) throw new CommandLineException("option --minutes: must be above 0");
        int seed = args.Int("--seed", 1);
        string? dataDir = args.Value("--data-dir");
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-endless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            EndlessRunner.TraceEvery = Math.Max(1, args.Int("--trace-every", 30));
            var summary = EndlessRunner.Run(dataDir, minutes, args.Flag("--autoplay"), seed, Console.Out, args.Flag("--trace") ? Console.Out : null);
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
