
/// <summary>A stored list of level template names in play order, at "LevelTables/LevelTable_" + table name.</summary>
public sealed class LevelTable
{
    /// <summary>Resource folder and prefix of the tables.</summary>
    public const string PathPrefix = "LevelTables/LevelTable_";

    public string[] levelNames = Array.Empty<string>();

    public string[] LevelNames => levelNames;

    /// <summary>The resource path of a table; a null or empty name means "Default".</summary>
    public static string PathOf(string? name) => PathPrefix + (string.IsNullOrEmpty(name) ? "Default" : name);

    /// <summary>Loads the named table from the resources, or null when there is none.</summary>
    public static LevelTable? Load(Resources resources, string? name) => resources.Load<LevelTable>(PathOf(name));
}
