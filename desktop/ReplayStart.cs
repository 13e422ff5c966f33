using Torvane.Host.Replay;

namespace Torvane.Desktop;

/// <summary>
/// Readies the window for <c>--replay FILE</c>: reads the replay's header, refuses one recorded on other content, and
/// starts the stored run (its seed, table, level and size, its events as the pointer script).
/// </summary>
internal static class ReplayStart
{
    /// <summary>Null when the replay is ready to play (or none was asked for), else the one line that says why not.</summary>
    public static string? Prepare(DesktopOptions options)
    {
        if (options.ReplayPath == null) return null;
        try
        {
            var replay = ReplayFile.Load(options.ReplayPath);
            if (replay.Script == null) return $"{options.ReplayPath}: the run has no finger events to play";
            if (replay.ContentMismatch(ContentFolder.Find(options.ContentDir)) is { } mismatch) return mismatch;
            options.StartReplay(replay.Header);
            return null;
        }
        catch (Exception e) when (e is ReplayException or IOException or ArgumentException)
        {
            return e.Message;
        }
    }
}
