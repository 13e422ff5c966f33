namespace Quavex.HyperCasual;

/// <summary>
/// The low-memory notification of a desktop build. After every full garbage collection it asks whether the machine's
/// memory load has reached the runtime's high-load threshold; the first collection that finds it there raises a
/// notification, which the main thread takes with <see cref="TakeNotification"/>. It is raised again only after the
/// load has dropped below the threshold in between, so one long shortage is reported once.
/// </summary>
public sealed class LowMemoryMonitor : IDisposable
{
    private volatile bool _notified;
    private volatile bool _stopped;
    private bool _wasLow;
    private readonly object _gate = new();

    /// <summary>Starts watching; the probe defaults to the runtime's memory-load figures.</summary>
    public LowMemoryMonitor(Func<bool>? isMemoryLow = null)
    {
        IsMemoryLow = isMemoryLow ?? IsMachineMemoryLow;
        _ = new Sentinel(this);
    }

    /// <summary>Whether memory is short right now. Called on the runtime's finalizer thread.</summary>
    public Func<bool> IsMemoryLow { get; }

    /// <summary>True once after a shortage was found (main thread; clears the notification).</summary>
    public bool TakeNotification()
    {
        if (!_notified) return false;
        _notified = false;
        return true;
    }

    /// <summary>Checks the probe now, as after a full collection; returns whether a notification was raised.</summary>
    public bool Check()
    {
        bool low;
        try
        {
            low = IsMemoryLow();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            low = false;
        }
        lock (_gate)
        {
            bool raise = low && !_wasLow;
            _wasLow = low;
            if (raise) _notified = true;
            return raise;
        }
    }

    public void Dispose() => _stopped = true;

    /// <summary>The runtime's view: the memory load at the last collection against its high-load threshold.</summary>
    public static bool IsMachineMemoryLow()
    {
        var info = GC.GetGCMemoryInfo();
        return info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes;
    }

    /// <summary>
    /// An object that nothing references: every collection that reaches its generation finalizes it, and it puts
    /// itself back for the next one. Once it has aged into the oldest generation that happens at full collections only.
    /// </summary>
    private sealed class Sentinel(LowMemoryMonitor owner)
    {
        ~Sentinel()
        {
            if (owner._stopped || Environment.HasShutdownStarted) return;
            owner.Check();
            GC.ReRegisterForFinalize(this);
        }
    }
}
