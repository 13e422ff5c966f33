/*
 * Turns JSON values into typed fields for templates and standalone records. The base reader offers
 * each value to TryReadSpecial, which handles number limits, object and component references,
 * inline materials and resource paths, and returns false to leave the rest to the ordinary rules.
 * References go through ResolveObject, which splits the text, finds the object under the scope and
 * then picks a component on it. RecordLoader runs the same reader without a scope, so a record can
 * name assets but not objects. Failures are raised with a key path, which RecordLoader turns into
 * a ContentException naming the file.
 */
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// Reads field values of templates and content records: the plain record rules plus references to objects and
/// components of the template being built (by path), to templates and to assets (by resource path).
/// </summary>
internal sealed class ContentValueReader : JsonValueReader
{
    private readonly Resources _resources;
    /// <summary>
    /// Root that object paths start from; when null, any non-null object reference is an error.
    /// </summary>
    private readonly GameObject? _scope;

    /// <summary>Reads against a resource folder; object paths resolve under <paramref name="scope"/> (none for records).</summary>
    public ContentValueReader(Resources resources, GameObject? scope)
    {
        _resources = resources;
        _scope = scope;
    }

    /// <summary>The data members of a type; a component's own members only (not the engine's base classes).</summary>
    public static RecordMember[] Members(Type type) =>
        typeof(Component).IsAssignableFrom(type) ? RecordMembers.Of(type, typeof(Behaviour).IsAssignableFrom(type) ? typeof(Behaviour) : typeof(Component)) : RecordMembers.Of(type);

    /// <summary>
    /// ObjectCloner walks the same Members set, so changing it alters both what content can set and
    /// what a clone copies.
    /// </summary>
    protected override RecordMember[] MembersOf(Type type) => Members(type);

    /// <summary>
    /// Assets are shared between objects, so writing keys into one already held by a field would
    /// change it for its other users.
    /// </summary>
    protected override bool CanMergeInto(object existing) => existing is not IAsset;

