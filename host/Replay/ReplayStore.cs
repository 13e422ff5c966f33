using System.Globalization;

namespace Torvane.Host.Replay;

/// <summary>
/// The replays in the data folder's "replays" folder: the last <see cref="Kept"/> runs ("run-…" files, oldest removed
/// first) and, per level table and level, the fastest clear ("best-TABLE-LEVEL.txt").
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int Kept = 20;

    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Stores a finished run; returns the path of its file. A write that fails is logged, not thrown.</summary>
    public static string? Save(string dataDir, ReplayHeader header, string text)
    {
        string dir = FolderOf(dataDir);
        try
        {
            Directory.CreateDirectory(dir);
            // Names sort by time; two runs stored within one tick take the next free tick, so the order holds.
            var time = DateTime.UtcNow;
            string path;
            while (File.Exists(path = Path.Combine(dir, $"run-{time.ToString("yyyyMMdd-HHmmss-fffffff", CultureInfo.InvariantCulture)}-{Safe(header.LevelName)}.txt")))
                time = time.AddTicks(1);
            WriteAtomic(path, text);
            foreach (var old in Runs(dataDir).SkipLast(Kept)) File.Delete(old);
            if (header.Cleared)
            {
                string best = BestPath(dataDir, header.LevelTable, header.LevelName);
                if (!File.Exists(best) || IsFaster(header, best)) WriteAtomic(best, text);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay not stored in {dir}: {e.Message}");
            return null;
        }
    }

    /// <summary>The stored runs, oldest first.</summary>
    public static IReadOnlyList<string> Runs(string dataDir)
    {
        string dir = FolderOf(dataDir);
        if (!Directory.Exists(dir)) return [];
        var runs = Directory.GetFiles(dir, "run-*.txt");
        Array.Sort(runs, StringComparer.Ordinal);
        return runs;
    }

    /// <summary>The file holding the fastest clear of a level.</summary>
    public static string BestPath(string dataDir, string? levelTable, string levelName) =>
        Path.Combine(FolderOf(dataDir), $"best-{Safe(levelTable ?? "ab")}-{Safe(levelName)}.txt");

    private static bool IsFaster(ReplayHeader header, string bestPath)
    {
        try
        {
            // Level seconds where both runs have them: a run from the window did not boot the game right before its level.
            var best = ReplayFile.Load(bestPath).Header;
            return header.LevelSeconds > 0 && best.LevelSeconds > 0 ? header.LevelSeconds < best.LevelSeconds : header.SimSeconds < best.SimSeconds;
        }
        catch (ReplayException) { return true; } // a damaged best is replaced
    }

    private static void WriteAtomic(string path, string text)
    {
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    private static string Safe(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' ? c : '_').ToArray();
        var s = new string(chars).Trim('.');
        return s.Length == 0 ? "level" : s;
    }
}
