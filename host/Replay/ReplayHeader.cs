using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Torvane.Engine.Input;

namespace Torvane.Host.Replay;

/// <summary>A replay file that cannot be read or played: the file and why, in one line.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// What a replay file says about its run, in comment lines above its pointer events: how to start the same run again
/// (seed, level table, level, screen size, gun) and what it was played on (game version, content hash), with how it
/// ended. Every line stays within a pointer script's line length.
/// </summary>
public sealed record ReplayHeader
{
    public const string Magic = "# torvane replay 1";

    public int Seed { get; init; } = 1;
    /// <summary>The level table played; null when it was the one the A/B tests drew.</summary>
    public string? LevelTable { get; init; } = "Default";
    public int Level { get; init; } = 1;
    public string LevelName { get; init; } = "";
    public string Version { get; init; } = "";
    public string ContentHash { get; init; } = "";
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public double Seconds { get; init; } = 90;
    public string Gun { get; init; } = "";
    public bool Cleared { get; init; }
    /// <summary>Seconds on the player's clock until the level ended (or the run stopped).</summary>
    public double SimSeconds { get; init; }
    /// <summary>Presses the autoplayer aimed at a hook point, when it played the run.</summary>
    public int HitPresses { get; init; }
    /// <summary>Seconds from the level's appearance to its end.</summary>
    public double LevelSeconds { get; init; }
    /// <summary>The scene's random state as the level started loading; a replay starts its level from the same one.</summary>
    public UInt128? Random { get; init; }
    /// <summary>The hero's root body at the end of the run; a replay that ends elsewhere is not the same run.</summary>
    public Vector3? EndPosition { get; init; }
    public Vector3? EndVelocity { get; init; }

