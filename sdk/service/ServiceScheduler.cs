namespace Quavex.HyperCasual;

/// <summary>
/// Where the local analytics and attribution services read the time and run their background work. The game uses
/// <see cref="Background"/>: real time and the thread pool, as a real SDK answers from a thread of its own. Tools and
/// tests use <see cref="Inline"/>: the work runs on the caller's thread before <see cref="Run{T}"/> returns, so nothing
/// is left running behind a test and nothing has to be waited for.
/// </summary>
public sealed class ServiceScheduler
{
    private ServiceScheduler(TimeProvider clock, bool runsInline)
    {
        Clock = clock;
        RunsInline = runsInline;
    }

    /// <summary>Real time; background work on the thread pool.</summary>
    public static ServiceScheduler Background { get; } = new(TimeProvider.System, runsInline: false);

    /// <summary>Background work run at once on the caller's thread; the given clock (real time when none).</summary>
    public static ServiceScheduler Inline(TimeProvider? clock = null) => new(clock ?? TimeProvider.System, runsInline: true);

    /// <summary>The clock that stamps the services' log lines.</summary>
    public TimeProvider Clock { get; }

    /// <summary>Whether background work runs on the caller's thread.</summary>
    public bool RunsInline { get; }

    /// <summary>The current time in UTC.</summary>
    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Runs <paramref name="work"/> in the background (or at once, inline); its exceptions end up in the task.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        if (!RunsInline) return Task.Run(work);
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
