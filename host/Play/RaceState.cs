using System.Globalization;
using System.Text;

namespace Torvane.Host.Play;

/// <summary>What a run reports about a race level: each bot's progress, finish and body, and the hero's place.</summary>
public sealed record RaceState(IReadOnlyList<RaceState.Bot> Bots, int HeroRank)
{
    /// <summary>One bot: progress 0..1 from the hero's start to the goal, its finish (time in seconds, -1 while racing) and its lost limb groups.</summary>
    public sealed record Bot(string Name, float Progress, bool Finished, float FinishTime, string Gun, IReadOnlyList<string> BrokenGroups);

    /// <summary>The race of a level, or null when it holds no bots.</summary>
    public static RaceState? Of(Level? level)
    {
        if (level == null || level.AIBots.Count == 0) return null;
        var race = level.Main?.raceManager;
        var bots = new List<Bot>();
        for (int i = 0; i < level.AIBots.Count; i++)
        {
            var bot = level.AIBots[i];
            float progress = race != null ? race.ProgressOf(bot.ChestBone) : 0f;
            bots.Add(new Bot(bot.GameObject.Name, Math.Clamp(progress, 0f, 1f), bot.isFinished, bot.FinishTime, bot.GunName,
                BodyState.Of(bot.BreakableBot).BrokenGroups));
        }
        return new RaceState(bots, race?.Standing() ?? 1);
    }

    /// <summary>The fields the run's JSON line gains: ,"bots":[...],"race_rank":N.</summary>
    public string JsonFields()
    {
        var sb = new StringBuilder(",\"bots\":[");
        for (int i = 0; i < Bots.Count; i++)
        {
            var b = Bots[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"name\":{System.Text.Json.JsonSerializer.Serialize(b.Name)},\"progress\":{b.Progress:0.###},\"finished\":{(b.Finished ? "true" : "false")},\"finish_time\":{b.FinishTime:0.##},\"gun\":{System.Text.Json.JsonSerializer.Serialize(b.Gun)},\"broken_groups\":{BodyState.JsonList(b.BrokenGroups)}}}");
        }
        sb.Append(CultureInfo.InvariantCulture, $"],\"race_rank\":{HeroRank}");
        return sb.ToString();
    }
}
