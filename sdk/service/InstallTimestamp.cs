using System.Globalization;

namespace Quavex.HyperCasual;

/// <summary>When the application was installed, as told by the creation times of its folders (sent once, with zl_first_open).</summary>
public static class InstallTimestamp
{
    /// <summary>
    /// Microseconds since 1970 (whole-second resolution) of the earliest creation time among the two folders and their
    /// parents; the largest 64-bit value when none can be read.
    /// </summary>
    public static long Get(string applicationDataPath, string streamingAssetsPath)
    {
        string[] dirs =
        {
            ParentOf(applicationDataPath), ParentOf(streamingAssetsPath), applicationDataPath, streamingAssetsPath,
        };
        long best = 0;
        foreach (string dir in dirs)
        {
            long t = GetDirectoryCreateTimestamp(dir);
            if (t != 0 && (best == 0 || t < best)) best = t;
        }
        return best == 0 ? long.MaxValue : best;
    }

    private static string ParentOf(string path)
    {
        try
        {
            return Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path)) ?? string.Empty;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    /// <summary>A folder's creation time in whole seconds since 1970, times 1,000,000; 0 when it is missing or unreadable.</summary>
    internal static long GetDirectoryCreateTimestamp(string path)
    {
        Log.Message("GetDirectoryCreateTimestamp : " + path);
        try
        {
            if (string.IsNullOrEmpty(path) || !Directory.Exists(path)) return 0;
            DateTime created = Directory.GetCreationTimeUtc(path);
            double seconds = (created - DateTime.UnixEpoch).TotalSeconds;
            if (double.IsInfinity(seconds)) return 0;
            long stamp = (long)Math.Truncate(seconds) * 1_000_000L;
            Log.Message("\t" + created.ToString(CultureInfo.InvariantCulture) + " -> " + stamp.ToString(CultureInfo.InvariantCulture));
            return stamp;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }
}
