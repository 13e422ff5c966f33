using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// A JSON text that could not be turned into a record: names the key path (for example
/// "UserAirSnaps.AirSnapDataList[2].LastModified") and the reason.
/// </summary>
public sealed class JsonRecordException : FormatException
{
    /// <summary>Creates the error for a key path ("" for the top level) and a reason.</summary>
    public JsonRecordException(string path, string reason, Exception? inner = null)
        : base((path.Length == 0 ? "(top level)" : path) + ": " + reason, inner)
    {
        KeyPath = path;
        Reason = reason;
    }

    /// <summary>The key path of the offending value; empty for the top level.</summary>
    public string KeyPath { get; }

    /// <summary>What is wrong with the value.</summary>
    public string Reason { get; }
}

/// <summary>
/// JSON for plain records: public fields and settable properties (and members marked <see cref="SerializedAttribute"/>)
/// in declaration order, lists, arrays, string-keyed dictionaries, nested records, enums by name, vectors and
/// quaternions as number arrays. Reading keeps the record's constructed value for every missing key and ignores
/// unknown keys; a value of the wrong kind raises <see cref="JsonRecordException"/> naming its key path.
/// </summary>
public static class JsonRecord
{
    /// <summary>Options for reading: comments and trailing commas are allowed.</summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Writes a record as JSON text; indented output uses two spaces and "\n" line ends.</summary>
    public static string Serialize(object record, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(indented)))
            new JsonValueWriter().Write(writer, record, record.GetType(), string.Empty, 0);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record of type <typeparamref name="T"/> from JSON text.</summary>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T))!;

    /// <summary>Reads a value of the given type from JSON text; the top-level value may be null only for reference types.</summary>
    public static object? Deserialize(string json, Type type)
    {
        using var doc = Parse(json);
        if (doc.RootElement.ValueKind == JsonValueKind.Null && !type.IsValueType)
            throw new JsonRecordException(string.Empty, "expected " + JsonValueReader.Describe(type) + ", got null");
        return new JsonValueReader().Read(doc.RootElement, type, string.Empty);
    }

    /// <summary>Reads a record, returning false (and the reason) instead of throwing when the text yields no record.</summary>
    public static bool TryDeserialize<T>(string? json, out T? record, out string? error)
    {
        record = default;
        error = null;
        if (json == null)
        {
            error = "no text";
            return false;
        }
        try
        {
            record = Deserialize<T>(json);
            return record != null;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Overwrites the members of an existing record with the keys present in the JSON object text.</summary>
    public static void Populate(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType)
            throw new ArgumentException("a struct cannot be populated in place; use Deserialize", nameof(target));
        using var doc = Parse(json);
        new JsonValueReader().PopulateObject(doc.RootElement, target, string.Empty);
    }

    /// <summary>Parses JSON text (comments and trailing commas allowed), turning syntax errors into <see cref="JsonRecordException"/>.</summary>
    internal static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json)) throw new JsonRecordException(string.Empty, "the text is empty");
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new JsonRecordException(string.Empty, SyntaxError(e), e);
        }
    }

    /// <summary>Describes a JSON syntax error by line and column (both from 1).</summary>
    internal static string SyntaxError(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message.TrimEnd()}";
    }

    internal static JsonWriterOptions WriterOptions(bool indented) => new()
    {
        Indented = indented,
        IndentCharacter = ' ',
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
