/*
 * Boots a whole game with prepared saves and works the photo feed through its buttons: showing the
 * album button, opening and closing the album, previewing a card and sharing it. Opening puts the
 * level on hold and builds the cards, a card leads to the preview, and the preview's button starts
 * the share. Slides and the share's later steps need game time, so the tests let some pass before
 * they look at the results.
 */
using Torvane.Tests.Game.Cosmetics;

namespace Torvane.Tests.Game.Photo;

/// <summary>The photo feed: its album button, the grid of stored photos, the preview and the share.</summary>
public sealed class PhotoFeedTests
{
    // Three stored photos, oldest first: Level04 with a sticker, Level07 without, Level10 with another.
    private static void ThreePhotos(SaveManager save)
    {
        // The order of saving sets the order of age, so Level10 is the newest. The pixels are
        // blank, three bytes each: 48 × 64 × 3 = 9216 bytes.
        foreach (var (name, doodle) in new[] { ("Level04", "wow"), ("Level07", ""), ("Level10", "zoom") })
            save.SaveAirSnap(new byte[48 * 64 * 3], 48, 64, "airsnap_" + name + ".jpg", doodle);
    }

    /// <summary>
    /// Level 9 takes no photo itself, since photos fall on 4, 7 and 10, but it lies past the first
    /// photo level, and that is enough for the button.
    /// </summary>
    [Theory]
    // Level number, photos stored, album button offered.
    [InlineData(4, true, true)]
    [InlineData(4, false, false)]
    [InlineData(3, true, false)] // before the first photo level
    [InlineData(9, true, true)]
    public void The_album_button_shows_on_photo_levels_once_a_photo_is_stored_until_the_first_pull(int level, bool photos, bool shown)
    {
        using var b = new BootedGame(level, photos ? ThreePhotos : _ => { });
        var feed = b.Main.skyfolioManager!;
        Assert.Equal(shown, feed.IsAlbumButtonShown);
        b.Hero.IsPullingCallback!.Invoke();
        // The button slides out, so its position is compared only after the movement has had time
        // to finish.
        b.Seconds(0.6);
        Assert.False(feed.IsAlbumButtonShown);
        Assert.Equal(SkyfolioManager.HiddenX, feed.UI!.AlbumButtonRect!.AnchoredX, 1f);
    }

