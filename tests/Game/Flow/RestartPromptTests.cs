/*
 * Boots the whole game headless and simulates a finger to check when the restart prompt appears
 * and goes away, and how a level number beyond the table is reported. The prompt depends on the
 * hero lying still after a first press, so the test idles, presses, releases and then waits. The
 * log capture collects the warnings that the second test reads.
 */
using Torvane.Host;

namespace Torvane.Tests.Game.Flow;

/// <summary>The boot scene's restart prompt and the level-number warning, in the booted game.</summary>
public sealed class RestartPromptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-stuck-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public RestartPromptTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The capture ends first; a folder that can't be removed is ignored.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_hero_lying_still_makes_the_restart_button_pulse_until_the_next_press()
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1);
        var prompt = g.Scene.FindObjectOfType<RestartPrompt>();
        Assert.NotNull(prompt);
        for (int i = 0; i < 120; i++) g.Tick();
        Assert.False(prompt!.IsShown); // hanging frozen before the first press is not being stuck

        // One short press lets the hero drop to the ground in front of the start, where it lies.
        var low = new Vector2(g.ScreenWidth * 0.5f, g.ScreenHeight * 0.3f);
        g.SetFinger(true, low);
        for (int i = 0; i < 18; i++) g.Tick();
        g.SetFinger(false, low);
        // Waits at most 480 ticks and stops as soon as the prompt shows, so the exact delay is not
        // fixed here.
        for (int i = 0; i < 60 * 8 && !prompt.IsShown; i++) g.Tick();
        Assert.True(prompt.IsShown);
        Assert.True(prompt.label!.ActiveSelf);
        Assert.Equal(prompt.promptColor, prompt.button!.Color);

        g.SetFinger(true, low);
        // A single tick with the finger down must hide the label and undo the pulse's scaling.
        g.Tick();
        Assert.False(prompt.IsShown);
        Assert.False(prompt.label.ActiveSelf);
        Assert.Equal(Vector3.One, prompt.button.Transform.LocalScale);
    }

    [Fact]
    public void A_level_number_past_the_table_is_warned_about_once_naming_the_table_size()
    {
        using var g = new HeadlessGame(_dir, levelNumber: 99, seed: 1);
        for (int i = 0; i < 5; i++) g.Tick();
        int count = g.Main.levelNames.Length;
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.StartsWith("level 99 asked for", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        // Number 99 is index 98, wrapped by the table size and counted from 1 again: with 10
        // levels, 98 % 10 + 1 = 9.
        Assert.Contains($"has {count} levels: playing level {98 % count + 1}", warnings[0].Text, StringComparison.Ordinal);
    }
}
