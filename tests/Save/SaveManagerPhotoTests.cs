/*
 * Checks how SaveManager keeps photos: converting leftover PNGs on a first start, saving and
 * replacing JPEGs, ordering the list, loading, and writing the share picture. Files and record
 * must agree, so the tests compare the AirSnaps list with the folder on disk, the log and
 * WriteCount. Whether userdata.json exists at the start decides if old pictures are taken in.
 */
namespace Torvane.Tests.Save;

public sealed class SaveManagerPhotoTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void WritePng(string path, int w, int h) =>
        File.WriteAllBytes(path, AirSnapImages.EncodePng(SaveFixture.Pixels(w, h, 4), w, h, 4));

    private static bool IsJpeg(string path)
    {
        var b = File.ReadAllBytes(path);
        // A JPEG starts with FF D8 and ends with FF D9, so checking both ends also catches a file
        // that was cut short. The length test keeps the indexes in range.
        return b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[^2] == 0xFF && b[^1] == 0xD9;
    }

    [Fact]
    public void First_start_converts_leftover_pngs_and_lists_every_jpeg_newest_first()
    {
        // The folder has pictures but there is no userdata.json beside it, which is what makes
        // this a first start.
        Directory.CreateDirectory(_f.AirSnaps);
        string a = Path.Combine(_f.AirSnaps, "airsnap_a.png");
        string b = Path.Combine(_f.AirSnaps, "airsnap_b.jpg");
        string d = Path.Combine(_f.AirSnaps, "airsnap_d.jpg");
        string broken = Path.Combine(_f.AirSnaps, "airsnap_c.png");
        WritePng(a, 16, 12);
        File.WriteAllBytes(b, AirSnapImages.EncodeJpg(SaveFixture.Pixels(8, 8, 3), 8, 8, 3, 90));
        File.WriteAllBytes(d, AirSnapImages.EncodeJpg(SaveFixture.Pixels(8, 8, 3), 8, 8, 3, 90));
        File.WriteAllText(broken, "not a picture");
        // The times are set by hand so that the expected order, a, d, b, differs from the order of
        // the names. The converted a is newest because its JPEG is written during the start.
        File.SetLastWriteTimeUtc(b, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(d, new DateTime(2022, 1, 1, 0, 0, 0, DateTimeKind.Utc)); // newer than b, older than the conversion

        var m = _f.Started();

        string aJpg = Path.Combine(_f.AirSnaps, "airsnap_a.jpg");
        // The PNG is removed once its JPEG exists; otherwise the photo would be there twice.
        Assert.False(File.Exists(a));
        Assert.True(IsJpeg(aJpg));
        var decoded = AirSnapImages.DecodeRgba(File.ReadAllBytes(aJpg))!;
        Assert.Equal((16, 12), (decoded.Width, decoded.Height));
        Assert.True(File.Exists(broken)); // a PNG that does not decode is left where it is
        Assert.True(_f.Logged(LogLevel.Error, "Failed to load PNG: " + broken));

        Assert.Equal(new[] { "airsnap_a", "airsnap_d", "airsnap_b" }, m.AirSnaps.Select(s => s.Name));
        Assert.All(m.AirSnaps, s => Assert.Equal(string.Empty, s.DoodleName));
        Assert.Equal(aJpg, m.AirSnaps[0].Path);
        Assert.Equal(File.GetLastWriteTimeUtc(b).Ticks, m.AirSnaps[2].LastModified);
        // The whole migration ends in a single write of the record, not one for each photo.
        Assert.Equal(1, m.WriteCount);
        Assert.Contains("airsnap_a", File.ReadAllText(_f.UserDataPath));
    }

    [Fact]
    public void A_start_with_a_record_does_not_migrate()
    {
        // Even an empty object counts as a record, so the PNG is neither converted nor listed.
        File.WriteAllText(_f.UserDataPath, "{}");
        Directory.CreateDirectory(_f.AirSnaps);
        WritePng(Path.Combine(_f.AirSnaps, "x.png"), 4, 4);

        var m = _f.Started();

        Assert.True(File.Exists(Path.Combine(_f.AirSnaps, "x.png")));
        Assert.Empty(m.AirSnaps);
    }

    [Fact]
    public void Saving_a_photo_again_replaces_its_file_and_puts_its_entry_first()
    {
        var m = _f.Started();
        Assert.True(m.SaveAirSnap(SaveFixture.Pixels(10, 6, 3), 10, 6, "airsnap_L1.jpg", "star"));
        Assert.True(m.SaveAirSnap(SaveFixture.Pixels(10, 6, 3), 10, 6, "airsnap_L2.jpg", ""));
        // Find returns the entry held in the list, so this changes the manager's own data. If
        // saving sorted by time, L2 would now stay first; L1 coming first below shows that a saved
        // photo is put at the front whatever the times are.
        m.AirSnaps.Find(s => s.Name == "airsnap_L2")!.LastModified = DateTime.MaxValue.Ticks; // a later time than any new one

        // Size, pixels and doodle all differ from the first save, so leftovers of the old photo
        // would show.
        Assert.True(m.SaveAirSnap(SaveFixture.Pixels(20, 14, 3, seed: 9), 20, 14, "airsnap_L1.jpg", "heart"));

        Assert.Equal(new[] { "airsnap_L1", "airsnap_L2" }, m.AirSnaps.Select(s => s.Name));
        var first = m.AirSnaps[0];
        Assert.Equal("heart", first.DoodleName);
        Assert.Equal(Path.Combine(_f.AirSnaps, "airsnap_L1.jpg"), first.Path);
        Assert.Equal(File.GetLastWriteTimeUtc(first.Path).Ticks, first.LastModified);
        var image = m.LoadAirSnapImage(first)!;
        Assert.Equal((20, 14), (image.Width, image.Height));
        Assert.True(_f.Logged(LogLevel.Message, "AirSnap saved to: " + first.Path));

        // the record on disk holds both entries; a new start orders them by time again
        var again = _f.Started();
        // The order is reversed because the start sorts by LastModified and L2's far-off time was
        // written to the record along with L1's save.
        Assert.Equal(new[] { "airsnap_L2", "airsnap_L1" }, again.AirSnaps.Select(s => s.Name));
        Assert.Equal("heart", again.AirSnaps[1].DoodleName);
    }

    [Fact]
    public void A_photo_that_cannot_be_written_changes_nothing_and_reports_false()
    {
        var m = _f.Started();
        // With a file at this path the photo folder can't be created, so the save fails before any
        // picture is written.
        File.WriteAllText(_f.AirSnaps, "a file where the folder should be");
        // Counted after the start, so that only a write caused by the failed save could change it.
        int writes = m.WriteCount;

        Assert.False(m.SaveAirSnap(SaveFixture.Pixels(4, 4, 3), 4, 4, "airsnap_L1.jpg", ""));

        Assert.Empty(m.AirSnaps);
        Assert.Equal(writes, m.WriteCount);
        Assert.True(_f.Logged(LogLevel.Error, "Caught Exception on SaveAirSnap"));
    }

    [Fact]
    public void Loading_a_missing_or_unreadable_photo_logs_and_returns_nothing()
    {
        var m = _f.Started();
        string missing = Path.Combine(_f.Folder, "nope.jpg");
        Assert.Null(m.LoadAirSnapImage(new AirSnapData { Path = missing }));
        Assert.True(_f.Logged(LogLevel.Error, "File not found: " + missing));

        // This file exists but doesn't decode, so it gets a different message from the missing
        // one. Both cases return null instead of throwing.
        string junk = Path.Combine(_f.Folder, "junk.jpg");
        File.WriteAllText(junk, "junk");
        Assert.Null(m.LoadAirSnapImage(new AirSnapData { Path = junk }));
        Assert.True(_f.Logged(LogLevel.Error, "Could not load image at " + junk));
    }

    [Fact]
    public void The_share_picture_is_a_png_handed_to_the_callback()
    {
        var m = _f.Started();
        string? shared = null;
        var pixels = SaveFixture.Pixels(6, 5, 3);

        m.WriteShareAirSnap(pixels, 6, 5, p => shared = p);

        Assert.Equal(Path.Combine(_f.Folder, "share_airsnap.png"), shared);
        var back = AirSnapImages.DecodeRgba(File.ReadAllBytes(shared!))!;
        Assert.Equal((6, 5), (back.Width, back.Height));
        // PNG is lossless, so the bytes match exactly. Only the first pixel can be compared by
        // index: the input has three bytes a pixel and the decoded image four, so the second pixel
        // starts at 3 in one and at 4 in the other.
        Assert.Equal(pixels[0..3], back.Data[0..3]);

        // A width of 0 can't be encoded. The error is logged and the callback is not called, so
        // shared keeps the path from the first call.
        m.WriteShareAirSnap(pixels, 0, 5, p => shared = "called again");
        Assert.NotEqual("called again", shared);
        Assert.True(_f.Logged(LogLevel.Error, "Caught Exception on SaveShareAirSnap"));
    }
}
