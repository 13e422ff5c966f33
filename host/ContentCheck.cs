using System.Text;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;

namespace Torvane.Host;

/// <summary>
/// Checks everything the game loads from a content folder: the files it cannot start without, every template,
/// material and sound, the settings records (with their value ranges), the level tables against the level
/// templates, the shaders, and that every other JSON file parses. Each error is one line naming the file, said
/// once however many files use the broken one; a folder with nothing in it is an error too.
/// </summary>
public static class ContentCheck
{
    /// <summary>Files the game cannot start without, relative to the content folder.</summary>
    public static readonly string[] RequiredFiles =
    [
        GameLayers.FileName,
        GameBoot.SettingsPath + ".json",
        GameBoot.TemplatePath + ".template.json",
        LevelTable.PathPrefix + "Default.json",
    ];

    /// <summary>Checks a content folder: how many files were looked at, and each distinct error line.</summary>
    public static (int Checked, IReadOnlyList<string> Errors) Check(string root)
    {
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Report(string line)
        {
                // A broken file fails every file that uses it with the same line; it is said once.
            if (seen.Add(line)) errors.Add(line);
        }

        var resources = new Resources(root);
        GameBoot.RegisterBuiltinMeshes(resources);
        GameBoot.RegisterAudioLoaders(resources);
        foreach (var rel in RequiredFiles)
            if (rel != GameLayers.FileName && !File.Exists(Path.Combine(root, rel))) Report($"{rel}: missing; the game cannot start without it");
        try
        {
            GameLayers.Load(resources);
        }
        catch (ContentException e)
        {
            Report(e.Message);
        }

        int checkedCount = 0;
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            string name = Path.GetFileName(rel);
            int dot = name.IndexOf('.', StringComparison.Ordinal);
            if (name.StartsWith('.') || dot <= 0) continue;
            string path = rel[..(rel.Length - name.Length + dot)];
            string ext = name[dot..].ToLowerInvariant();
            try
            {
                switch (ext)
                {
                    case ".template.json": resources.Load<Template>(path); break;
                    case ".material.json": resources.Load<Material>(path); break;
                    case ".wav" or ".ogg": resources.Load<AudioClip>(path); break;
                    case ".vs" or ".fs": CheckShader(rel, full, Report); break;
                    case ".json": CheckRecord(resources, root, rel, path, full, Report); break;
                    default: continue;
                }
                checkedCount++;
            }
            catch (ContentException e)
            {
                checkedCount++;
                Report(e.Message);
            }
            catch (System.Text.Json.JsonException e)
            {
                checkedCount++;
                Report($"{rel}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
            {
                checkedCount++;
                Report($"{rel}: cannot be read: {e.Message}");
            }
        }
        if (checkedCount == 0) Report($"{root}: no content files at all; nothing to play");
        return (checkedCount, errors);
    }

    /// <summary>Settings records are read into their own types (so types and ranges are checked); any other JSON file must parse.</summary>
    private static void CheckRecord(Resources resources, string root, string rel, string path, string full, Action<string> report)
    {
        if (path == GameBoot.SettingsPath) resources.Load<GameBoot.Settings>(path);
        else if (path == EndlessSettings.Path) resources.Load<EndlessSettings>(path);
        else if (path.StartsWith(LevelTable.PathPrefix, StringComparison.Ordinal)) CheckLevelTable(resources, root, rel, path, report);
        else
        {
            using (System.Text.Json.JsonDocument.Parse(File.ReadAllText(full), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })) { }
        }
    }

    /// <summary>A level table must name at least one level, and every name must be a level template in the folder.</summary>
    private static void CheckLevelTable(Resources resources, string root, string rel, string path, Action<string> report)
    {
        var table = resources.Load<LevelTable>(path)!;
        if (table.levelNames.Length == 0)
        {
            report($"{rel}: field \"levelNames\": the table names no level");
            return;
        }
        for (int i = 0; i < table.levelNames.Length; i++)
        {
            string level = table.levelNames[i] ?? "";
            if (level.Length == 0 || !File.Exists(Path.Combine(root, level + ".template.json")))
                report($"{rel}: field \"levelNames[{i}]\": no level template \"{level}\" in the content folder");
        }
    }

    /// <summary>
    /// A shader is compiled only where a window exists; here it must be readable text with a main function and
    /// balanced braces, which catches empty, truncated and binary files.
    /// </summary>
    private static void CheckShader(string rel, string full, Action<string> report)
    {
        var bytes = File.ReadAllBytes(full);
        if (bytes.Length == 0) { report($"{rel}: the shader is empty"); return; }
        if (Array.IndexOf(bytes, (byte)0) >= 0) { report($"{rel}: the shader is not text (it holds NUL bytes)"); return; }
        string text = new UTF8Encoding(false, true).GetString(bytes);
        if (!text.Contains("void main", StringComparison.Ordinal)) report($"{rel}: the shader has no \"void main\"");
        int depth = 0;
        foreach (char c in text)
        {
            if (c == '{') depth++;
            else if (c == '}' && --depth < 0) break;
        }
        if (depth != 0) report($"{rel}: the shader's braces do not match (the file may be cut short)");
    }
}
