using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// A persistent key-value store of integers, floats and texts, kept in memory and written to "prefs.json" in the
/// data folder by <see cref="Save"/>. A key holds one kind at a time: reading it as another kind gives the default.
/// Writes are atomic (a temporary file is flushed to disk, then renamed over the old one); a damaged file is moved
/// aside as "prefs.json.corrupt-&lt;timestamp&gt;" with a warning and the store starts empty.
/// </summary>
public sealed class Preferences
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Opens the store in a folder, reading its file if there is one.</summary>
    public Preferences(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>Opens the store in the application's persistent data folder.</summary>
    public Preferences(DataPaths paths) : this(paths.PersistentDataPath)
    {
    }

    /// <summary>The folder that holds the store's file.</summary>
    public string Folder { get; }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _entries.Count;

    /// <summary>The integer under a key, or the default when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>Stores an integer under a key (written by the next <see cref="Save"/>).</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>The float under a key, or the default when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>Stores a float under a key (written by the next <see cref="Save"/>).</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>The text under a key, or the default when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    /// <summary>Stores a text under a key (written by the next <see cref="Save"/>); null is stored as an empty text.</summary>
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    /// <summary>Whether the key holds a value of any kind.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(Check(key));

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(Check(key))) IsDirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes every key to disk atomically if anything changed. Returns false, logging the error and keeping the
    /// changes for a later attempt, when the file cannot be written.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Encode());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences: could not write " + FilePath + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Every key, in no particular order (for tools and the debug menu).</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    private void Put(string key, Entry entry)
    {
        Check(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(entry)) return;
        _entries[key] = entry;
        IsDirty = true;
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void Load()
    {
        AtomicFile.DeleteStaleTemporaries(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            Decode(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _entries.Clear();
            string aside = AtomicFile.MoveAside(FilePath, "corrupt");
            Log.Warning($"Preferences: {FilePath} is damaged ({e.Message}); moved it to {Path.GetFileName(aside)} and started with no preferences.");
        }
    }

    private byte[] Encode()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, JsonRecord.WriterOptions(indented: true)))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"entries\" object");
        foreach (var p in entries.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{p.Name}\" is not an object");
            var entry = DecodeEntry(p.Name, p.Value);
            _entries[p.Name] = entry;
        }
    }

    private static Entry DecodeEntry(string key, JsonElement value)
    {
        if (value.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n))
            return new Entry(Kind.Int, n, 0f, null);
        if (value.TryGetProperty("float", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number) return new Entry(Kind.Float, 0, f.GetSingle(), null);
            if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float x))
                return new Entry(Kind.Float, 0, x, null);
        }
        if (value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
            return new Entry(Kind.String, 0, 0f, s.GetString());
        throw new FormatException($"entry \"{key}\" holds no int, float or string");
    }

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
