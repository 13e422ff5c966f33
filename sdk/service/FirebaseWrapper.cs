using System.Diagnostics;

namespace Quavex.HyperCasual;

/// <summary>
/// Wraps the analytics service. It is ready only after the service's asynchronous dependency check has answered;
/// the answer is taken on the main thread, at the next <see cref="Poll"/>. A dummy wrapper (a device in China)
/// is never ready, so everything handed to it is dropped. Disposing it waits for a check still running, so nothing
/// is written into the data folder after its owner has gone.
/// </summary>
public sealed class FirebaseWrapper : IDisposable
{
    private readonly LocalAnalyticsService? _service;
    private Task<LocalAnalyticsService.DependencyStatus>? _check;
    private static readonly long StartTimestamp = Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;

    public bool Initializing { get; private set; }
    public bool Ready { get; private set; }

    public FirebaseWrapper(bool isDummy, LocalAnalyticsService? service)
    {
        if (isDummy || service == null) return;
        _service = service;
        Initializing = true;
        _check = service.CheckAndFixDependenciesAsync();
    }

    /// <summary>Takes the dependency check's answer once it has arrived (main thread).</summary>
    public void Poll()
    {
        if (_check == null || !_check.IsCompleted) return;
        var check = _check;
        _check = null;
        try
        {
            var status = check.GetAwaiter().GetResult();
            double time = (_service!.Scheduler.UtcNow.Ticks - StartTimestamp) / (double)TimeSpan.TicksPerSecond;
            Log.Message("FirebaseWrapper.CheckAndFixDependencies End: time=" + time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)
                + " Status=" + status);
            Initializing = false;
            if (status == LocalAnalyticsService.DependencyStatus.Available) Ready = true;
            else Log.Error("Firebase Dependencies error: " + status);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Initializing = false;
        }
    }

    /// <summary>Waits (a few seconds at most) for a dependency check still running; its answer is not taken any more.</summary>
    public void Dispose()
    {
        var check = _check;
        _check = null;
        if (check == null || check.IsCompleted) return;
        try
        {
            check.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Exception(e.InnerException ?? e);
        }
    }

    /// <summary>Sends one event under the service's standard name or its custom name; an event without a name is not sent.</summary>
    public void SendEvent(Analytics.Event e)
    {
        if (_service == null) return;
        string? name = e.Type switch
        {
            Analytics.EventType.AppOpen => LocalAnalyticsService.EventAppOpen,
            Analytics.EventType.LevelStart => LocalAnalyticsService.EventLevelStart,
            Analytics.EventType.LevelEnd => LocalAnalyticsService.EventLevelEnd,
            _ => e.CustomName,
        };
        if (string.IsNullOrEmpty(name)) return;

        var list = new List<(string, Analytics.ValueType, long, double, string)>(e.Parameters.Count);
        foreach (var p in e.Parameters)
        {
            string paramName = p.Type switch
            {
                Analytics.ParamType.LevelName => LocalAnalyticsService.ParameterLevelName,
                Analytics.ParamType.Index => LocalAnalyticsService.ParameterIndex,
                _ => p.CustomName ?? string.Empty,
            };
            list.Add((paramName, p.ValueType, p.IntValue, p.FloatValue, p.StringValue));
        }
        _service.LogEvent(name, list);
    }

    /// <summary>Sends each (key, value) pair as one user property, in order.</summary>
    public void SendUserProperty(Analytics.UserProperty userProperty)
    {
        if (_service == null) return;
        foreach (var pair in userProperty.Pairs) _service.SetUserProperty(pair.Key, pair.Value);
    }
}
