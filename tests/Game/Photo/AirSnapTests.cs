/*
 * Plays the headless game in a temporary directory to check that a pull starts the photo
 * countdown, that a tap or the timer ends it, and what a run of several levels leaves on disk.
 * Waits are counted in game ticks, 60 to a second, so the checks fall on fixed frames. The file
 * name rule is tested on its own, without a game.
 */
using Torvane.Host;
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Photo;

/// <summary>The mid-air photo: its schedule, the countdown, the tap, and the stored JPEG.</summary>
public sealed class AirSnapTests
{
    private static void Seconds(HeadlessGame game, double seconds)
    {
        // A fraction of a tick rounds up; 1.2 seconds are 72 ticks.
        for (int i = 0; i < seconds * 60; i++) game.Tick();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_photo_is_taken_by_a_tap_at_once_or_by_the_timer_after_three_seconds(bool tap)
    {
        string dir = Directory.CreateTempSubdirectory("torvane-snap").FullName;
        try
        {
            using var game = new HeadlessGame(dir, 4, seed: 1, levelTable: "Default");
            // The level appears only after some ticks, so the loop waits for it, ten at most.
            for (int i = 0; i < 10 && game.Main.level == null; i++) game.Tick();
            var snap = game.Main.airSnapManager!;
            Assert.True(snap.isAirSnapLevel);
            // The hero's pull notification, as every frame of a pull raises it.
            game.Main.level!.Player!.IsPullingCallback!.Invoke();
            game.Main.level.Player.IsPullingCallback!.Invoke();
            Seconds(game, 1.2);
            Assert.True(snap.IsCountingDown);
            Assert.True(snap.SourceCamera!.GameObject.ActiveSelf);
            if (tap)
            {
                // The tap comes 2.2 seconds after the pull, well before the timer could fire.
                Seconds(game, 1.0);
                snap.Capture();
                Seconds(game, 0.2);
                Assert.True(snap.HasPhoto);
            }
            else
            {
                // No photo 3.7 seconds after the pull, but one by 4.4: the three seconds run from
                // the start of the countdown, which comes about a second after the pull.
                Seconds(game, 2.5);
                Assert.False(snap.HasPhoto);
                Seconds(game, 0.7);
                Assert.True(snap.HasPhoto);
            }
            Assert.False(snap.IsCountingDown);
            // The photo camera outlives the countdown for a moment, so its switching off is
            // checked only after a further wait.
            Seconds(game, 1.5);
            Assert.False(snap.SourceCamera.GameObject.ActiveSelf);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Autoplaying_in_order_stores_a_jpeg_on_each_scheduled_level_newest_first()
    {
        string dir = Directory.CreateTempSubdirectory("torvane-snaps").FullName;
        try
        {
            var photos = new Dictionary<int, string?>();
            LevelSequence.Run(dir, new PlayOptions { Level = 3, Autoplay = true, Seconds = 60 }, lastLevel: 7, l => photos[l.Run.Level] = l.Run.Photo);
            // The driver offers the first photo on level 4, then every third level.
            Assert.Equal("airsnap_Level04.jpg", photos[4]);
            Assert.Equal("airsnap_Level07.jpg", photos[7]);
            // Levels without a photo still have an entry, with null; a level that was not played
            // would make the indexer throw.
            Assert.All(new[] { 3, 5, 6 }, n => Assert.Null(photos[n]));
            foreach (var file in new[] { photos[4]!, photos[7]! })
            {
                var image = AirSnapImages.DecodeRgba(File.ReadAllBytes(Path.Combine(dir, SaveManager.AirSnapFolderName, file)))!;
                Assert.Equal((480, 640), (image.Width, image.Height));
            }
            string record = File.ReadAllText(Path.Combine(dir, SaveManager.UserDataFileName));
            Assert.True(record.IndexOf("airsnap_Level07", StringComparison.Ordinal) < record.IndexOf("airsnap_Level04", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Both kinds of slash separate folders and only the last part is kept, so "levels\..\evil"
    /// gives "evil" and the folder steps never reach the file name.
    /// </summary>
    [Theory]
    [InlineData("levels/Level04", "airsnap_Level04.jpg")]
    [InlineData("Level04", "airsnap_Level04.jpg")]
    [InlineData("levels\\..\\evil", "airsnap_evil.jpg")]
    public void The_file_name_is_the_level_templates_own_name(string levelName, string expected) =>
        Assert.Equal(expected, AirSnapManager.FileNameFor(levelName));
}
