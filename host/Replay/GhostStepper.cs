using System.Runtime.ExceptionServices;

namespace Torvane.Host.Replay;

/// <summary>
/// Runs the ghost's steps on a thread of its own, each one while the player's step runs: <see cref="Begin"/> hands
/// the thread one step, <see cref="Wait"/> returns once it is done (and throws whatever the step threw). The ghost's
/// game shares no scene, world or random state with the player's, so the two steps give the same results side by
/// side as one after the other; only the order of their log lines may differ. The step keeps the log scope of the
/// code that began it. Nothing here allocates per step.
/// </summary>
internal sealed class GhostStepper : IDisposable
{
    private readonly ReplayDriver _driver;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _go = new(false);
    private readonly ManualResetEventSlim _done = new(true);
    private ExecutionContext? _context;
    private ExceptionDispatchInfo? _fault;
    private bool _stopping;
    private bool _running;

    public GhostStepper(ReplayDriver driver)
    {
        _driver = driver;
        _thread = new Thread(Loop) { IsBackground = true, Name = "ghost" };
        _thread.Start();
    }

    /// <summary>Bytes the last step allocated (on the ghost's thread).</summary>
    public long LastStepAllocatedBytes { get; private set; }

    /// <summary>Starts one ghost step on the ghost's thread.</summary>
    public void Begin()
    {
        if (_running) Wait();
        _context = ExecutionContext.Capture();
        _running = true;
        _done.Reset();
        _go.Set();
    }

    /// <summary>Waits for the step <see cref="Begin"/> started, if any, and rethrows what it threw.</summary>
    public void Wait()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        if (_fault is { } fault)
        {
            _fault = null;
            fault.Throw();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            _go.Reset();
            if (_stopping) return;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (_context != null) ExecutionContext.Run(_context, static s => ((GhostStepper)s!)._driver.Step(), this);
                else _driver.Step();
            }
            catch (Exception e)
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
            LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            _context = null;
            _done.Set();
        }
    }

    public void Dispose()
    {
        try
        {
            Wait();
        }
        finally
        {
            _stopping = true;
            _go.Set();
            _thread.Join();
            _go.Dispose();
            _done.Dispose();
        }
    }
}
