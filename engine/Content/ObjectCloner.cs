using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Copies a live object tree: objects with their names, tags, layers, switches and local placement, and components
/// with their data members. References to objects and components inside the copied tree point to the copies; plain
/// records and lists are copied deeply; assets, templates and anything outside the tree are shared.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = new();

    /// <summary>Clones a tree into a scene under a parent (local placement kept); the copy's root gets the given switch.</summary>
    public static GameObject Clone(GameObject original, Scene scene, Transform? parent, bool active)
    {
        var cloner = new ObjectCloner();
        var root = cloner.CopyTree(original, scene, parent, isRoot: true);
        foreach (var (o, c) in cloner._components) cloner.CopyMembers(o, c);
        if (active) root.SetActive(true);
        return root;
    }

    /// <summary>The copy of a component of the original tree, after <see cref="Clone"/>.</summary>
    public static T CloneComponent<T>(T original, Scene scene, Transform? parent, bool active, out GameObject root) where T : Component
    {
        var cloner = new ObjectCloner();
        root = cloner.CopyTree(original.GameObject, scene, parent, isRoot: true);
        foreach (var (o, c) in cloner._components) cloner.CopyMembers(o, c);
        if (active) root.SetActive(true);
        return (T)cloner._map[original];
    }

    private GameObject CopyTree(GameObject original, Scene scene, Transform? parent, bool isRoot)
    {
        var go = scene.CreateObject(original.Name, parent, active: !isRoot && original.ActiveSelf);
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        var ot = original.Transform;
        go.Transform.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
        go.Transform.LocalScale = ot.LocalScale;
        _map[original] = go;
        _map[ot] = go.Transform;
        for (int i = 0; i < original.ComponentCount; i++)
        {
            var c = original.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException("cannot create " + c.GetType().Name));
            copy.Enabled = c.Enabled;
            go.AttachComponent(copy);
            _map[c] = copy;
            _components.Add((c, copy));
        }
        for (int i = 0; i < ot.ChildCount; i++) CopyTree(ot.GetChild(i).GameObject, scene, go.Transform, isRoot: false);
        return go;
    }

    private void CopyMembers(Component original, Component copy)
    {
        foreach (var m in ContentValueReader.Members(original.GetType()))
        {
            try
            {
                m.SetValue(copy, Copy(m.GetValue(original)));
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw new InvalidOperationException(
                    $"cloning {original.GetType().Name}.{m.Name} failed: {e.InnerException.Message} (mark run-time-only properties [NotSerialized])", e.InnerException);
            }
        }
    }

    private object? Copy(object? value)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Transform or Component: return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or IAsset or Delegate or MemberInfo: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal or Vector2 or Vector3 or Vector4 or Quaternion or Color or LayerMask or DateTime)
            return value;
        if (_map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            _map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i)), i);
            return copy;
        }
        if (JsonValueReader.ListElementType(type) != null && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            _map[value] = copy;
            foreach (var item in list) copy.Add(Copy(item));
            return copy;
        }
        if (JsonValueReader.DictionaryValueType(type) != null && value is IDictionary dict)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            _map[value] = copy;
            foreach (DictionaryEntry entry in dict) copy[entry.Key] = Copy(entry.Value);
            return copy;
        }
        // Framework objects and anything that is not a plain record are shared, not copied.
        string ns = type.Namespace ?? string.Empty;
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || !JsonValueReader.IsRecordType(type))
            return value;
        // A struct arrives as a fresh box: its members are copied in place. A record class is copied once per clone.
        object record = type.IsValueType ? value : JsonValueReader.CreateInstance(type, string.Empty);
        if (!type.IsValueType) _map[value] = record;
        foreach (var m in RecordMembers.Of(type)) m.SetValue(record, Copy(m.GetValue(value)));
        return record;
    }
}
