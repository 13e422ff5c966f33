using System.Numerics;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// A loaded template ("*.template.json"): an object tree with components and field values, instantiated with
/// <c>scene.Instantiate(template, ...)</c>. The template keeps a bound, never-active prototype of its tree, so its
/// components' authored values can be read without instancing it.
/// </summary>
public sealed class Template : IAsset
{
    /// <summary>
    /// The key at the top of a file written by a generator: it names the script to edit and run instead of the file.
    /// Templates, records and materials accept it and ignore it.
    /// </summary>
    public const string GeneratedKey = "$generated";

    internal Template(Resources resources, string path, string file, ObjectEntry entry)
    {
        Resources = resources;
        Path = path;
        File = file;
        Entry = entry;
    }

    /// <summary>The template's resource path ("templates/Crate").</summary>
    public string Path { get; }

    /// <summary>The template's file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>The root object's name (instances carry it too).</summary>
    public string Name => Prototype.Name;

    /// <summary>Whether instances start active.</summary>
    public bool RootActive { get; internal set; } = true;

    internal ObjectEntry Entry { get; }

    internal Resources Resources { get; }

    internal GameObject Prototype { get; set; } = null!; // null while the template is being built

    /// <summary>The root's first component of type T, with its authored values (read it, never change it).</summary>
    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    /// <summary>The first component of type T in the tree, with its authored values (read it, never change it).</summary>
    public T? GetComponentInChildren<T>() where T : class => Prototype.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>Every component of type T in the tree, with its authored values, added to the list (read them, never change them).</summary>
    public void GetComponentsInChildren<T>(List<T> result) where T : class => Prototype.GetComponentsInChildren(result, includeInactive: true);

    /// <inheritdoc/>
    public override string ToString() => "Template(" + Path + ")";
}

/// <summary>An object entry of a template file, checked for shape when the file is read.</summary>
internal sealed class ObjectEntry
{
    public required string DisplayName { get; init; }
    public string? Name { get; init; }
    public string? TemplatePath { get; init; }
    public ObjectProps Props { get; init; } = new();
    public List<ComponentEntry> Components { get; } = new();
    public List<ObjectEntry> Children { get; } = new();
    public List<OverrideEntry> Overrides { get; } = new();
}

/// <summary>An object's own keys; null means "not given".</summary>
internal sealed class ObjectProps
{
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
}

/// <summary>A component with its field values (kept as parsed JSON until the tree is bound).</summary>
internal sealed class ComponentEntry
{
    public required Type Type { get; init; }
    public bool? Enabled { get; set; }
    public List<(string Field, JsonElement Value)> Fields { get; } = new();
}

/// <summary>One "overrides" key: an object (path) and optionally one of its components.</summary>
internal sealed class OverrideEntry
{
    public required string Key { get; init; }
    public required string ObjectPath { get; init; }
    public Type? ComponentType { get; init; }
    public int ComponentIndex { get; init; }
    public ComponentEntry? Component { get; init; }
    public ObjectProps? Props { get; init; }
}
