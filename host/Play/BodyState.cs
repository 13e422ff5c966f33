namespace Torvane.Host.Play;

/// <summary>What a run reports about the hero's body: the limb groups that came off and whether it died.</summary>
public readonly record struct BodyState(IReadOnlyList<string> BrokenGroups, bool Dead)
{
    /// <summary>Names of the five limb groups in the body's own order.</summary>
    public static readonly string[] GroupNames = ["LeftArm", "RightArm", "Core", "LeftLeg", "RightLeg"];

    /// <summary>Reads the hero's body now; no hero means nothing broken and not dead.</summary>
    public static BodyState Of(Player? player) => Of(player?.BreakableBot);

    /// <summary>Reads a body now (the hero's or a bot's); no body means nothing broken and not dead.</summary>
    public static BodyState Of(BreakableBot? bot)
    {
        if (bot == null) return new BodyState([], false);
        var broken = new List<string>();
        var groups = bot.AllBodyParts;
        for (int i = 0; i < groups.Count; i++)
            if (bot.IsBodyPartBroken(groups[i])) broken.Add(GroupNames[i]);
        return new BodyState(broken, bot.isDead);
    }

    /// <summary>A JSON array of the names (group names need no escaping).</summary>
    public static string JsonList(IReadOnlyList<string>? names) =>
        names == null || names.Count == 0 ? "[]" : "[\"" + string.Join("\",\"", names) + "\"]";
}
