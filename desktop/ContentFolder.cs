namespace Torvane.Desktop;

/// <summary>Finds the game's content folder (the one holding the ".torvane-content" marker).</summary>
public static class ContentFolder
{
    /// <summary>The marker file's name.</summary>
    public const string Marker = ".torvane-content";

    /// <summary>
    /// The note a build leaves beside the program: one line, the source tree's content folder. A published build has
    /// none (it carries its own copy of the content instead).
    /// </summary>
    public const string SourceNote = "content-source.txt";

    /// <summary>Where the content came from, for the start-up line.</summary>
    public enum Origin
    {
        /// <summary>Given with --content.</summary>
        Given,

        /// <summary>The source tree this program was built from.</summary>
        SourceTree,

        /// <summary>Found next to the program or above it, or above the working directory.</summary>
        Found,
    }

    /// <summary>The folder found and how.</summary>
    public readonly record struct Choice(string Folder, Origin Origin, string? MissingSource)
    {
        /// <summary>One line saying which folder the game reads, and why.</summary>
        public string Describe() => Origin switch
        {
            Origin.Given => $"content: {Folder} (--content)",
            Origin.SourceTree => $"content: {Folder} (the source tree this build came from)",
            _ when MissingSource != null => $"content: {Folder} (this build's source content {MissingSource} is gone)",
            _ => $"content: {Folder}",
        };
    }

    /// <summary>
    /// The given folder when set (it must exist); else, for a program built from a source tree, that tree's content
    /// folder, so a developer's run always reads the content being edited and never a copy left in a build folder;
    /// else the first "content" folder with the marker found walking up from the program's folder (a published build
    /// carries one beside the program), then from the working directory. Throws with the places searched when none is
    /// found.
    /// </summary>
    public static string Find(string? explicitFolder = null) =>
        Choose(explicitFolder, AppContext.BaseDirectory, Directory.GetCurrentDirectory()).Folder;

    /// <summary><see cref="Find"/> from a given program folder and working directory, saying how it chose.</summary>
    public static Choice Choose(string? explicitFolder, string programFolder, string workingFolder)
    {
        if (!string.IsNullOrEmpty(explicitFolder))
        {
            if (!Directory.Exists(explicitFolder)) throw new DirectoryNotFoundException($"content folder \"{explicitFolder}\" does not exist");
            return new Choice(Path.GetFullPath(explicitFolder), Origin.Given, null);
        }
        string? source = ReadSourceNote(programFolder);
        if (source != null && File.Exists(Path.Combine(source, Marker))) return new Choice(source, Origin.SourceTree, null);
        foreach (var start in new[] { programFolder, workingFolder })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, Marker))) return new Choice(candidate, Origin.Found, source);
                if (File.Exists(Path.Combine(dir.FullName, Marker))) return new Choice(dir.FullName, Origin.Found, source);
            }
        }
        throw new DirectoryNotFoundException(
            $"no content folder found above {programFolder} or {workingFolder}; pass --content DIR");
    }

    /// <summary>The source tree's content folder named by the build's note, or null without a readable one.</summary>
    private static string? ReadSourceNote(string programFolder)
    {
        var note = Path.Combine(programFolder, SourceNote);
        try
        {
            if (!File.Exists(note) || new FileInfo(note).Length > 4096) return null;
            var line = File.ReadLines(note).FirstOrDefault()?.Trim();
            return string.IsNullOrEmpty(line) || !Path.IsPathFullyQualified(line) ? null : Path.GetFullPath(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
