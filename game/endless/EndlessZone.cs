using Torvane.Engine.UI;

/// <summary>
/// One zone of the endless course: the chunk templates used from its <see cref="UnlockDistance"/> on. Element 0 of
/// <see cref="LevelChunks"/> is the zone's entry chunk, used for the opening of a run and after a zone change.
/// </summary>
public sealed class EndlessZone
{
    public string Id = "";
    public string Name = "";
    public int UnlockDistance;
    [NotSerialized] public bool isUnlocked;
    public Sprite? UnlockedBG;
    public Sprite? LockedBG;
    public List<Template> LevelChunks = new();
}

/// <summary>A body skin given at an endless distance (shown on the roadmap); rewards do not change the course.</summary>
public sealed class EndlessReward
{
    public string Id = "";
    public string Name = "";
    public int UnlockDistance;
    [NotSerialized] public bool isUnlocked;
    [NotSerialized] public bool isClaimed;
    public Sprite? BG;
    public Sprite? RewardSprite;
}

/// <summary>The endless mode's authored lists and values: zones, rewards, the version and the HUD's colours.</summary>
public sealed class EndlessSettings
{
    /// <summary>Resource path of the record.</summary>
    public const string Path = "endless/EndlessSettings";

    /// <summary>The endless version the game plays: "V2" turns zones (and the roadmap) on.</summary>
    public string EndlessVersion = "V1";
    public EndlessZone ZoneV1 = new();
    public List<EndlessZone> Zones = new();
    public List<EndlessReward> Rewards = new();
    public Color TimerNormalColor = new(0.3f, 0.85f, 0.4f);
    public Color TimerLowColor = new(0.95f, 0.3f, 0.25f);
    public string LockedClip = "";
    public string UnlockedClip = "";
    public string HighlightDistanceClip = "";
    public string BestDistanceClip = "";
}
