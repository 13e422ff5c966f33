namespace Torvane.Engine;

/// <summary>
/// Where the application keeps its files: the persistent data folder (preferences, the player's record, photos).
/// Chosen by "--data-dir", else "$XDG_DATA_HOME/torvane", else "~/.local/share/torvane".
/// </summary>
public sealed class DataPaths
{
    /// <summary>The folder name used under the per-user data folder.</summary>
    public const string AppFolderName = "torvane";

    /// <summary>Uses the given folder as the persistent data folder (created on first use).</summary>
    public DataPaths(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistentDataPath);
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
    }

    /// <summary>The per-install writable folder, as an absolute path.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Joins a file or folder name onto the persistent data folder.</summary>
    public string Combine(string relative) => Path.Combine(PersistentDataPath, relative);

    /// <summary>
    /// Creates the persistent data folder if it does not exist yet; a path that is a file, a symbolic-link loop or
    /// otherwise unusable throws an <see cref="IOException"/> whose one-line message names the folder.
    /// </summary>
    public void EnsureExists()
    {
        if (File.Exists(PersistentDataPath)) throw new IOException($"the data folder {PersistentDataPath} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {PersistentDataPath} cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// Picks the folder from the command line ("--data-dir PATH" or "--data-dir=PATH"), else from the environment.
    /// </summary>
    public static DataPaths FromCommandLine(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException("--data-dir needs a folder");
                return new DataPaths(args[i + 1]);
            }
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                string value = args[i]["--data-dir=".Length..];
                if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("--data-dir needs a folder");
                return new DataPaths(value);
            }
        }
        return new DataPaths(DefaultFolder(environment));
    }

    /// <summary>"$XDG_DATA_HOME/torvane" when that variable holds an absolute path, else "~/.local/share/torvane".</summary>
    public static string DefaultFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        // The base-directory rules say a relative value is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
