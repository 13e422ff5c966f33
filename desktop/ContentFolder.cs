namespace Torvane.Desktop;

/// <summary>Finds the game's content folder (the one holding the ".torvane-content" marker).</summary>
public static class ContentFolder
{
    /// <summary>The marker file's name.</summary>
    public const string Marker = ".torvane-content";

    /// <summary>
    /// The given folder when set (it must exist), else the first "content" folder with the marker found walking up
    /// from the program's folder, then from the working directory. Throws with the places searched when none is found.
    /// </summary>
    public static string Find(string? explicitFolder = null)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
        {
            if (!Directory.Exists(explicitFolder)) throw new DirectoryNotFoundException($"content folder \"{explicitFolder}\" does not exist");
            return Path.GetFullPath(explicitFolder);
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, Marker))) return candidate;
                if (File.Exists(Path.Combine(dir.FullName, Marker))) return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException(
            $"no content folder found above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}; pass --content DIR");
    }
}
