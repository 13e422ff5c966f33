/*
 * Turns parsed template entries into a prototype tree, which other templates clone when they nest
 * it. Load parses the file, publishes the template while its Prototype is still null, then calls
 * BuildPrototype. Build recurses through the entries, creating objects and components at once but
 * queueing field values and overrides in _binds, and BuildPrototype runs that queue after Build
 * returns. One builder serves one file, because _top, _topActive and _binds hold the state of a
 * single build.
 */
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Builds a template's tree: objects first (nested templates are cloned from their prototypes), then every field
/// value and override in file order, so that references can point anywhere in the finished tree. The top object stays
/// inactive; the caller activates it once everything is bound, which is when components get Awake.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly Resources _resources;
    private readonly Scene _scene;
    private readonly string _file;
    /// <summary>
    /// Runs in the order queued: an object's own components, then its children's work, then its
    /// overrides. An override on an outer object therefore wins over a value set deeper inside it.
    /// </summary>
    private readonly List<Action> _binds = new();
    /// <summary>
    /// The first object Build creates. It stays null until then, which is how Build recognises the
    /// top, and BuildPrototype uses it to remove a half-built tree.
    /// </summary>
    private GameObject? _top;
    /// <summary>
    /// The active state the file asks for. It is kept apart because the top itself is created
    /// inactive, and it ends up in Template.RootActive.
    /// </summary>
    private bool _topActive = true;

    private TemplateBuilder(Resources resources, Scene scene, string file)
    {
        _resources = resources;
        _scene = scene;
        _file = file;
    }

    /// <summary>Builds and binds a template's prototype in the resources' private scene.</summary>
    public static void BuildPrototype(Template template, Resources resources)
    {
        var builder = new TemplateBuilder(resources, resources.PrototypeScene, template.File);
        GameObject root;
        try
        {
            root = builder.Build(template.Entry, null, null);
            foreach (var bind in builder._binds) bind();
        }
        catch
        {
            // A refused file leaves nothing behind.
            resources.PrototypeScene.DestroyImmediate(builder._top);
            throw;
        }
        // Set only after the binds have succeeded, so a null Prototype marks a template whose
        // build has not completed.
        template.Prototype = root;
        template.RootActive = builder._topActive;
    }

    private GameObject Build(ObjectEntry e, Transform? parent, GameObject? scope)
    {
        // Must be read before _top is assigned below; the recursive calls for children then see a
        // non-null _top and get false.
        bool isTop = _top == null;
        GameObject go;
        if (e.TemplatePath != null)
        {
            var inner = _resources.RequireTemplate(e.TemplatePath, reason => new ContentException(_file, e.DisplayName, null, null, reason));
            // Catches cycles. If A nests B and B nests A, building A needs B, building B asks for
            // A again, and A is already published but has no Prototype yet.
            if (inner.Prototype == null)
                throw new ContentException(_file, e.DisplayName, null, null, $"the template \"{e.TemplatePath}\" contains itself (through a chain of templates)");
            try
            {
                // A nested copy takes its template's own active state, while the top is forced
                // inactive and that state goes to _topActive instead.
                go = ObjectCloner.Clone(inner.Prototype, _scene, parent, isTop ? false : inner.RootActive, _resources);
            }
            catch (InvalidOperationException ex)
            {
                throw new ContentException(_file, e.DisplayName, null, null, $"the template \"{e.TemplatePath}\" could not be copied: {ex.Message}", ex);
            }
            if (isTop) _topActive = inner.RootActive;
        }
        else
        {
            go = _scene.CreateObject(e.Props.Name ?? "GameObject", parent, active: !isTop && (e.Props.Active ?? true));
        }
        if (isTop) _top = go;
        // Values written in a file resolve their object paths from that file's root.
        scope ??= go;
        // Needs _top to be assigned already, since ApplyProps compares against it to decide what
        // "active" does. It also comes after the inherited _topActive, so the file's own value
        // wins.
        ApplyProps(go, e.Props);

        foreach (var c in e.Components)
        {
            var component = CreateComponent(c.Type, e.DisplayName);
            go.AttachComponent(component);
            var fileScope = scope;
            // PathOf runs when the bind does, not now, so an error shows the names the objects
            // have at that moment.
            _binds.Add(() => Bind(component, c, fileScope, PathOf(go)));
        }
        foreach (var child in e.Children) Build(child, go.Transform, scope);
        foreach (var o in e.Overrides)
        {
            var instanceRoot = go;
            var fileScope = scope;
            // TemplatePath cannot be null here for parsed entries, as the parser refuses overrides
            // on an entry without a template.
            _binds.Add(() => ApplyOverride(instanceRoot, o, fileScope, e.TemplatePath!));
        }
        return go;
    }

    /// <summary>
    /// A null property means the file did not mention it, so the created or cloned value stays.
    /// Overrides use this method too, and may therefore target the top object.
    /// </summary>
    private void ApplyProps(GameObject go, ObjectProps props)
    {
        if (props.Name != null) go.Name = props.Name;
        if (props.Tag != null) go.Tag = props.Tag;
        if (props.Layer is int layer) go.Layer = layer;
        if (props.Position is { } p) go.Transform.LocalPosition = p;
        if (props.Rotation is { } r) go.Transform.LocalRotation = Quat.Euler(r);
        if (props.Scale is { } s) go.Transform.LocalScale = s;
        if (props.Active is bool active)
        {
            // Activating the top here would wake components before their fields are bound, so the
            // wish is only recorded.
            if (go == _top) _topActive = active;
            else go.SetActive(active);
        }
    }

    private void ApplyOverride(GameObject instanceRoot, OverrideEntry o, GameObject scope, string templatePath)
    {
        string rootPath = PathOf(instanceRoot);
        // The object path is looked up from the nested instance's root, whereas references inside
        // the override's values resolve from scope, the root of the file that wrote them.
        var target = ContentValueReader.FindObject(instanceRoot, o.ObjectPath)
            ?? throw new ContentException(_file, rootPath, null, null, $"override \"{o.Key}\": the template \"{templatePath}\" has no object \"{o.ObjectPath}\"");
        if (o.Props != null)
        {
            ApplyProps(target, o.Props);
            return;
        }
        var component = ContentValueReader.FindComponent(target, o.ComponentType!, o.ComponentIndex)
            ?? throw new ContentException(_file, PathOf(target), o.ComponentType!.Name, null,
                $"override \"{o.Key}\": the object has no {o.ComponentType.Name}{(o.ComponentIndex > 0 ? "[" + o.ComponentIndex + "]" : string.Empty)}");
        Bind(component, o.Component!, scope, PathOf(target));
    }

    private void Bind(Component component, ComponentEntry entry, GameObject scope, string objectPath)
    {
        // The tree hangs under an inactive top, so the Enabled setter only stores the flag and
        // does not activate the component.
        if (entry.Enabled is bool enabled) component.Enabled = enabled;
        var reader = new ContentValueReader(_resources, scope) { StrictKeys = true };
        var members = ContentValueReader.Members(component.GetType());
        string typeName = component.GetType().Name;
        foreach (var (field, value) in entry.Fields)
        {
            // First throws if nothing matches; the parser has already checked the name against the
            // members of the entry's type.
            var member = members.First(m => m.Name == field);
            try
            {
                // Only a JSON object is read with the member's current value at hand; for other
                // kinds the reader gets null.
                object? current = value.ValueKind == System.Text.Json.JsonValueKind.Object ? member.GetValue(component) : null;
                JsonValueReader.SetMember(member, component, reader.Read(value, member.Type, field, current), field);
            }
            catch (JsonRecordException e)
            {
                throw new ContentException(_file, objectPath, typeName, e.KeyPath, e.Reason, e);
            }
        }
    }

    private Component CreateComponent(Type type, string objectPath)
    {
        try
        {
            return (Component)(Activator.CreateInstance(type, nonPublic: true)
                ?? throw new ContentException(_file, objectPath, type.Name, null, "the component could not be created"));
        }
        catch (MissingMethodException)
        {
            throw new ContentException(_file, objectPath, type.Name, null, "the component has no parameterless constructor");
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Reflection wraps a constructor's exception, so the inner one is reported to show the
            // real cause.
            throw new ContentException(_file, objectPath, type.Name, null, "the component's constructor failed: " + ex.InnerException.Message, ex.InnerException);
        }
    }

    /// <summary>The object's path from its top-most ancestor ("Level0/Crate/Lid").</summary>
    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}

/// <summary>Reads "*.template.json" files.</summary>
internal static class TemplateLoader
{
    public static Template Load(ResourceFile file)
    {
        var entry = TemplateParser.Parse(file.RelativeFile, file.Path, file.ReadAllText());
        var template = new Template(file.Resources, file.Path, file.RelativeFile, entry);
        file.Resources.Publish(file, template);
        TemplateBuilder.BuildPrototype(template, file.Resources);
        return template;
    }
}
