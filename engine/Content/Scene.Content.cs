using System.Numerics;

namespace Torvane.Engine;

public sealed partial class Scene
{
    private Resources? _resources;

    /// <summary>The content folder the game driver set at start-up.</summary>
    public Resources Resources
    {
        get => _resources ?? throw new InvalidOperationException("this scene has no content folder: set scene.Resources at start-up");
        set => _resources = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether a content folder was set.</summary>
    public bool HasResources => _resources != null;

    /// <summary>
    /// Creates an instance of a template at the root or under a parent, keeping the template's local placement.
    /// Components get Awake once the whole tree is built and bound (if the instance ends up active).
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckParent(parent);
        var root = ObjectCloner.Clone(template.Prototype, this, parent, active: false, template.Resources);
        if (template.RootActive) root.SetActive(true);
        return root;
    }

    /// <summary>Creates an instance of a template at a world position and rotation, under a parent if given.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckParent(parent);
        var root = ObjectCloner.Clone(template.Prototype, this, parent, active: false, template.Resources);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (template.RootActive) root.SetActive(true);
        return root;
    }

    /// <summary>Creates an instance of a template under a parent at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Transform? parent, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, parent);

    /// <summary>Creates an instance of a template and returns its root's component of type T.</summary>
    public T Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        RootComponent<T>(Instantiate(template, parent), template.Path);

    /// <summary>Creates an instance of a template at a world placement and returns its root's component of type T.</summary>
    public T Instantiate<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        RootComponent<T>(Instantiate(template, position, rotation, parent), template.Path);

    /// <summary>
    /// Clones a live object tree (from any scene) under a parent, keeping its local placement. References between
    /// objects and components inside the tree point to the copies; the copy's root starts as active as the original's.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckParent(parent);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{original.Name}'");
        return ObjectCloner.Clone(original, this, parent, original.ActiveSelf, _resources);
    }

    /// <summary>Clones a live object tree at a world position and rotation, under a parent if given.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckParent(parent);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{original.Name}'");
        var root = ObjectCloner.Clone(original, this, parent, active: false, _resources);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>Clones the object tree of a component and returns the copy of that component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckParent(parent);
        return ObjectCloner.CloneComponent(original, this, parent, original.GameObject.ActiveSelf, _resources, out _);
    }

    /// <summary>Clones the object tree of a component at a world placement and returns the copy of that component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckParent(parent);
        var copy = ObjectCloner.CloneComponent(original, this, parent, active: false, _resources, out var root);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (original.GameObject.ActiveSelf) root.SetActive(true);
        return copy;
    }

    private void CheckParent(Transform? parent)
    {
        if (parent != null && parent.GameObject.Scene != this) throw new InvalidOperationException("parent belongs to another scene");
    }

    private static T RootComponent<T>(GameObject root, string templatePath) where T : class =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"the root of template \"{templatePath}\" has no {typeof(T).Name}");
}