    /// <summary>The header as comment lines.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        void Field(string key, FormattableString value) => sb.Append("# ").Append(key).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field("seed", $"{Seed}");
        Field("table", $"{LevelTable ?? "ab"}");
        Field("level", $"{Level}");
        Field("level_name", $"{LevelName}");
        Field("version", $"{Version}");
        Field("content", $"{ContentHash}");
        Field("size", $"{ScreenWidth}x{ScreenHeight}");
        Field("seconds", $"{Seconds:R}");
        Field("gun", $"{Gun}");
        Field("cleared", $"{(Cleared ? "true" : "false")}");
        Field("sim_seconds", $"{SimSeconds:R}");
        Field("hit_presses", $"{HitPresses}");
        Field("level_seconds", $"{LevelSeconds:R}");
        if (Random is { } r) Field("random", $"{r:x32}");
        if (EndPosition is { } p && EndVelocity is { } v) Field("end", $"{p.X:R} {p.Y:R} {p.Z:R} {v.X:R} {v.Y:R} {v.Z:R}");
        return sb.ToString();
    }

    /// <summary>Reads the header from a replay file's text; <paramref name="source"/> names the file in errors.</summary>
    public static ReplayHeader Parse(string text, string source)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        bool magic = false;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (!line.StartsWith('#')) continue;
            if (line == Magic) { magic = true; continue; }
            string body = line[1..].Trim();
            int space = body.IndexOf(' ', StringComparison.Ordinal);
            string key = space < 0 ? body : body[..space];
            if (!fields.ContainsKey(key)) fields[key] = space < 0 ? "" : body[(space + 1)..].Trim();
        }
        if (!magic) throw new ReplayException($"{source}: not a replay (its first line is not \"{Magic}\")");
        string Get(string key) => fields.TryGetValue(key, out var v) ? v : throw new ReplayException($"{source}: the header has no \"{key}\" line");
        int Int(string key) => int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ReplayException($"{source}: \"{key}\" is not a whole number");
        double Num(string key) => double.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : throw new ReplayException($"{source}: \"{key}\" is not a number");
        var size = Get("size").Split('x');
        if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out int h) || w <= 0 || h <= 0)
            throw new ReplayException($"{source}: \"size\" is not WIDTHxHEIGHT");
        string table = Get("table");
        UInt128? random = null;
        if (fields.TryGetValue("random", out var rs))
            random = UInt128.TryParse(rs, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rv) ? rv : throw new ReplayException($"{source}: \"random\" is not 32 hex digits");
        Vector3? endPosition = null, endVelocity = null;
        if (fields.TryGetValue("end", out var es))
        {
            var n = es.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var f = new float[6];
            if (n.Length != 6 || n.Where((x, i) => !float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out f[i])).Any())
                throw new ReplayException($"{source}: \"end\" is not six numbers");
            endPosition = new Vector3(f[0], f[1], f[2]);
            endVelocity = new Vector3(f[3], f[4], f[5]);
        }
        return new ReplayHeader
        {
            Seed = Int("seed"),
            LevelTable = table == "ab" ? null : table,
            Level = Int("level"),
            LevelName = Get("level_name"),
            Version = Get("version"),
            ContentHash = Get("content"),
            ScreenWidth = w,
            ScreenHeight = h,
            Seconds = Num("seconds"),
            Gun = Get("gun"),
            Cleared = Get("cleared") == "true",
            SimSeconds = Num("sim_seconds"),
            HitPresses = fields.ContainsKey("hit_presses") ? Int("hit_presses") : 0,
            LevelSeconds = fields.ContainsKey("level_seconds") ? Num("level_seconds") : 0,
            Random = random,
            EndPosition = endPosition,
            EndVelocity = endVelocity,
        };
    }

    /// <summary>
    /// Null when a replay's end equals this header's recorded end (or the header has none), else one line saying
    /// where each ended.
    /// </summary>
    public string? EndMismatch(Vector3 position, Vector3 velocity)
    {
        if (EndPosition is not { } p || EndVelocity is not { } v) return null;
        if (Same(p, position) && Same(v, velocity)) return null;
        return string.Create(CultureInfo.InvariantCulture, $"the replay's hero ends at ({position.X:R}, {position.Y:R}, {position.Z:R}) moving ({velocity.X:R}, {velocity.Y:R}, {velocity.Z:R}); the recorded run ended at ({p.X:R}, {p.Y:R}, {p.Z:R}) moving ({v.X:R}, {v.Y:R}, {v.Z:R})");
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The game's version, as replays name it.</summary>
    public static string GameVersion { get; } =
        typeof(Main).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Main).Assembly.GetName().Version?.ToString() ?? "0";

    private static readonly Dictionary<string, string> Hashes = new(StringComparer.Ordinal);

    /// <summary>
    /// A short hash of every file in the content folder (names and bytes): a replay plays only on the content it was
    /// recorded on, as a changed level or tuning number plays out differently.
    /// </summary>
    public static string ContentHashOf(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        lock (Hashes)
        {
            if (Hashes.TryGetValue(root, out var known)) return known;
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Rel: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Rel, StringComparer.Ordinal);
            foreach (var (rel, full) in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
                sha.AppendData(File.ReadAllBytes(full));
            }
            string hash = Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
            Hashes[root] = hash;
            return hash;
        }
    }
}

/// <summary>A replay file read back: its header and its pointer events (none when the finger never touched).</summary>
public sealed record ReplayFile(string Path, ReplayHeader Header, PointerScript? Script)
{
    /// <summary>Reads a replay file; a missing, unreadable or malformed one throws <see cref="ReplayException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"{path}: cannot read the replay: {e.Message}");
        }
        var header = ReplayHeader.Parse(text, path);
        bool hasEvents = text.Split('\n').Any(l => l.Split('#')[0].Trim().Length > 0);
        PointerScript? script;
        try { script = hasEvents ? PointerScript.Parse(text, path) : null; }
        catch (PointerScriptException e) { throw new ReplayException(e.Message); }
        return new ReplayFile(path, header, script);
    }

    /// <summary>
    /// Null when the replay was recorded on the content in <paramref name="contentRoot"/>, else the one line that says
    /// it was not.
    /// </summary>
    public string? ContentMismatch(string contentRoot)
    {
        string ours = ReplayHeader.ContentHashOf(contentRoot);
        return ours == Header.ContentHash ? null
            : $"{Path}: recorded on other content (hash {Header.ContentHash}, version {Header.Version}; this game has {ours}, version {ReplayHeader.GameVersion}): not played";
    }
}
