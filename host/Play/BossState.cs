using System.Globalization;
using System.Text;

namespace Torvane.Host.Play;

/// <summary>
/// What a run reports about a level's breakables and boss: what broke by kind, what the opened capsules gave, and on
/// a boss level the fight (hits, weak points left, the head off).
/// </summary>
public sealed record BossState(string? BossName, int Hits, int WeakPointsLeft, bool Defeated, IReadOnlyDictionary<string, int> BrokenObjects,
    IReadOnlyList<string> Capsules)
{
    /// <summary>The statue's lasers touching the hero and its arm strikes (none for other bosses).</summary>
    public (int LaserTouches, int Strikes)? StatueHarm { get; init; }

    /// <summary>Reads the level now; no level means nothing broken and no boss.</summary>
    public static BossState Of(Level? level)
    {
        var broken = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var capsules = new List<string>();
        if (level == null) return new BossState(null, 0, 0, false, broken, capsules);
        var tally = level.GameObject.GetComponentInChildren<BrokenObjects>(true);
        if (tally != null)
            foreach (var (kind, n) in tally.Counts) broken[kind] = n;
        foreach (var c in level.GameObject.GetComponentsInChildren<Capsule>(true))
            if (c.Reward is { } reward) capsules.Add(reward.ToString());
        var manager = level.GameObject.GetComponentInChildren<StatueBossManager>(true);
        if (manager != null)
            return new BossState(manager.statueBoss?.GameObject.Name ?? "StatueBoss", manager.BossHitTimes, manager.WeakPointsLeft, manager.IsDefeated, broken, capsules)
            {
                StatueHarm = manager.statueBoss is { } statue ? (statue.LaserTouches, statue.Strikes) : null,
            };
        var zombie = level.GameObject.GetComponentInChildren<ZombieBossManager>(true);
        if (zombie != null) return new BossState("ZombieBoss", zombie.BossHitTimes, zombie.WeakPointsLeft, zombie.IsDefeated, broken, capsules);
        return new BossState(null, 0, 0, false, broken, capsules);
    }

    /// <summary>The fields the run's JSON line gains: ,"broken_objects":{...},"capsules":[...] and on a boss level ,"boss":{...}.</summary>
    public string JsonFields()
    {
        var sb = new StringBuilder(",\"broken_objects\":{");
        bool first = true;
        foreach (var (kind, n) in BrokenObjects)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(kind).Append("\":").Append(n.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("},\"capsules\":[");
        for (int i = 0; i < Capsules.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(System.Text.Json.JsonSerializer.Serialize(Capsules[i]));
        }
        sb.Append(']');
        if (BossName != null)
            sb.Append(CultureInfo.InvariantCulture,
                $",\"boss\":{{\"name\":{System.Text.Json.JsonSerializer.Serialize(BossName)},\"hits\":{Hits},\"weak_points_left\":{WeakPointsLeft},\"defeated\":{(Defeated ? "true" : "false")}{(StatueHarm is { } harm ? $",\"laser_touches\":{harm.LaserTouches},\"strikes\":{harm.Strikes}" : "")}}}");
        return sb.ToString();
    }
}
