using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Torvane.Engine.Audio;

namespace Torvane.Host;

/// <summary>
/// Decodes every sound of a content folder before the game starts: sounds otherwise load in the background the
/// first time they play, so a broken one would fail the run in the middle of a level. A folder is decoded once per
/// process, and again when one of its sound files changes (size or time).
/// </summary>
public static class SoundCheck
{
    private static readonly ConcurrentDictionary<string, (string Stamp, string? Fault)> Checked = new(StringComparer.Ordinal);

    /// <summary>The line of the first sound file of <paramref name="contentRoot"/> that does not decode, or null when all do.</summary>
    public static string? FirstFault(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var files = SoundFiles(contentRoot);
        var stamp = new StringBuilder();
        foreach (var f in files)
        {
            var info = new FileInfo(f);
            stamp.Append(CultureInfo.InvariantCulture, $"{f}|{info.Length}|{info.LastWriteTimeUtc.Ticks};");
        }
        string key = stamp.ToString();
        if (Checked.TryGetValue(contentRoot, out var known) && known.Stamp == key) return known.Fault;

        var resources = new Resources(contentRoot);
        GameBoot.RegisterAudioLoaders(resources);
        string? fault = null;
        foreach (var f in files)
        {
            string rel = Path.GetRelativePath(contentRoot, f).Replace('\\', '/');
            try { resources.Load<AudioClip>(rel[..rel.LastIndexOf('.')]); }
            catch (ContentException e)
            {
                fault = e.Message;
                break;
            }
        }
        Checked[contentRoot] = (key, fault);
        return fault;
    }

    private static List<string> SoundFiles(string root)
    {
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            foreach (var ext in AudioDecoder.Extensions)
                if (f.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).StartsWith('.')) files.Add(f);
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
