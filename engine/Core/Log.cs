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
/// The engine's debug log: three levels plus caught exceptions, with subscribers and sinks.
/// By default entries go to the console (standard error for warnings and errors); add a file sink with <see cref="AddFileSink"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _file;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Received;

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

    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>
    /// Starts collecting the entries logged from the current flow of execution (this thread and the async calls it
    /// makes), until the returned capture is disposed. Tests use it to see their own log lines only.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (CurrentCapture.Value == c) CurrentCapture.Value = c.Outer;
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
        for (var c = CurrentCapture.Value; c != null; c = c.Outer) c.Add(entry);
        Notify(entry);
    }

    [ThreadStatic] private static int _notifyDepth;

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

    /// <summary>
    /// Hands an entry to every subscriber. A subscriber that throws is reported on the console and the others still
    /// run: logging must never fail its caller (who is often already handling an exception). Entries that
    /// subscribers log while handling one reach the subscribers too, but not endlessly.
    /// </summary>
    private static void Notify(LogEntry entry)
    {
        var received = Received;
        if (received == null || _notifyDepth > 2) return;
        _notifyDepth++;
        try
        {
            if (received.HasSingleTarget) Call(received, entry);
            else
                foreach (var d in received.GetInvocationList()) Call((Action<LogEntry>)d, entry);
        }
        finally
        {
            _notifyDepth--;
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

/// <summary>The entries logged within one <see cref="Log.Capture"/> scope.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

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

    internal void Add(LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }

    /// <summary>Stops capturing.</summary>
    public void Dispose() => Log.EndCapture(this);
}
