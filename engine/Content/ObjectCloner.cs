using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// A component that wants to know what it was copied from (a template's prototype or a live component), for
/// instance to share something built from its data with every other copy of the same original. Called on the copy
/// right after its data members are set, before it first wakes.
/// </summary>
public interface IInstantiatedFrom
{
    void OnInstantiatedFrom(Component original);
}

/// <summary>
/// Marks a component's data member as read-only once loaded: copies of the component (instances of its template,
/// copied objects) share the value instead of getting a deep copy of it. Change such a value only before the
/// first copy is made.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SharedByCopiesAttribute : Attribute
{
}

/// <summary>
/// Copies a live object tree: objects with their names, tags, layers, switches and local placement, and components
/// with their data members. References to objects and components inside the copied tree point to the copies; plain
/// records and lists are copied deeply; assets, templates and anything outside the tree are shared.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = new();
    private Resources? _resources;
    private GameObject? _root;

    // One cloner per thread is kept between copies, so its map and lists keep their room (a copy made while another
    // is under way, from a component's callback, gets a cloner of its own).
    [ThreadStatic] private static ObjectCloner? _spare;

    /// <summary>Entries above which a finished cloner is not kept (a whole level's copy would hold its room for good).</summary>
    private const int KeptRoom = 2048;

    private static ObjectCloner Rent(Resources? resources)
    {
        var cloner = _spare ?? new ObjectCloner();
        _spare = null;
        cloner._resources = resources;
        return cloner;
    }

    private void Return()
    {
        bool keep = _map.Count <= KeptRoom && _components.Count <= KeptRoom;
        _map.Clear();
        _components.Clear();
        _resources = null;
        _root = null;
        if (keep) _spare = this;
    }

    /// <summary>Clones a tree into a scene under a parent (local placement kept); the copy's root gets the given switch.</summary>
    public static GameObject Clone(GameObject original, Scene scene, Transform? parent, bool active, Resources? resources)
    {
        var cloner = Rent(resources);
        GameObject root;
        try
        {
            root = cloner.CopyAll(original, scene, parent);
        }
        finally
        {
            cloner.Return();
        }
        if (active) root.SetActive(true);
        return root;
    }

    /// <summary>The copy of a component of the original tree, after <see cref="Clone"/>.</summary>
    public static T CloneComponent<T>(T original, Scene scene, Transform? parent, bool active, Resources? resources, out GameObject root) where T : Component
    {
        var cloner = Rent(resources);
        T copy;
        try
        {
            root = cloner.CopyAll(original.GameObject, scene, parent);
            copy = (T)cloner._map[original];
        }
        finally
        {
            cloner.Return();
        }
        if (active) root.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Shared rather than copied: framework objects, loaded resources, and the engine's own objects (materials,
    /// meshes, clips). Game records, gradients and curves are copied.
    /// </summary>
    private bool IsShared(object value, Type type)
    {
        string ns = type.Namespace ?? string.Empty;
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || !JsonValueReader.IsRecordType(type)) return true;
        if (type.IsValueType) return false;
        if (_resources != null && _resources.IsLoaded(value)) return true;
        // The engine's own classes are assets or services (materials, meshes, clips, profiles), except its value records.
        if (type.Assembly == typeof(Scene).Assembly) return type != typeof(Gradient) && type != typeof(AnimationCurve);
        return false;
    }

    private GameObject CopyAll(GameObject original, Scene scene, Transform? parent)
    {
        try
        {
            var root = CopyTree(original, scene, parent, isRoot: true);
            foreach (var (o, c) in _components) CopyMembers(o, c);
            foreach (var (o, c) in _components)
            {
                c.InvokeOnInstantiated();
                if (c is IInstantiatedFrom copy) copy.OnInstantiatedFrom(o);
            }
            return root;
        }
        catch
        {
            // A copy that cannot be finished leaves nothing behind.
            scene.DestroyImmediate(_root);
            throw;
        }
    }

    private GameObject CopyTree(GameObject original, Scene scene, Transform? parent, bool isRoot)
    {
        var go = scene.CreateObject(original.Name, parent, active: !isRoot && original.ActiveSelf);
        if (isRoot) _root = go;
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        var ot = original.Transform;
        go.Transform.SetLocalPositionAndRotation(ot.LocalPosition, ot.LocalRotation);
        go.Transform.LocalScale = ot.LocalScale;
        _map[original] = go;
        _map[ot] = go.Transform;
        go.ReserveComponents(original.ComponentCount);
        go.Transform.ReserveChildren(ot.ChildCount);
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

    /// <summary>
    /// Engine properties that are run-time state or views of other members (velocities, the body's pose, per-renderer
    /// material instances, play positions): a clone starts them fresh, as a new instance of the template would.
    /// </summary>
    private static readonly HashSet<(Type, string)> RunTimeProperties = new()
    {
        (typeof(Rendering.Renderer), nameof(Rendering.Renderer.Material)),
        (typeof(Rendering.Renderer), nameof(Rendering.Renderer.Materials)),
        (typeof(Rendering.Renderer), nameof(Rendering.Renderer.IsVisible)),
        (typeof(Physics.Collider), nameof(Physics.Collider.Material)),
        (typeof(Physics.Rigidbody), nameof(Physics.Rigidbody.Velocity)),
        (typeof(Physics.Rigidbody), nameof(Physics.Rigidbody.AngularVelocity)),
        (typeof(Physics.Rigidbody), nameof(Physics.Rigidbody.Position)),
        (typeof(Physics.Rigidbody), nameof(Physics.Rigidbody.Rotation)),
        (typeof(Audio.AudioSource), nameof(Audio.AudioSource.Time)),
        (typeof(UI.ScrollRect), nameof(UI.ScrollRect.Velocity)),
        (typeof(UI.ScrollRect), nameof(UI.ScrollRect.NormalizedPosition)),
        (typeof(UI.Slider), nameof(UI.Slider.NormalizedValue)),
    };

    /// <summary>Properties a copy takes over another way: a renderer's material slots are shared until written.</summary>
    private static readonly HashSet<(Type, string)> SharedSlotProperties = new()
    {
        (typeof(Rendering.Renderer), nameof(Rendering.Renderer.SharedMaterial)),
        (typeof(Rendering.Renderer), nameof(Rendering.Renderer.SharedMaterials)),
    };

    private static bool IsCopied(Component original, RecordMember m)
    {
        if (m.IsField) return true;
        if (RunTimeProperties.Contains((m.DeclaringType, m.Name)) || SharedSlotProperties.Contains((m.DeclaringType, m.Name))) return false;
        // A centre of mass is copied only when it was set by hand; otherwise the copy computes its own.
        if (original is Physics.Rigidbody rb && m.Name == nameof(Physics.Rigidbody.CenterOfMass)) return rb.ComSetByUser;
        return true;
    }

    private void CopyMembers(Component original, Component copy)
    {
        if (original is Rendering.Renderer renderer) ((Rendering.Renderer)copy).ShareSlotsOf(renderer);
        foreach (var m in ContentValueReader.Members(original.GetType()))
        {
            if (!IsCopied(original, m)) continue;
            try
            {
                if (IsPlainValue(m.Type))
                {
                    m.CopyValue(original, copy);
                    continue;
                }
                var value = m.GetValue(original);
                m.SetValue(copy, IsSharedMember(m) ? value : Copy(value));
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw CloningFailed(original, m, e.InnerException);
            }
            catch (Exception e) when ((e is ArgumentException or InvalidOperationException or NullReferenceException) && IsPlainValue(m.Type))
            {
                // A setter called by the compiled copy throws without the reflection wrapper.
                throw CloningFailed(original, m, e);
            }
        }
    }

    private static InvalidOperationException CloningFailed(Component original, RecordMember m, Exception e) =>
        new($"cloning {original.GetType().Name}.{m.Name} failed: {e.Message} (mark run-time-only properties [NotSerialized])", e);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> SharedMembers = new();

    private static bool IsSharedMember(RecordMember m) =>
        SharedMembers.GetOrAdd((m.DeclaringType, m.Name), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var member in key.Item1.GetMember(key.Item2, flags))
                if (member.IsDefined(typeof(SharedByCopiesAttribute), true)) return true;
            return false;
        });

    // Values copied as they are (never deep): a member of such a type is copied without boxing.
    private static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(LayerMask) || type == typeof(DateTime)
        || (type.IsValueType && PlainStructs.GetOrAdd(type, IsPlainStruct));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainStructs = new();

    /// <summary>
    /// A struct whose copy member by member would give back the same bits: one the copy shares as it is (a framework
    /// struct, one that is no record), a nullable plain value, or a record struct whose every data member is a field
    /// or an automatic property of a plain type (a keyframe, a range). Such a struct is copied whole.
    /// </summary>
    private static bool IsPlainStruct(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return IsPlainValue(inner);
        string ns = type.Namespace ?? string.Empty;
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || !JsonValueReader.IsRecordType(type)) return true;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in RecordMembers.Of(type))
        {
            if (!IsPlainValue(m.Type)) return false;
            if (!m.IsField && m.DeclaringType.GetField("<" + m.Name + ">k__BackingField", flags) == null) return false;
        }
        return true;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object, object>?> PlainListCopiers = new();

    /// <summary>For a list of plain values, a copier that copies it whole (to the same count and room); otherwise null.</summary>
    private static Func<object, object>? PlainListCopier(Type type) =>
        PlainListCopiers.GetOrAdd(type, static t =>
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var element = t.GetGenericArguments()[0];
            if (!IsPlainValue(element)) return null;
            return typeof(ObjectCloner).GetMethod(nameof(CopyPlainList), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(element).CreateDelegate<Func<object, object>>();
        });

    private static List<T> CopyPlainList<T>(object list) => new((List<T>)list);

    private object? Copy(object? value)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Transform or Component: return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or IAsset or Delegate or MemberInfo: return value;
        }
        var type = value.GetType();
        if (type.IsValueType && IsPlainValue(type)) return value;
        if (_map.TryGetValue(value, out var done)) return done;
        if (value is Array plain && type.IsSZArray && IsPlainValue(type.GetElementType()!))
        {
            var copy = plain.Clone();
            _map[value] = copy;
            return copy;
        }
        if (PlainListCopier(type) is { } copyList)
        {
            var copy = copyList(value);
            _map[value] = copy;
            return copy;
        }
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
        if (IsShared(value, type)) return value;
        // A struct arrives as a fresh box: its members are copied in place. A record class is copied once per clone.
        object record = type.IsValueType ? value : JsonValueReader.CreateInstance(type, string.Empty);
        if (!type.IsValueType) _map[value] = record;
        foreach (var m in RecordMembers.Of(type)) m.SetValue(record, Copy(m.GetValue(value)));
        return record;
    }
}
