using System.Globalization;
using System.Text;

namespace Torvane.Desktop;

/// <summary>
/// The window's log file: every log entry of the run, time-stamped, in "torvane.log" in the data folder. When the
/// file reaches <see cref="MaxBytes"/> (at start or while running) it becomes "torvane.log.1", the older one
/// "torvane.log.2", and the oldest is dropped, so the log never takes more than three files of that size. A file
/// that cannot be written turns the sink off with one console line; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "torvane.log";

    /// <summary>Files kept besides the current one.</summary>
    public const int KeptFiles = 2;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _bytes;

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxBytes => _maxBytes;

    /// <summary>The current file's path.</summary>
    public string Path => _path;

    private readonly LogScope _scope;

    /// <summary>Opens (appending) the log in a folder and starts hearing every entry (of <paramref name="scope"/> only, when given).</summary>
    public LogFile(string folder, long maxBytes = 1 << 20, LogScope? scope = null)
    {
        _scope = scope ?? Log.Root;
        _path = System.IO.Path.Combine(folder, FileName);
        _maxBytes = Math.Max(1024, maxBytes);
        lock (_gate) Open();
        _scope.Received += Write;
    }

    private void Open()
    {
        try
        {
            if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes) Rotate();
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _bytes = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            Console.Error.WriteLine($"Torvane: the log file {_path} cannot be written ({e.Message}); logging to it is off");
        }
    }

    private void Rotate()
    {
        string Old(int n) => _path + "." + n.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(Old(KeptFiles))) File.Delete(Old(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(_path, Old(1));
    }

    private void Write(LogEntry e)
    {
        string level = e.Level switch
        {
            LogLevel.Warning => "warning ",
            LogLevel.Error => "error ",
            LogLevel.Exception => "exception ",
            _ => "",
        };
        // The time goes through a buffer on the stack and the parts straight to the writer: an entry (a hook
        // thrown, a tower passed) costs the game no new string.
        Span<char> stamp = stackalloc char[32];
        if (!DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture)) stampLength = 0;
        ReadOnlySpan<char> time = stamp[..stampLength];
        bool trace = e.Level >= LogLevel.Error && e.StackTrace.Length > 0;
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                if (_bytes >= _maxBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    Open();
                    if (_writer == null) return;
                }
                _writer.Write(time);
                _writer.Write(level);
                _writer.Write(e.Text);
                _bytes += time.Length + level.Length + Encoding.UTF8.GetByteCount(e.Text) + Environment.NewLine.Length;
                if (trace)
                {
                    var stack = e.StackTrace.AsSpan().TrimEnd();
                    _writer.WriteLine();
                    _writer.Write(stack);
                    _bytes += Encoding.UTF8.GetByteCount(stack) + Environment.NewLine.Length;
                }
                _writer.WriteLine();
                _writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _writer = null;
                Console.Error.WriteLine($"Torvane: the log file {_path} cannot be written ({ex.Message}); logging to it is off");
            }
        }
    }

    /// <summary>Stops hearing entries and closes the file.</summary>
    public void Dispose()
    {
        _scope.Received -= Write;
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
