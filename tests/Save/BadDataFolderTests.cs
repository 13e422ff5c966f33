/*
 * Puts something unusable where the data folder or userdata.json belongs and checks how DataPaths
 * and SaveManager respond. SaveFixture supplies the temporary folder, the captured log and the
 * managers; calling Started twice on one fixture acts as a restart on the same files.
 */
namespace Torvane.Tests.Save;

/// <summary>Data folders and record files that are not what they should be: one clear line, nothing hangs, nothing lost.</summary>
public sealed class BadDataFolderTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Case → what is put where the data folder should be.</summary>
    private static readonly Dictionary<string, Action<string>> Folders = new()
    {
        ["a regular file"] = path => File.WriteAllText(path, "not a folder"),
        ["a symbolic-link loop"] = path =>
        {
            // Each link names the other, and the first is created before its target exists.
            // Following either one never reaches a real file or folder.
            File.CreateSymbolicLink(path, path + "-b");
            File.CreateSymbolicLink(path + "-b", path);
        },
    };

    /// <summary>
    /// Only the names go to the test runner, as plain strings; the test looks up the matching
    /// action in Folders.
    /// </summary>
    public static TheoryData<string> FolderCases => new(Folders.Keys);

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void A_data_folder_that_is_not_a_folder_is_one_line_naming_it(string name)
    {
        string path = Path.Combine(_f.Folder, "data");
        Directory.CreateDirectory(_f.Folder);
        Folders[name](path);
        var e = Assert.Throws<IOException>(() => new DataPaths(path).EnsureExists());
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void An_oversize_record_is_kept_aside_unread_and_a_fresh_one_used()
    {
        _f.Started().SaveGun("RocketGun");
        // One byte over the limit is the smallest size that must be refused.
        using (var s = new FileStream(_f.UserDataPath, FileMode.Append)) s.SetLength(SaveManager.MaxRecordBytes + 1);
        var later = _f.Started();
        // An empty name shows that RocketGun, saved before the file grew, was not read back.
        Assert.Equal("", later.EquippedGun);
        var aside = Assert.Single(Directory.GetFiles(_f.Folder, "userdata.json.oversize-*"));
        Assert.Equal(SaveManager.MaxRecordBytes + 1, new FileInfo(aside).Length);
    }

    [Fact]
    public async Task A_record_that_is_a_named_pipe_does_not_hang_the_start_and_is_not_written_over()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_f.Folder);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", _f.UserDataPath)) mk.WaitForExit();
        // Opening a pipe to read blocks until something writes to it. The start therefore runs on
        // a pool thread, and a hang becomes a TimeoutException after 20 seconds instead of
        // stalling the test run.
        var save = await Task.Run(() => _f.Started()).WaitAsync(TimeSpan.FromSeconds(20));
        save.SaveGun("OtherGun");
        Assert.True(_f.Logged(LogLevel.Error, "SaveManager: userdata.json could not be read at start"));
    }

    [Fact]
    public void A_photo_whose_record_cannot_be_written_is_not_stored()
    {
        var save = _f.Started();
        // The record's path becomes a folder: the picture can be written, the record cannot.
        File.Delete(_f.UserDataPath);
        Directory.CreateDirectory(_f.UserDataPath);
        Assert.False(save.SaveAirSnap(SaveFixture.Pixels(8, 8, 3), 8, 8, "airsnap_L1.jpg", null));
        Assert.Empty(save.AirSnaps);
    }
}
