/*
 * Tests the file-backed preference store and the choice of the folder it lives in. A store test
 * works in its own temporary folder, changes one Preferences object and then usually opens another
 * on the same folder to see what reached the disk. Some tests first plant a leftover file, a
 * directory or damaged text there and check the values, the log and the files that remain. The
 * last two resolve the data folder from arguments and an environment lookup.
 */
namespace Torvane.Tests.Engine.Preferences;

using Preferences = Torvane.Engine.Preferences;

/// <summary>
/// A folder with a random name that exists from construction until Dispose, so tests running side
/// by side do not meet in the same files.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// System.IO.Path is written out because inside this type the plain name Path means this
    /// property.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "torvane-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A failed clean-up leaves the folder behind rather than failing a test that passed or
        // hiding its real error. Only IOException is swallowed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PreferencesTests
{
    [Fact]
    public void SavedValuesComeBackInANewStoreAndKindsStaySeparate()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path);
        prefs.SetInt("levelIndex", 7);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("Quavex.HyperCasual.SystemService.SaveData", "{\"msaa\":1}\n\"ヒーロー\"");
        // A lone low surrogate has no valid UTF-8 form, so it comes back as U+FFFD while the
        // letters around it survive.
        prefs.SetString("broken", "a\uDC00b");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        Assert.True(prefs.Save());

        var again = new Preferences(dir.Path);
        Assert.Equal(7, again.GetInt("levelIndex"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("{\"msaa\":1}\n\"ヒーロー\"", again.GetString("Quavex.HyperCasual.SystemService.SaveData"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("a\uFFFDb", again.GetString("broken"));
        // A key read as another kind than it holds gives the default.
        Assert.Equal(-1, again.GetInt("volume", -1));
        Assert.Equal("none", again.GetString("levelIndex", "none"));
        Assert.Equal(3, again.GetInt("missing", 3));

        // Clearing the store is a change like any other and reaches the disk only through the Save
        // that follows.
        again.DeleteAll();
        again.Save();
        Assert.Equal(0, new Preferences(dir.Path).Count);
    }

    [Fact]
    public void ChangesReachTheDiskOnlyOnSave()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path);
        prefs.SetInt("TutorialKey", 1);
        Assert.True(prefs.IsDirty);
        // A new store reads the disk, not the first object's memory, so it must not see the key
        // before Save.
        Assert.False(new Preferences(dir.Path).HasKey("TutorialKey"));
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.True(new Preferences(dir.Path).HasKey("TutorialKey"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        using var dir = new TempFolder();
        var prefs = new Preferences(dir.Path);
        prefs.SetInt("levelIndex", 3);
        prefs.Save();
        string before = File.ReadAllText(prefs.FilePath);

        // A crash mid-write leaves only a half temporary file beside the real one.
        string leftover = prefs.FilePath + ".tmp-999-deadbeef";
        File.WriteAllText(leftover, "{\"version\": 1, \"entr");
        // Dated an hour back so that it passes for an abandoned file rather than a write in
        // progress; opening the store then removes it.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));

        var after = new Preferences(dir.Path);
        Assert.Equal(3, after.GetInt("levelIndex"));
        Assert.Equal(before, File.ReadAllText(prefs.FilePath));
        Assert.False(File.Exists(leftover));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void AFailedWriteIsReportedAndTheChangesKept()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(Preferences.FileName)); // something that cannot be replaced by a file
        using (var log = Log.Capture())
        {
            // Opening succeeds although a directory holds the file's name. The failure shows at
            // Save, which returns false instead of throwing and keeps the value and the dirty flag
            // for another try.
            var prefs = new Preferences(dir.Path);
            prefs.SetInt("a", 1);
            Assert.False(prefs.Save());
            Assert.True(prefs.IsDirty);
            Assert.Equal(1, prefs.GetInt("a"));
            Assert.Contains(log.Entries, e => e.Text.StartsWith("Preferences: could not write", StringComparison.Ordinal)
                && e.Text.Contains(dir.Path, StringComparison.Ordinal));
        }
        // The one entry is the directory made above, so the failed write must have removed its
        // temporary file too.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// The cases are plain text, cut-off JSON, a wrong root, a wrong value type and an empty file.
    /// One bad value is enough to set the whole file aside; no entries are salvaged.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\": 1, \"entries\": {\"a\": {\"int\": 1}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1, \"entries\": {\"a\": {\"int\": \"x\"}}}")]
    [InlineData("")]
    public void ADamagedFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string damaged)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Preferences.FileName), damaged);
        Preferences prefs;
        LogEntry[] entries;
        using (var log = Log.Capture())
        {
            prefs = new Preferences(dir.Path);
            // Copied while the capture is still open, so the checks below do not depend on what
            // disposing it does to the list.
            entries = log.Entries.ToArray();
        }

        Assert.Equal(0, prefs.Count);
        var warning = Assert.Single(entries);
        Assert.Contains(dir.Path, warning.Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Warning, warning.Level);
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // The damaged text is kept unchanged under the new name, so its contents can still be
        // recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), warning.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(prefs.FilePath));

        // Moving the bad file frees its name, so the same store can save normally afterwards.
        prefs.SetInt("levelIndex", 2);
        Assert.True(prefs.Save());
        Assert.Equal(2, new Preferences(dir.Path).GetInt("levelIndex"));
    }

    /// <summary>
    /// The order of choice: --data-dir in either spelling is used as given, then XDG_DATA_HOME with
    /// torvane appended, then .local/share/torvane under HOME. A relative XDG_DATA_HOME is passed
    /// over as if it were unset.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, null, "/home/u", "/tmp/x")]
    [InlineData(new[] { "--level", "3", "--data-dir=/tmp/y" }, "/xdg", "/home/u", "/tmp/y")]
    [InlineData(new string[0], "/xdg", "/home/u", "/xdg/torvane")]
    [InlineData(new string[0], "relative/ignored", "/home/u", "/home/u/.local/share/torvane")]
    [InlineData(new string[0], null, "/home/u", "/home/u/.local/share/torvane")]
    public void TheDataFolderComesFromTheCommandLineThenTheEnvironment(string[] args, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment comes in as a function, so the test never touches the real process
        // variables. An unset name gives null.
        var paths = DataPaths.FromCommandLine(args, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, paths.PersistentDataPath);
    }

    [Fact]
    public void ADataDirWithoutAFolderIsRefused()
    {
        // A flag with nothing after it and one with an empty value both throw, rather than falling
        // back to the environment.
        Assert.Throws<ArgumentException>(() => DataPaths.FromCommandLine(new[] { "--data-dir" }));
        Assert.Throws<ArgumentException>(() => DataPaths.FromCommandLine(new[] { "--data-dir=" }));
    }
}
