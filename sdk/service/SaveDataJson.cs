namespace Quavex.HyperCasual;

/// <summary>The plain-record JSON form of the envelope and of game records stored in it: one member per public field, in order.</summary>
public static class SaveDataJson
{
    public static string Serialize(SystemService.SaveData data) => JsonRecord.Serialize(data);

    /// <summary>Parses the envelope; throws <see cref="FormatException"/> on text that is not a record of this shape.</summary>
    public static SystemService.SaveData? Parse(string text) => JsonRecord.Deserialize<SystemService.SaveData>(text);

    public static string SerializeRecord<T>(T data) => JsonRecord.Serialize(data!);

    public static T? ParseRecord<T>(string text) => JsonRecord.Deserialize<T>(text);
}
