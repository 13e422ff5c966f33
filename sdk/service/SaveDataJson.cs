using System.Text.Json;

namespace Quavex.HyperCasual;

/// <summary>The plain-record JSON form of the envelope and of game records stored in it: one member per public field, in order.</summary>
public static class SaveDataJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Serialize(SystemService.SaveData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>Parses the envelope; throws on text that is not a record of this shape.</summary>
    public static SystemService.SaveData? Parse(string text) => JsonSerializer.Deserialize<SystemService.SaveData>(text, Options);

    public static string SerializeRecord<T>(T data) => JsonSerializer.Serialize(data, Options);

    public static T? ParseRecord<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
