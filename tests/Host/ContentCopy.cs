namespace Torvane.Tests.Host;

/// <summary>A copy of the game's content (or an empty content folder) and a data folder beside it, removed afterwards.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly string RealContent = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");

    private readonly string _top = Path.Combine(Path.GetTempPath(), "torvane-broken-" + Guid.NewGuid().ToString("N"));

    public ContentCopy(bool empty = false)
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Data);
        if (empty) return;
        foreach (var file in Directory.EnumerateFiles(RealContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(RealContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root => Path.Combine(_top, "content");
    public string Data => Path.Combine(_top, "data");

    /// <summary>Replaces <paramref name="from"/> (which must be there) by <paramref name="to"/> in a file of the copy.</summary>
    public void Replace(string file, string from, string to)
    {
        string path = Path.Combine(Root, file);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(_top, recursive: true); }
        catch (IOException) { }
    }
}
