/// <summary>
/// Whole-file writes that survive a crash or power loss: the bytes go to a temporary file beside the target,
/// are flushed to the disk, and the temporary file then replaces the target in one rename.
/// A reader therefore finds either the old content or the new one, never a torn mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file written beside the target.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
