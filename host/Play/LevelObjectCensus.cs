using System.Globalization;
using System.Reflection;
using System.Text;

namespace Torvane.Host.Play;

/// <summary>
/// Counts the level-object components of a level template without playing it: the components in its tree, those of
/// the templates its level objects create (a spawner's fireball, a zip line's friction zone), and the cable segments
/// an older zip line builds between its points.
/// </summary>
public static class LevelObjectCensus
{
    /// <summary>Counts by type name for the level template at <paramref name="path"/>; throws <see cref="ContentException"/> when it cannot be loaded.</summary>
    public static SortedDictionary<string, int> Count(Resources resources, string path)
    {
        var template = resources.Load<Template>(path)
            ?? throw new ContentException(path, null, null, null, "no level template of that name in the content folder");
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        using var scene = new Scene { Resources = resources };
        // Made under a switched-off parent: nothing wakes, starts or simulates.
        var holder = scene.CreateObject("Census", active: false);
        CountTree(scene.Instantiate(template, holder.Transform), counts, scene, holder.Transform, 0);
        return counts;
    }

    private static void CountTree(GameObject root, SortedDictionary<string, int> counts, Scene scene, Transform holder, int depth)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
        {
            var type = c.GetType();
            if (!LevelObjectTypes.Contains(type)) continue;
            Add(counts, type.Name, 1);
            if (c is Zipline line) Add(counts, nameof(ZiplinePath), Math.Max(0, line.points.Count - 1));
            if (depth > 2) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType != typeof(Template) || field.GetValue(c) is not Template made) continue;
                CountTree(scene.Instantiate(made, holder), counts, scene, holder, depth + 1);
            }
        }
    }

    private static void Add(SortedDictionary<string, int> counts, string name, int n)
    {
        if (n <= 0) return;
        counts.TryGetValue(name, out int have);
        counts[name] = have + n;
    }

    /// <summary>One level's line: table, index from 1, name and the counts (or the error).</summary>
    public static string JsonLine(string table, int index, string name, SortedDictionary<string, int>? objects, string? error)
    {
        var sb = new StringBuilder();
        sb.Append("{\"table\":").Append(System.Text.Json.JsonSerializer.Serialize(table));
        sb.Append(",\"index\":").Append(index.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"name\":").Append(System.Text.Json.JsonSerializer.Serialize(name));
        if (error != null) return sb.Append(",\"error\":").Append(System.Text.Json.JsonSerializer.Serialize(error)).Append('}').ToString();
        sb.Append(",\"objects\":{");
        bool first = true;
        foreach (var (type, count) in objects!)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(type).Append("\":").Append(count.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append("}}").ToString();
    }
}
