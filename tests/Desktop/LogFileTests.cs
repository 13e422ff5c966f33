using System.Globalization;
using System.Text.RegularExpressions;
using Torvane.Desktop;

namespace Torvane.Tests.Desktop;

/// <summary>
/// The window's log file: each entry one time-stamped line (a level word for warnings and errors, an error's trace
/// below it), and the file turned over into ".1" once it reaches its size. The file hears only the test's own log
/// scope: other tests log at the same time, and their lines would turn the file over any number of times.
/// </summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (.*)$")]
    private static partial Regex Stamped();

    [Fact]
    public void Entries_are_stamped_lines_and_the_file_turns_over_at_its_size()
    {
        string tag = Guid.NewGuid().ToString("N")[..8];
        string path;
        long max;
        using var scope = Log.BeginScope();
        using (var log = new LogFile(_dir, maxBytes: 4096, scope))
        {
            path = log.Path;
            max = log.MaxBytes;
            Log.Message($"first {tag} ünïcode");
            Log.Warning($"warned {tag}");
            Log.Error($"failed {tag}");
            for (int i = 0; i < 80; i++) Log.Message(string.Create(CultureInfo.InvariantCulture, $"filler {tag} {i:000} {new string('x', 40)}"));
        }

        string older = path + ".1";
        Assert.True(File.Exists(older), "the full file was turned over");
        // Oldest first.
        var lines = new[] { path + ".2", older, path }.Where(File.Exists).SelectMany(File.ReadAllLines).ToList();
        var mine = lines.Select(l => Stamped().Match(l)).Where(m => m.Success && m.Groups[1].Value.Contains(tag, StringComparison.Ordinal))
            .Select(m => m.Groups[1].Value).ToList();
        var fillers = mine.Where(t => t.StartsWith("filler", StringComparison.Ordinal)).ToList();
        Assert.Equal(80, fillers.Count);
        Assert.Equal(fillers.OrderBy(t => t, StringComparer.Ordinal), fillers);
        Assert.Contains($"first {tag} ünïcode", mine);
        Assert.Contains($"warning warned {tag}", mine);
        Assert.Contains($"error failed {tag}", mine);
        int error = lines.FindIndex(l => l.EndsWith($"error failed {tag}", StringComparison.Ordinal));
        Assert.True(error + 1 < lines.Count && !Stamped().IsMatch(lines[error + 1]), "the error's trace follows it");
        // Each file stays within its size, give or take the line that crossed it (the file's byte count is right).
        foreach (var file in new[] { older, path }) Assert.InRange(new FileInfo(file).Length, 1, max + 1024);
        Assert.True(new FileInfo(older).Length >= max, "the older file was turned over only once full");
    }
}