    protected override bool TryReadSpecial(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if ((type == typeof(float) || type == typeof(double)) && e.ValueKind == JsonValueKind.Number)
        {
            // A number too large for its field would become infinity; infinity is written as the text "Infinity".
            double d = e.GetDouble();
            // The float cast is tested separately: 1e39 is finite as a double but becomes infinity
            // as a float.
            if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d)))
                throw Error(path, $"{e.GetRawText()} is too large for {(type == typeof(float) ? "a float" : "a double")} (write \"Infinity\" for no limit)");
            // The cast to object keeps a float boxed as a float; without it both branches would
            // widen to double.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if ((type == typeof(float) || type == typeof(double)) && e.ValueKind == JsonValueKind.String && e.GetString() == "NaN")
            throw Error(path, "NaN is not a number a content field can hold");
        bool isObjectRef = type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);
        if (isObjectRef)
        {
            // Null is a valid reference and leaves value at the null set above.
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) throw Error(path, "expected the path of an object (a text), got " + Kind(e));
            value = ResolveObject(e.GetString()!, type, path);
            return true;
        }
        // Only the inline object form is taken here; a material given as text falls through to the
        // resource path case below.
        if (type == typeof(Rendering.Material) && e.ValueKind == JsonValueKind.Object)
        {
            value = MaterialReader.Read(this, e, "Material", path);
            return true;
        }
        // Component types were handled above, so text for a remaining class or interface type is a
        // resource path. Strings, plain objects and collections are excluded because text there is
        // not a path.
        if (e.ValueKind == JsonValueKind.String && !type.IsValueType && type != typeof(string) && type != typeof(object)
            && !type.IsArray && ListElementType(type) == null && DictionaryValueType(type) == null)
        {
            string resourcePath = e.GetString()!;
            value = _resources.Load(resourcePath, type)
                ?? throw Error(path, $"no {(type == typeof(Template) ? "template" : type.Name + " resource")} \"{resourcePath}\" in the content folder");
            return true;
        }
        return false;
    }

    private object ResolveObject(string reference, Type type, string path)
    {
        if (_scope == null) throw Error(path, "object references can only be used inside templates");
        string objectPath = reference;
        string? componentSpec = null;
        // "Crate/Lid:Light[1]" splits into the path "Crate/Lid" and the spec "Light[1]"; ":Light"
        // leaves an empty path, meaning the scope object itself.
        int colon = reference.LastIndexOf(':');
        if (colon >= 0)
        {
            objectPath = reference[..colon];
            componentSpec = reference[(colon + 1)..];
        }
        var target = FindObject(_scope, objectPath)
            ?? throw Error(path, $"no object \"{objectPath}\" under \"{_scope.Name}\"");
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (componentSpec != null) throw Error(path, $"\"{reference}\" names a component but the field holds a {type.Name}");
            return type == typeof(GameObject) ? target : target.Transform;
        }
        // Without a spec, the field's own type is searched for and its first match is used.
        Type wanted = type;
        int index = 0;
        if (componentSpec != null)
        {
            if (!TryParseComponentSpec(componentSpec, out string typeName, out index))
                throw Error(path, $"\"{componentSpec}\" is not a component name (write \"Type\" or \"Type[1]\")");
            wanted = ComponentTypes.Resolve(typeName, out string? error) ?? throw Error(path, error!);
            // The named type may be more derived than the field's type, but not unrelated to it.
            if (!type.IsAssignableFrom(wanted)) throw Error(path, $"a {wanted.Name} does not fit a field of type {type.Name}");
        }
        return FindComponent(target, wanted, index)
            ?? throw Error(path, $"object \"{(objectPath.Length == 0 ? _scope.Name : objectPath)}\" has no {wanted.Name}{(index > 0 ? "[" + index + "]" : string.Empty)}");
    }

    /// <summary>The object at a path below a root ("" or "." is the root itself).</summary>
    public static GameObject? FindObject(GameObject root, string objectPath)
    {
        if (objectPath.Length == 0 || objectPath == ".") return root;
        return root.Transform.Find(objectPath)?.GameObject;
    }

    /// <summary>The index-th component of a type on an object.</summary>
    public static Component? FindComponent(GameObject target, Type type, int index)
    {
        int seen = 0;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            // Skipped components do not advance the count, while subclasses do: with Light,
            // Rigidbody, Light, index 1 for Light gives the third component.
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (seen++ == index) return c;
        }
        return null;
    }

    /// <summary>Parses "Type" or "Type[2]".</summary>
    public static bool TryParseComponentSpec(string spec, out string typeName, out int index)
    {
        index = 0;
        typeName = spec;
        int open = spec.IndexOf('[', StringComparison.Ordinal);
        if (open < 0) return spec.Length > 0;
        // "Light[2]" gives "Light" and 2; "Light[]", "Light[-1]" and "Light[2" are refused.
        if (!spec.EndsWith(']') || !int.TryParse(spec[(open + 1)..^1], out index) || index < 0) return false;
        typeName = spec[..open];
        return typeName.Length > 0;
    }
}

/// <summary>Loads plain records from "*.json" files into any class.</summary>
internal static class RecordLoader
{
    public static object Load(ResourceFile file, Type type)
    {
        try
        {
            using var doc = JsonRecord.Parse(file.ReadAllText());
            // An array root is let through only when the requested type is itself an array or
            // list.
            if (doc.RootElement.ValueKind != JsonValueKind.Object && !type.IsArray && JsonValueReader.ListElementType(type) == null)
                throw new JsonRecordException(string.Empty, "expected an object (" + type.Name + "), got " + JsonValueReader.Kind(doc.RootElement));
            return new ContentValueReader(file.Resources, null).Read(doc.RootElement, type, string.Empty)!;
        }
        catch (JsonRecordException e)
        {
            // An empty key path means the error concerns the whole document, so the field is left
            // out of the message. A ContentException from a nested load is not caught here and
            // keeps its own file name.
            throw new ContentException(file.RelativeFile, null, null, e.KeyPath.Length == 0 ? null : e.KeyPath, e.Reason, e);
        }
    }
}
