using Torvane.Host.Replay;

namespace Torvane.Desktop;

/// <summary>
/// Readies the window for <c>--replay FILE</c>: reads the replay's header, refuses one recorded on other content, and
/// opens the window at the size the run was played at; the run itself is played by the replay layer.
/// </summary>
internal static class ReplayStart
{
    /// <summary>
    /// Null when the replay is ready to play (in <paramref name="replay"/>) or none was asked for, else the one line
    /// that says why not.
    /// </summary>
    public static string? Prepare(DesktopOptions options, out ReplayFile? replay)
    {
        replay = null;
        if (options.ReplayPath == null) return null;
        try
        {
            var loaded = ReplayFile.Load(options.ReplayPath);
            if (loaded.Script == null) return $"{options.ReplayPath}: the run has no finger events to play";
            if (loaded.ContentMismatch(ContentFolder.Find(options.ContentDir)) is { } mismatch) return mismatch;
            options.StartReplay(loaded.Header);
            replay = loaded;
            return null;
        }
        catch (Exception e) when (e is ReplayException or IOException or ArgumentException)
        {
            return e.Message;
        }
    }
}
