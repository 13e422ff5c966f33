using System.Diagnostics;

namespace Torvane.Engine;

/// <summary>Severity of a debug log entry.</summary>
public enum LogLevel
{
    /// <summary>An ordinary message.</summary>
    Message,
    /// <summary>Something unexpected that the program absorbed.</summary>
    Warning,
    /// <summary>A failure that the program absorbed.</summary>
    Error,
    /// <summary>A caught exception.</summary>
    Exception,
}

/// <summary>One debug log entry as handed to subscribers.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string StackTrace, Exception? Exception);

/// <summary>
/// The engine's debug log: three levels plus caught exceptions, handed to the subscribers of log scopes and to sinks.
/// By default entries go to the console (standard error for warnings and errors); add a file sink with <see cref="AddFileSink"/>.
/// Every entry belongs to the scope open on the flow of execution that logged it (see <see cref="BeginScope"/>) and
/// reaches that scope's subscribers and those of the scopes around it, out to <see cref="Root"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogScope?> Current = new();
    private static TextWriter? _file;

    /// <summary>The scope every entry reaches, whatever scope it was logged in; it cannot be ended.</summary>
    public static LogScope Root { get; } = new(null);

    /// <summary>The innermost scope open on the current flow of execution (<see cref="Root"/> when none is).</summary>
    public static LogScope Scope => Current.Value ?? Root;

    /// <summary>Lowest level written to the console; subscribers see everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    /// <summary>Whether entries are written to the console at all (tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Logs an ordinary message.</summary>
    public static void Message(string text) => Write(LogLevel.Message, text, null);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text, null);

    /// <summary>Logs an error.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text, null);

    /// <summary>Logs a caught exception.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.GetType().Name + ": " + e.Message, e);

    /// <summary>Also writes every entry to the given file (appending); replaces an earlier file sink.</summary>
    public static void AddFileSink(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    /// <summary>Closes the file sink, if any.</summary>
    public static void CloseFileSink()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// Opens a scope inside the current one on the current flow of execution: from here on, entries logged on this
    /// thread, by the async calls it makes and by the threads and tasks it starts belong to it, until it is disposed.
    /// Another flow's entries never reach it, so two games or two tests running side by side do not hear each other.
    /// </summary>
    public static LogScope BeginScope() => Open(new LogScope(Scope));

    /// <summary>Opens a scope (as <see cref="BeginScope"/>) that also keeps its entries; tests read their own log lines from it.</summary>
    public static LogCapture Capture() => Open(new LogCapture(Scope));

    private static T Open<T>(T scope) where T : LogScope
    {
        Current.Value = scope;
        return scope;
    }

    internal static void End(LogScope scope)
    {
        if (Current.Value == scope) Current.Value = scope.Outer;
    }

    private static void Write(LogLevel level, string text, Exception? e)
    {
        string trace = e?.StackTrace ?? (level >= LogLevel.Error ? new StackTrace(2, false).ToString() : string.Empty);
        var entry = new LogEntry(level, text, trace, e);
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
                w.WriteLine(Prefix(level) + text);
            }
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Prefix(level)}{text}");
        }
        var scope = Scope;
        for (var s = scope; s != null; s = s.Outer) s.Keep(entry);
        Notify(scope, entry);
    }

    [ThreadStatic] private static int _notifyDepth;

    /// <summary>
    /// Hands an entry to the subscribers of its scope and of the scopes around it. A subscriber that throws is
    /// reported on the console and the others still run: logging must never fail its caller (who is often already
    /// handling an exception). A subscriber runs inside the scope it listens to, so what it logs while handling the
    /// entry belongs there and not to a narrower scope inside it (a listener in a wide scope cannot write into a
    /// test's capture). Entries that subscribers log while handling one reach the subscribers too, but not endlessly.
    /// </summary>
    private static void Notify(LogScope scope, LogEntry entry)
    {
        if (_notifyDepth > 2) return;
        _notifyDepth++;
        try
        {
            for (var s = scope; s != null; s = s.Outer)
            {
                var received = s.Subscribers;
                if (received == null) continue;
                var flow = Current.Value;
                bool enter = (flow ?? Root) != s;
                if (enter) Current.Value = s;
                try
                {
                    if (received.HasSingleTarget) Call(received, entry);
                    else
                        foreach (var d in received.GetInvocationList()) Call((Action<LogEntry>)d, entry);
                }
                finally
                {
                    if (enter) Current.Value = flow;
                }
            }
        }
        finally
        {
            _notifyDepth--;
        }
    }

    private static void Call(Action<LogEntry> subscriber, LogEntry entry)
    {
        try
        {
            subscriber(entry);
        }
        catch (Exception e)
        {
            lock (Gate) Console.Error.WriteLine("[error] a log subscriber failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        LogLevel.Exception => "[exception] ",
        _ => string.Empty,
    };
}

/// <summary>
/// A part of the log: the entries logged on the flow of execution it was opened on (see <see cref="Log.BeginScope"/>)
/// and in the scopes opened inside it. A scene keeps the scope it was made in (<see cref="Scene.LogScope"/>), so
/// whatever listens to a scene's log hears that scene's flow and no other.
/// </summary>
public class LogScope : IDisposable
{
    internal LogScope(LogScope? outer) => Outer = outer;

    /// <summary>The scope this one was opened in; null for <see cref="Log.Root"/>.</summary>
    public LogScope? Outer { get; }

    /// <summary>Whether entries still reach this scope (until it is disposed; the root always).</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Raised for every entry of this scope or of a scope inside it, on the thread that logged it.</summary>
    public event Action<LogEntry>? Received;

    internal Action<LogEntry>? Subscribers => IsOpen ? Received : null;

    internal virtual void Keep(LogEntry entry)
    {
    }

    /// <summary>
    /// Ends the scope: it hears nothing more and lets go of its subscribers; entries still logged on its flow go to
    /// the scopes around it. Ending <see cref="Log.Root"/> does nothing.
    /// </summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (Outer == null) return;
        IsOpen = false;
        Received = null;
        Log.End(this);
    }
}

/// <summary>A log scope that keeps its entries (see <see cref="Log.Capture"/>).</summary>
public sealed class LogCapture : LogScope
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(LogScope outer) : base(outer)
    {
    }

    /// <summary>The entries captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    /// <summary>How many captured entries have the given level.</summary>
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    internal override void Keep(LogEntry entry)
    {
        if (!IsOpen) return;
        lock (_entries) _entries.Add(entry);
    }
}
