using Torvane.Host.Replay;

namespace Torvane.Sim;

/// <summary>
/// "replay": plays a stored run headless and prints the same JSON line as "play" printed when it was recorded
/// (<c>wall_ms</c> aside), and says whether the hero ended where the recorded run ended. A replay recorded on other
/// content is refused in one line.
/// </summary>
public sealed class ReplayCommand : SimCommand
{
    private readonly Argument<string> _file = OptionKinds.PathArgument("FILE", "the stored run (in the data folder's replays/)");
    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir", "the data folder to play in (default: a fresh one, removed afterwards)", "DIR");

    public ReplayCommand() : base("replay", "play a stored run headless and print its JSON line; exit 1 when the hero does not end where the recorded run ended")
    {
        Add(_file); Add(_dataDir);
    }

    protected override int Run(ParseResult args)
    {
        string path = args.GetValue(_file)!;
        ReplayFile replay;
        try { replay = ReplayFile.Load(path); }
        catch (ReplayException e) { throw new CommandLineException(e.Message); }
        var content = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
        if (replay.ContentMismatch(content) is { } mismatch)
        {
            Console.Error.WriteLine(mismatch);
            return 1;
        }
        string? dataDir = args.GetValue(_dataDir);
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var result = ReplayRunner.Run(dataDir, replay);
            Console.WriteLine(result.ToJson());
            if (replay.Header.EndPosition == null) return 0;
            // The run's recorded end tells whether this is the same run, frame for frame.
            if (replay.Header.EndMismatch(result.HeroPosition, result.HeroVelocity) is { } differs)
            {
                Console.Error.WriteLine($"{path}: {differs}");
                return 1;
            }
            Console.Error.WriteLine($"{path}: the hero ends where the recorded run ended");
            return 0;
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
