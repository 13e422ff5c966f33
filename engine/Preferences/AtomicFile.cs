namespace Torvane.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the same folder, are
/// flushed to disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    private const string TempMarker = ".tmp-";

    /// <summary>Replaces the file's content atomically, creating its folder when needed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + TempMarker + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            // The rename lives in the folder's entries: flushed too, a power loss cannot bring the old file back.
            PosixFiles.FlushFolder(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads a regular file's text (UTF-8), reading at most <paramref name="maxBytes"/>: a named pipe or other
    /// non-regular file is refused at once with an <see cref="IOException"/> instead of waiting for a writer, and a
    /// larger file throws <see cref="FileTooLargeException"/> without being read whole.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        using var stream = PosixFiles.OpenForReading(path);
        if (!stream.CanSeek) throw new IOException($"{path} is not a regular file");
        if (stream.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, read);
            // A device that reports no length can still be endless.
            if (bytes.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        }
        return new System.Text.UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    /// <summary>Replaces the file's text (UTF-8, no byte-order mark) atomically.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Renames a file to "&lt;name&gt;.&lt;reason&gt;-&lt;UTC timestamp&gt;" beside it and returns the new path
    /// (a number is added if that name is taken).
    /// </summary>
    public static string MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + "." + reason + "-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + "." + reason + "-" + stamp + "-" + n;
        File.Move(path, target);
        return target;
    }

    /// <summary>Removes temporary files that an interrupted write left beside the target (older than a minute).</summary>
    public static void DeleteStaleTemporaries(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        string pattern = Path.GetFileName(path) + TempMarker + "*";
        foreach (var file in Directory.EnumerateFiles(folder, pattern))
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > TimeSpan.FromMinutes(1)) TryDelete(file);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A file larger than its reader accepts; it was not read.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {maxBytes / 1024} KiB, far beyond any real record")
{
    public string Path { get; } = path;
    public long MaxBytes { get; } = maxBytes;
}
