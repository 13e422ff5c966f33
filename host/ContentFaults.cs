namespace Torvane.Host;

/// <summary>
/// Listens to the game's log for content that cannot be used: a broken or missing file that the game logged and
/// absorbed (a level template that failed to load, a settings record that fell back to defaults) would otherwise
/// leave a run that looks ordinary. The first such fault is kept as one line naming the file, object, field and
/// reason; the hosts stop the run on it and report it.
/// </summary>
public sealed class ContentFaults : IDisposable
{
    private readonly LogScope _scope;

    /// <summary>Opens a log scope on the current flow of execution and listens to it until disposed.</summary>
    public ContentFaults()
    {
        _scope = Log.BeginScope();
        _scope.Received += OnEntry;
    }

    /// <summary>The first content fault seen, or null.</summary>
    public string? First { get; private set; }

    /// <summary>The one line for a failure that is about content, or null when <paramref name="e"/> is not one.</summary>
    public static string? Describe(Exception? e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is ContentException or ContentFaultException) return x.Message;
            if (x is InvalidOperationException && x.Message.StartsWith(Main.MissingLevelMessage, StringComparison.Ordinal))
                return x.Message[Main.MissingLevelMessage.Length..] + ".template.json: the level table names this level, but there is no such template (" + x.Message + ")";
        }
        return null;
    }

    private void OnEntry(LogEntry entry)
    {
        if (First != null || entry.Exception == null) return;
        First = Describe(entry.Exception);
    }

    public void Dispose()
    {
        _scope.Received -= OnEntry;
        _scope.Dispose();
    }
}

/// <summary>A content fault that the game logged and absorbed while starting, raised so that the start fails.</summary>
public sealed class ContentFaultException(string line) : Exception(line);
