using System.Globalization;

namespace Torvane.Host.Play;

/// <summary>What the level progress header showed when the level appeared: shown or not, its steps and how many were filled.</summary>
public sealed record HeaderState(bool Shown, int Steps, int Filled, int NextBossIndex)
{
    /// <summary>The header at a level's start (before the first pull), or null when the game has none.</summary>
    public static HeaderState? Of(Main main)
    {
        var m = main.levelDisplayManager;
        if (m == null || m.currentHeader == null) return null;
        bool shown = m.isHeaderDisplayed;
        int index = m.currentLevelIndex;
        return new HeaderState(shown, m.currentHeader.FillCount, shown ? m.FillStep(index) : 0, m.nextBossLevelIndex);
    }

    /// <summary>The field the run's JSON line gains: ,"header":{...}.</summary>
    public string JsonFields() => string.Create(CultureInfo.InvariantCulture,
        $",\"header\":{{\"shown\":{(Shown ? "true" : "false")},\"steps\":{Steps},\"filled\":{Filled},\"next_boss_index\":{NextBossIndex}}}");
}
