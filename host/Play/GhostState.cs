using System.Globalization;
using Torvane.Host.Replay;

namespace Torvane.Host.Play;

/// <summary>
/// The ghost beside a run: the best run it played, how far it got (seconds of its level and the share of the best
/// run's length), whether its level ended, and whether it ended where the best run was recorded ending.
/// </summary>
public sealed record GhostState(string Replay, double Seconds, double Progress, bool Ended, bool Cleared, bool EndMatches)
{
    /// <summary>The ghost's state, or null when none played.</summary>
    public static GhostState? Of(GhostRun? ghost)
    {
        if (ghost?.Driver is not { } d) return null;
        var h = d.Replay.Header;
        double progress = h.LevelSeconds > 0 ? Math.Min(1, d.LevelSeconds / h.LevelSeconds) : 0;
        bool matches = d.Ended && h.EndMismatch(d.EndPosition, d.EndVelocity) == null;
        return new GhostState(Path.GetFileName(d.Replay.Path), d.LevelSeconds, progress, d.Ended, d.Cleared, matches);
    }

    /// <summary>The field the run's JSON line gains: ,"ghost":{...}.</summary>
    public string JsonFields() => string.Create(CultureInfo.InvariantCulture,
        $",\"ghost\":{{\"replay\":{System.Text.Json.JsonSerializer.Serialize(Replay)},\"seconds\":{Seconds:0.###},\"progress\":{Progress:0.###},\"ended\":{(Ended ? "true" : "false")},\"cleared\":{(Cleared ? "true" : "false")},\"end_matches\":{(EndMatches ? "true" : "false")}}}");
}
