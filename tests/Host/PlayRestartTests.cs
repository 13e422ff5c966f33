/*
 * Plays level 1 with a scripted tap on its restart button and checks that the report says
 * restarted, not lost or cleared. A headless probe game runs first to find where the button lies,
 * and its screen fractions are written into the script for the real run. Both runs keep their
 * files in subfolders of one temporary folder, which Dispose deletes.
 */
using System.Globalization;
using Torvane.Engine.Input;
using Torvane.Engine.UI;
using Torvane.Host;
using Torvane.Host.Play;

namespace Torvane.Tests.Host;

/// <summary>The play report tells a restart the player tapped apart from a lost level.</summary>
public sealed class PlayRestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-restart-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_tap_on_restart_is_reported_as_restarted_not_lost()
    {
        var (x, y) = RestartButtonFractions();
        // The invariant culture keeps a decimal point in the fractions, whatever the machine's
        // regional settings.
        var script = PointerScript.Parse(string.Create(CultureInfo.InvariantCulture, $"0.5 press {x} {y}\n0.6 release {x} {y}\n"), "restart");

        var result = PlayRunner.Run(Path.Combine(_dir, "play"), new PlayOptions { Level = 1, Script = script, Seconds = 5 });

        Assert.True(result.Restarted, $"tapped at {x} {y}: {result.ToJson()}");
        Assert.False(result.Lost);
        Assert.False(result.Cleared);
        Assert.Null(result.Error);
        Assert.Contains("\"lost\":false,\"restarted\":true", result.ToJson(), StringComparison.Ordinal);
        // The release comes at 0.6 s of a 5 s run, so an end before 1.5 s points to the tap.
        Assert.True(result.GameSeconds < 1.5, $"the level ended at {result.GameSeconds} s, not at the tap");
    }

    /// <summary>The middle of the level's restart button, as fractions of the screen (from the left and the bottom).</summary>
    private (float X, float Y) RestartButtonFractions()
    {
        using var game = new HeadlessGame(Path.Combine(_dir, "probe"), 1, 1);
        for (int i = 0; i < 600 && !game.Host.LevelShown; i++) game.Tick();
        game.Tick();
        var button = game.Main.RestartButton ?? throw new InvalidOperationException("the level has no restart button");
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return ((rect.X + rect.Width / 2) / game.ScreenWidth, (rect.Y + rect.Height / 2) / game.ScreenHeight);
    }

    public void Dispose()
    {
        // A folder that was never created also ends up here, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
