/*
 * Locks userdata.json while a manager starts, then checks that a later save leaves the stored
 * record as it was.
 */
namespace Torvane.Tests.Save;

public sealed class SaveManagerUnreadableFileTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_record_file_that_cannot_be_read_at_start_is_never_overwritten_by_the_blank_record()
    {
        _f.Started().SaveGun("RocketGun");
        string before = File.ReadAllText(_f.UserDataPath);
        Assert.Contains("RocketGun", before, StringComparison.Ordinal);

        SaveManager later;
        // Another process holds the file exclusively while the game starts.
        using (new FileStream(_f.UserDataPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            later = _f.Started();
        }
        // The lock is gone by now, so the file could be written. Only what the manager remembers
        // of the failed read holds this save back.
        later.SaveGun("OtherGun");

        Assert.Equal(before, File.ReadAllText(_f.UserDataPath));
        Assert.True(_f.Logged(LogLevel.Error, "SaveManager: userdata.json could not be read at start"));
    }
}
