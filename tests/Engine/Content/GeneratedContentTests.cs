using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Torvane.Tests.Engine.Content;

/// <summary>A fact that runs only where <c>python3</c> is on the PATH (the content scripts need it; the game does not).</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        if (GeneratedContentTests.FindPython() is null)
            Skip = "python3 is not on the PATH: the content scripts cannot be run here";
    }
}

/// <summary>
/// Every generated JSON file under <c>content/</c> is exactly what its script writes: the scripts are run on a copy of
/// the folder and every JSON file of the copy must equal the committed one byte for byte. A difference means a file
/// was edited by hand and the next run of its script would lose the edit.
/// </summary>
public class GeneratedContentTests
{
    private static readonly Regex GeneratedKey = new("\"\\$generated\"\\s*:\\s*\"([^\":]+\\.py)\\s*:", RegexOptions.Compiled);

    // Scripts that read files other scripts write run after them: the bot copies the hero's ragdoll, the event copies courses.
    private static readonly string[] RunLast = ["templates/race/make_bot.py", "event/make_event.py"];

    internal static string? FindPython()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "python3.exe" : "python3");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [PythonFact]
    public void Generated_json_files_match_what_their_scripts_write()
    {
        string root = Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        var scripts = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => GeneratedKey.Match(ReadHead(f)))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .Distinct()
            .OrderBy(s => Array.IndexOf(RunLast, s))
            .ThenBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.Contains("templates/hero/make_hero.py", scripts);
        foreach (string script in scripts)
            Assert.True(File.Exists(Path.Combine(root, script)), $"a generated file names {script}, which does not exist");

        string copy = Path.Combine(Path.GetTempPath(), "torvane-generated-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            CopyTree(root, copy);
            foreach (string script in scripts) Run(script, copy);

            var drifted = new List<string>();
            foreach (string written in Directory.EnumerateFiles(copy, "*.json", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(copy, written).Replace('\\', '/');
                string committed = Path.Combine(root, rel);
                if (!File.Exists(committed)) drifted.Add(rel + " (written by a script, not committed)");
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(written))) drifted.Add(rel);
            }
            Assert.True(drifted.Count == 0,
                "these files differ from what their scripts write (change the script named in the file's \"$generated\" key, "
                + "then run it): " + string.Join(", ", drifted));
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); } catch (IOException) { }
        }
    }

    private static string ReadHead(string file)
    {
        using var reader = new StreamReader(file);
        var buffer = new char[512];
        int n = reader.ReadBlock(buffer, 0, buffer.Length);
        return new string(buffer, 0, n);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            if (!dir.Contains("__pycache__")) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (!file.Contains("__pycache__")) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static void Run(string script, string contentCopy)
    {
        var start = new ProcessStartInfo(FindPython()!, [Path.Combine(contentCopy, script)])
        {
            WorkingDirectory = Path.GetDirectoryName(Path.Combine(contentCopy, script))!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), $"{script} did not finish within a minute");
        _ = stdout.Result;
        Assert.True(process.ExitCode == 0, $"{script} failed (exit {process.ExitCode}): {stderr}");
    }
}