    [Fact]
    public void Opening_pauses_the_level_and_lays_the_photos_out_newest_first_and_closing_restarts_it()
    {
        // A skin in the inventory makes the skin button show; without it, the later check that
        // opening the album hides that button would prove nothing.
        using var b = new BootedGame(4, save => { ThreePhotos(save); save.SaveSkinInventory("Mint_Body"); });
        var feed = b.Main.skyfolioManager!;
        var level = b.Main.level!;
        Assert.True(b.Main.garageManager!.IsSkinButtonShown);
        feed.UI!.AlbumButton!.Press();
        Assert.True(feed.IsAlbumOpen);
        Assert.False(level.GameObject.ActiveSelf);
        Assert.False(b.Main.garageManager.IsSkinButtonShown);
        Assert.Equal(["airsnap_Level10", "airsnap_Level07", "airsnap_Level04"], feed.Cards.Select(c => c.GameObject.Name));
        Assert.All(feed.Cards, c => Assert.NotNull(c.ResultTexture!.Texture));
        // The stored sticker "zoom" is shown in capitals with an exclamation mark, while a photo
        // without a sticker stays empty and gets no lone mark.
        Assert.Equal("ZOOM!", feed.Cards[0].Doodle!.Value);
        Assert.Equal("", feed.Cards[1].Doodle!.Value);
        b.Seconds(1.2);
        Assert.Equal(0f, feed.UI.ContainerRect!.OffsetMin.X, 1f);

        feed.UI.BackButton!.Press();
        // The cards go at once, but closing is complete only when the restart has brought a new
        // level, so the rest is checked after that.
        Assert.Empty(feed.Cards);
        b.UntilNewLevel(level);
        Assert.False(feed.IsAlbumOpen);
        Assert.True(feed.IsAlbumButtonShown);
        Assert.False(feed.UI.ContainerRect.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_card_opens_its_preview_only_with_the_preview_setting_on(bool hasPreviewShare)
    {
        using var b = new BootedGame(4, ThreePhotos);
        var feed = b.Main.skyfolioManager!;
        // Starts the manager a second time with the same services, only with the preview setting
        // off.
        if (!hasPreviewShare) feed.ManualStart(b.Main.saveManager, b.Main.systemService, b.Main.garageManager, false, b.Main.PauseLevel, b.Main.RestartLevel);
        feed.OpenAlbum();
        // Cards are newest first, so index 2 is the oldest photo, Level04 with "wow".
        feed.Cards[2].ClickButton!.Press();
        Assert.Equal(hasPreviewShare, feed.IsPreviewOpen);
        Assert.Equal(hasPreviewShare, feed.UI!.PreviewContainerRect!.GameObject.ActiveSelf);
        if (!hasPreviewShare) return;
        Assert.Equal("airsnap_Level04", feed.CurrentPreview!.Name);
        Assert.Equal("WOW!", feed.UI.PreviewAirSnap!.Doodle!.Value);
        feed.UI.ClosePreviewButton!.Press();
        Assert.False(feed.IsPreviewOpen);
    }

    /// <summary>
    /// Records each path and answers inside the Share call itself, so the result is known as soon
    /// as Share returns.
    /// </summary>
    private sealed class FakeShareSheet(bool result) : IShareSheet
    {
        public readonly List<string> Shared = new();

        public void Share(string path, Action<bool> onResult)
        {
            Shared.Add(path);
            onResult(result);
        }
    }

    /// <summary>
    /// Card 2 is Level04 and card 1 is Level07, whose empty sticker leaves the log line ending in a
    /// space.
    /// </summary>
    [Theory]
    // Photo, what the platform answers (null: no share service), the log line after the share.
    [InlineData(2, true, "Share Image: Level04 wow")]
    [InlineData(1, true, "Share Image: Level07 ")]
    [InlineData(2, false, "Share Image: failed")]
    [InlineData(2, null, "Share Image: failed")]
    public void Sharing_writes_the_share_picture_reports_the_level_and_sticker_and_says_where_it_is(int card, bool? platform, string logged)
    {
        using var b = new BootedGame(4, ThreePhotos);
        using var log = Log.Capture();
        var feed = b.Main.skyfolioManager!;
        // A null platform does not match the pattern, so no sheet is set and the share has to cope
        // without one.
        var sheet = platform is bool ok ? new FakeShareSheet(ok) : null;
        feed.ShareSheet = sheet;
        feed.OpenAlbum();
        feed.Cards[card].ClickButton!.Press();
        feed.UI!.ShareButton!.Press();
        // What the window does once the frame is drawn: the requested screen capture gets the picture.
        var rendering = b.Game.Scene.Rendering;
        foreach (var screen in rendering.PendingScreenCaptures) screen.SetPixels(new byte[screen.Width * screen.Height * 4]);
        rendering.PendingScreenCaptures.Clear();
        // The share goes on in the ticks after the capture has its pixels; only then are the file,
        // the log lines and the notice there to check.
        b.Seconds(0.1);

        string path = Path.Combine(b.Dir, SaveManager.ShareAirSnapFileName);
        // The picture is written whatever the platform answers, even with no share service at all.
        Assert.Equal(path, feed.LastSharePath);
        Assert.NotNull(AirSnapImages.DecodeRgba(File.ReadAllBytes(path)));
        if (sheet != null) Assert.Equal([path], sheet.Shared);
        // A missing service counts as a failed share, since null == true is false.
        Assert.Equal(platform == true, feed.LastShareResult);
        Assert.Contains(log.Entries, e => e.Text == logged);
        Assert.Contains(log.Entries, e => e.Text.StartsWith("Try Share: Level0", StringComparison.Ordinal));
        var notice = feed.UI.ShareNotice!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        // The notice names the folder after a failed share too, so the player can still find the
        // picture.
        Assert.Contains(Path.GetDirectoryName(path)!, notice.Value, StringComparison.Ordinal);
    }
}
