using Torvane.Host.Replay;

namespace Torvane.Sim;

/// <summary>
/// "replay": plays a stored run headless and prints the same JSON line as "play" printed when it was recorded
/// (<c>wall_ms</c> aside). A replay recorded on other content is refused in one line.
/// </summary>
public sealed class ReplayCommand : ICommand
{
    public string Name => "replay";
    public string Summary => "replay FILE [--data-dir DIR]: play a stored run (data folder's replays/) headless and print its JSON line";

    public int Run(CommandArgs args)
    {
        string path = args.FirstWord() ?? throw new CommandLineException("replay: give the replay FILE");
        ReplayFile replay;
        try { replay = ReplayFile.Load(path); }
        catch (ReplayException e) { throw new CommandLineException(e.Message); }
        var content = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
        if (replay.ContentMismatch(content) is { } mismatch)
        {
            Console.Error.WriteLine(mismatch);
            return 1;
        }
        string? dataDir = args.Value("--data-dir");
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            Console.WriteLine(ReplayRunner.Run(dataDir, replay).ToJson());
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
