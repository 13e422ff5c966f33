namespace Quavex.HyperCasual;

/// <summary>Where the service layer meets the engine: its log, its asset memory, its content folder and the install folders.</summary>
public sealed partial class SystemService
{
    private string? _streamingAssetsPath;

    /// <summary>Also called when memory runs low, after the content cache has let go of unreferenced assets.</summary>
    public Action? UnloadUnusedAssetsHook { get; set; }

    /// <summary>Tells whether memory is short (checked after each full collection); the machine's memory load unless set before start.</summary>
    public Func<bool>? LowMemoryProbe { get; set; }

    /// <summary>The folders whose creation times date the installation (see <see cref="GetInstallTimestamp"/>).</summary>
    public string ApplicationDataPath { get; set; } = AppContext.BaseDirectory;
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ?? (IsAlive && Scene.HasResources ? Scene.Resources.Root : Path.Combine(AppContext.BaseDirectory, "content"));
        set => _streamingAssetsPath = value;
    }

    /// <summary>
    /// Microseconds since 1970 (whole-second resolution) of the earliest creation time among the application's
    /// folders; the largest 64-bit value when none can be read.
    /// </summary>
    public long GetInstallTimestamp() => InstallTimestamp.Get(ApplicationDataPath, StreamingAssetsPath);

    // ---- log hooks ----

    // Subscribed to the log scope of the service's scene, so only the entries of its own game (or test) arrive.
    private void OnLogEntry(LogEntry entry)
    {
        // Entries logged on other threads are handled on the main thread at the next frame.
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _offThreadLogs.Enqueue(entry);
            return;
        }
        HandleLog(entry);
    }

    private void HandleLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            LastError = entry.Text;
        }
        else if (entry.Level == LogLevel.Exception)
        {
            LastError = entry.Text;
            OnException(entry.Text, entry.StackTrace);
        }
    }

    // ---- memory ----

    /// <summary>Asks the engine to let go of every asset nothing references any more.</summary>
    public void OnLowMemory()
    {
        if (Scene.HasResources) Scene.Resources.UnloadUnused();
        UnloadUnusedAssetsHook?.Invoke();
    }

    private void SubscribeLowMemory(bool subscribe)
    {
        _lowMemory?.Dispose();
        _lowMemory = subscribe ? new LowMemoryMonitor(LowMemoryProbe) : null;
    }

    /// <summary>A text resource from the content folder; none when there is no content, no such file, or a broken one.</summary>
    private string? LoadText(string path)
    {
        if (!Scene.HasResources) return null;
        try
        {
            return Scene.Resources.Load<TextAsset>(path)?.Text;
        }
        catch (ContentException)
        {
            return null;
        }
    }
}
