using Torvane.Host.Play;

namespace Torvane.Host.Replay;

/// <summary>Plays a replay file headless: the recorded run again, from its header's seed, table, level and screen.</summary>
public static class ReplayRunner
{
    /// <summary>
    /// The options that start the recorded run again. The replay itself is not stored: it would push a player's runs
    /// out of the kept ones.
    /// </summary>
    public static PlayOptions OptionsFor(ReplayFile replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var h = replay.Header;
        return new PlayOptions
        {
            Level = h.Level,
            Script = replay.Script,
            Seconds = h.Seconds,
            Seed = h.Seed,
            LevelTable = h.LevelTable,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
            Gun = h.Gun.Length > 0 ? h.Gun : null,
            StoreReplay = false,
            RandomAtLevel = h.Random,
        };
    }

    /// <summary>
    /// Plays the replay with its saves in <paramref name="dataDir"/> (a fresh folder plays it as recorded). The count of
    /// presses aimed at a hook point is the autoplayer's own reckoning, so it comes from the header.
    /// </summary>
    public static PlayResult Run(string dataDir, ReplayFile replay) =>
        PlayRunner.Run(dataDir, OptionsFor(replay)) with { HitPresses = replay.Header.HitPresses };
}
