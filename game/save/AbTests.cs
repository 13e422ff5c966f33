using Quavex.HyperCasual;

/// <summary>This game's A/B tests: the level table and the race display.</summary>
public sealed class AbTests : AbTestsBase
{
    public enum Test
    {
        LevelTable = 0,
        RaceUI = 1,
    }

    /// <summary>The drawn level table ("15ReorderRoom" or "16Race").</summary>
    public string? LevelTableName { get; private set; }

    /// <summary>The drawn race display variant ("OFF" or "ON").</summary>
    public string? RaceUIName { get; private set; }

    protected override void OnCreateEntries()
    {
        Set<Test>(nameof(Test.LevelTable), "15ReorderRoom", "16Race");
        Set<Test>(nameof(Test.RaceUI), "OFF", "ON");
    }

    public override void FetchAssigned(AbTestValueList values)
    {
        LevelTableName = Read(values, nameof(Test.LevelTable));
        RaceUIName = Read(values, nameof(Test.RaceUI));
    }

    private string? Read(AbTestValueList values, string prefix)
    {
        var entry = GetEntry(prefix);
        return entry == null ? null : values.GetTestGroupStringValue(entry);
    }
}
