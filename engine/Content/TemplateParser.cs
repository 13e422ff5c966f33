/*
 * Turns the JSON text of a template into a tree of ObjectEntry records without creating scene
 * objects. Parse opens the document and hands its root to ParseObject, which recurses through
 * "children" and passes the rest to ParseProps, ParseComponent and ParseOverride. The last two
 * share AddField, which checks field names against the component type but leaves the values as
 * JSON for TemplateBuilder to convert. Problems are thrown as ContentException, built by Error
 * with the file and the object path reached so far.
 */
using System.Numerics;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>Reads a template file into object entries, checking every key, type name and field name.</summary>
internal sealed class TemplateParser
{
    private static readonly string[] ObjectKeys =
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "parent", "overrides" };

    // The top of a file may also say which generator wrote it (read by people, ignored here).
    private static readonly string[] RootKeys = [.. ObjectKeys, Template.GeneratedKey];

    /// <summary>
    /// Keys allowed in an override that targets an object. Components, children and nested
    /// templates are refused there, so such an override can only change plain properties.
    /// </summary>
    private static readonly string[] PropKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    private readonly string _file;

    private TemplateParser(string file) => _file = file;

    /// <summary>Parses a whole file; the root's default name is the last part of its resource path.</summary>
    public static ObjectEntry Parse(string file, string resourcePath, string text)
    {
        var parser = new TemplateParser(file);
        JsonDocument doc;
        try
        {
            doc = JsonRecord.Parse(text);
        }
        catch (JsonRecordException e)
        {
            throw new ContentException(file, null, null, null, e.Reason, e);
        }
        // The document is disposed once the tree is returned, so JSON values kept in entries must
        // be clones; see AddField.
        using (doc)
        {
            // "props/crate" gives "crate". Without a slash LastIndexOf returns -1, the slice
            // starts at 0 and the whole path is used.
            string defaultName = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
            return parser.ParseObject(doc.RootElement, null, defaultName, isRoot: true);
        }
    }

    private ObjectEntry ParseObject(JsonElement e, string? parentPath, string defaultName, bool isRoot)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(parentPath, null, null, "an object entry must be a JSON object, got " + JsonValueReader.Kind(e));
        string? templatePath = null;
        string? name = null;
        // Read ahead of the key check in ParseProps because the name is part of the path shown in
        // later errors. A bad name is reported under the parent's path.
        if (e.TryGetProperty("name", out var nameValue)) name = ReadString(nameValue, parentPath, "name");
        // The two keys mean the same. The loop stores whichever is present, and finding
        // templatePath already set on the second turn means both were given.
        foreach (var key in new[] { "template", "parent" })
        {
            if (!e.TryGetProperty(key, out var t)) continue;
            if (templatePath != null) throw Error(parentPath, null, null, "an entry may have \"template\" or \"parent\", not both");
            templatePath = ReadString(t, parentPath, key);
            if (templatePath.Length == 0) throw Error(parentPath, null, key, "the template path is empty");
        }
        // For messages, an unnamed entry borrows the last part of its template path: a child of
        // "Level0" with template "props/crate" is shown as "Level0/crate".
        string shownName = name ?? (templatePath != null ? templatePath[(templatePath.LastIndexOf('/') + 1)..] : defaultName);
        string path = parentPath == null ? shownName : parentPath + "/" + shownName;

        var entry = new ObjectEntry
        {
            DisplayName = path,
            Name = name ?? (isRoot && templatePath == null ? defaultName : null),
            TemplatePath = templatePath,
            Props = ParseProps(e, path, isRoot ? RootKeys : ObjectKeys),
        };
        // Carries the file's default name into Props, where the builder applies it. A root based
        // on a template gets no default, so no name is written over its clone.
        if (entry.Props.Name == null && entry.Name != null) entry.Props.Name = entry.Name;

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Error(path, null, "components", "expected an array of components, got " + JsonValueReader.Kind(comps));
            int i = 0;
            // The position, such as "components[0]", identifies a component in errors raised
            // before its type is known.
            foreach (var c in comps.EnumerateArray()) entry.Components.Add(ParseComponent(c, path, "components[" + i++ + "]"));
        }
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw Error(path, null, "children", "expected an array of objects, got " + JsonValueReader.Kind(kids));
            foreach (var k in kids.EnumerateArray()) entry.Children.Add(ParseObject(k, path, "GameObject", isRoot: false));
        }
        if (e.TryGetProperty("overrides", out var overrides))
        {
            // The builder looks up override targets inside a cloned template, so without one there
            // is nothing to change.
            if (templatePath == null) throw Error(path, null, "overrides", "overrides need a \"template\" (or \"parent\") to change");
            if (overrides.ValueKind != JsonValueKind.Object) throw Error(path, null, "overrides", "expected an object, got " + JsonValueReader.Kind(overrides));
            foreach (var o in overrides.EnumerateObject()) entry.Overrides.Add(ParseOverride(o, path));
        }
        return entry;
    }

    /// <summary>
    /// Unknown keys are refused before the values are read, against the list the caller allows.
    /// Keys that are absent leave their property null, which the builder takes as "leave
    /// unchanged".
    /// </summary>
    private ObjectProps ParseProps(JsonElement e, string path, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(path, null, p.Name, $"unknown key (expected one of {string.Join(", ", allowed)})");
        }
        var props = new ObjectProps();
        try
        {
            if (e.TryGetProperty("name", out var n)) props.Name = ReadString(n, path, "name");
            if (e.TryGetProperty("tag", out var t)) props.Tag = ReadString(t, path, "tag");
            if (e.TryGetProperty("layer", out var l)) props.Layer = ReadLayer(l, path);
            if (e.TryGetProperty("active", out var a))
                props.Active = a.ValueKind is JsonValueKind.True or JsonValueKind.False ? a.GetBoolean() : throw Error(path, null, "active", "expected true or false, got " + JsonValueReader.Kind(a));
            if (e.TryGetProperty("position", out var pos)) props.Position = ReadVector(pos, "position");
            if (e.TryGetProperty("rotation", out var rot)) props.Rotation = ReadVector(rot, "rotation");
            if (e.TryGetProperty("scale", out var sc)) props.Scale = ReadVector(sc, "scale");
        }
        catch (JsonRecordException ex)
        {
            // The value readers know only the key and the reason, so the file and object path are
            // added here.
            throw Error(path, null, ex.KeyPath, ex.Reason);
        }
        return props;
    }

    private static Vector3 ReadVector(JsonElement e, string key)
    {
        var v = JsonValueReader.ReadFloats(e, key, 3, "xyz");
        return new Vector3(v[0], v[1], v[2]);
    }

    private int ReadLayer(JsonElement e, string path)
    {
        // A number that is not a whole 32-bit integer, such as 1.5, fails TryGetInt32 and falls
        // through to the general error at the end; 32 is read but refused as out of range.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int index))
            return Layers.IsValid(index) ? index : throw Error(path, null, "layer", $"layer {index} is outside 0..31");
        if (e.ValueKind == JsonValueKind.String) return JsonValueReader.LayerIndex(e.GetString()!, "layer");
        throw Error(path, null, "layer", "expected a layer name or index, got " + JsonValueReader.Kind(e));
    }

    private ComponentEntry ParseComponent(JsonElement c, string path, string where)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Error(path, null, where, "a component must be a JSON object, got " + JsonValueReader.Kind(c));
        if (!c.TryGetProperty("type", out var typeValue)) throw Error(path, null, where, "the component has no \"type\"");
        string typeName = ReadString(typeValue, path, where + ".type");
        var type = ComponentTypes.Resolve(typeName, out string? error) ?? throw Error(path, typeName, null, error!);
        var entry = new ComponentEntry { Type = type };
        foreach (var p in c.EnumerateObject())
        {
            // Already used to resolve the class; AddField would treat it as a field name.
            if (p.Name == "type") continue;
            AddField(entry, p, path);
        }
        return entry;
    }

    private void AddField(ComponentEntry entry, JsonProperty p, string path)
    {
        // Handled apart from the data members and stored in Enabled, which stays null when the key
        // is absent so that binding leaves the component's switch alone.
        if (p.Name == "enabled")
        {
            entry.Enabled = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? p.Value.GetBoolean()
                : throw Error(path, entry.Type.Name, "enabled", "expected true or false, got " + JsonValueReader.Kind(p.Value));
            return;
        }
        var members = ContentValueReader.Members(entry.Type);
        var member = members.FirstOrDefault(m => m.Name == p.Name);
        if (member == null)
        {
            // A name differing only in case is suggested first. Otherwise names within two edits,
            // ignoring case, compete and the closest with case counted wins: "sped" can suggest
            // "speed", one edit away. With no candidate, MinBy returns null and the hint is left
            // out.
            var near = members.FirstOrDefault(m => string.Equals(m.Name, p.Name, StringComparison.OrdinalIgnoreCase))
                ?? members.Where(m => Distance(m.Name.ToLowerInvariant(), p.Name.ToLowerInvariant()) <= 2).MinBy(m => Distance(m.Name, p.Name));
            throw Error(path, entry.Type.Name, p.Name, $"{entry.Type.Name} has no such field" + (near != null ? $" (did you mean \"{near.Name}\"?)" : string.Empty));
        }
        // Clone detaches the value from the document, which is disposed before the builder reads
        // it.
        entry.Fields.Add((p.Name, p.Value.Clone()));
    }

    private OverrideEntry ParseOverride(JsonProperty o, string path)
    {
        string key = o.Name;
        if (o.Value.ValueKind != JsonValueKind.Object)
            throw Error(path, null, null, $"override \"{key}\": expected an object, got {JsonValueReader.Kind(o.Value)}");
        // Splits at the last colon: "Crate/Lid:Light[1]" gives the object path "Crate/Lid" and the
        // spec "Light[1]". A key with a colon is always taken as a component override, one without
        // as an object override.
        int colon = key.LastIndexOf(':');
        if (colon < 0)
            return new OverrideEntry { Key = key, ObjectPath = key, Props = ParseProps(o.Value, JoinPath(path, key), PropKeys) };
        string objectPath = key[..colon];
        string spec = key[(colon + 1)..];
        if (!ContentValueReader.TryParseComponentSpec(spec, out string typeName, out int index))
            throw Error(path, null, null, $"override \"{key}\": \"{spec}\" is not a component name (write \"path:Type\" or \"path:Type[1]\")");
        var type = ComponentTypes.Resolve(typeName, out string? error) ?? throw Error(JoinPath(path, objectPath), typeName, null, $"override \"{key}\": {error}");
        var component = new ComponentEntry { Type = type };
        // The type comes from the key here, so a "type" entry gets no special treatment and is
        // checked like other field names.
        foreach (var p in o.Value.EnumerateObject()) AddField(component, p, JoinPath(path, objectPath));
        // Props stays null, which is how the builder's ApplyOverride tells this form from an
        // object override.
        return new OverrideEntry { Key = key, ObjectPath = objectPath, ComponentType = type, ComponentIndex = index, Component = component };
    }

    /// <summary>Edit distance between two names, for "did you mean" hints.</summary>
    private static int Distance(string a, string b)
    {
        // Keeps one row of the edit-distance table: after round i, row[j] is the cost of turning
        // the first i letters of a into the first j of b. The starting row is the cost of
        // inserting j letters into an empty text.
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                // Takes the cheapest of deleting, inserting, or replacing a letter, the last being
                // free on a match. For "ab" and "b" the row goes from [0,1] to [1,1] to [2,1], so
                // the distance is 1.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                // Saves the value just overwritten, because the next column needs the previous
                // row's cell as its diagonal.
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// An empty path or "." stands for the object itself, so ":Light" is reported under the entry's
    /// own path.
    /// </summary>
    private static string JoinPath(string path, string child) => child.Length == 0 || child == "." ? path : path + "/" + child;

    /// <summary>
    /// Empty text is accepted; a caller that needs more, as for template paths, checks that itself.
    /// </summary>
    private string ReadString(JsonElement e, string? path, string key) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(path, null, key, "expected a text, got " + JsonValueReader.Kind(e));

    /// <summary>
    /// Only builds the exception; callers throw it, which lets it stand in ?? and conditional
    /// expressions.
    /// </summary>
    private ContentException Error(string? objectPath, string? component, string? field, string reason) =>
        new(_file, objectPath, component, field, reason);
}
