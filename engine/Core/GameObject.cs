namespace Torvane.Engine;

/// <summary>
/// An object in the scene: a name, a tag, a layer, an active switch, a <see cref="Transform"/> and a list of components.
/// Create objects with <see cref="Scene.CreateObject"/> or by instantiating a template; destroy them with
/// <see cref="Scene.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    // The components in the order they were added: an array sized to fit (a copy of an object knows how many it gets).
    private Component[] _components = Array.Empty<Component>();
    private int _componentCount;
    // The layer (bits 0-4) and the object's switches in one word: an object is made for every entry of every instance.
    private int _state = ActiveSelfBit;
    private const int LayerBits = 31, ActiveSelfBit = 1 << 5, ActiveInHierarchyBit = 1 << 6, DestroyedBit = 1 << 7, QueuedBit = 1 << 8;

    private bool Has(int bit) => (_state & bit) != 0;

    private void Set(int bit, bool on) => _state = on ? _state | bit : _state & ~bit;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The scene that owns this object.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name (looked up by <see cref="Transform.Find"/>).</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer index (0..31, see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _state & LayerBits;
        set
        {
            if (!Layers.IsValid(value)) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0..31");
            if (Layer == value) return;
            _state = (_state & ~LayerBits) | value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics keeps its filters in step).</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => Has(ActiveSelfBit);

    /// <summary>Whether this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => Has(ActiveInHierarchyBit);

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed
    {
        get => Has(DestroyedBit);
        internal set => Set(DestroyedBit, value);
    }

    /// <summary>In the scene's end-of-frame destroy queue.</summary>
    internal bool IsQueuedForDestroy
    {
        get => Has(QueuedBit);
        set => Set(QueuedBit, value);
    }

    /// <summary>True until the object is destroyed (a readable alternative to !IsDestroyed).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Whether the tag equals the given one.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Number of components on the object.</summary>
    public int ComponentCount => _componentCount;

    /// <summary>The component at an index, in the order they were added.</summary>
    public Component GetComponentAt(int index) =>
        (uint)index < (uint)_componentCount ? _components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Switches the object on or off; children follow unless they are switched off themselves.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value) return;
        bool was = ActiveInHierarchy;
        Set(ActiveSelfBit, value);
        OnHierarchyActivationMaybeChanged(was);
    }

    /// <summary>Adds a component of type T and returns it.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create '{type.Name}'"));
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (used by the template loader and clones).</summary>
    public void AttachComponent(Component component) => Attach(component);

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        if (c.GameObjectOrNull != null) throw new InvalidOperationException("component already belongs to an object");
        c.GameObjectOrNull = this;
        if (_componentCount == _components.Length) Array.Resize(ref _components, Math.Max(4, _componentCount * 2));
        _components[_componentCount++] = c;
        if (ActiveInHierarchy) Scene.ActivateComponent(c);
    }

    internal void RemoveComponentInternal(Component c)
    {
        int i = Array.IndexOf(_components, c, 0, _componentCount);
        if (i < 0) return;
        _componentCount--;
        Array.Copy(_components, i + 1, _components, i, _componentCount - i);
        _components[_componentCount] = null!;
    }

    /// <summary>Makes room for a number of components at once.</summary>
    internal void ReserveComponents(int count)
    {
        if (_components.Length < _componentCount + count) Array.Resize(ref _components, _componentCount + count);
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _componentCount; i++)
        {
            var c = _components[i];
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>The first component of a runtime type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _componentCount; i++)
        {
            var c = _components[i];
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Finds the first component of type T on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object, appended to a list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _componentCount; i++)
        {
            var c = _components[i];
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants (depth-first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants (depth-first), appended to a list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every component of type T on this object and its descendants (depth-first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on this object or its ancestors, skipping inactive objects unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }


    internal void OnHierarchyActivationMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == wasActiveInHierarchy && now == ActiveInHierarchy) return;
        PropagateActivation(now);
    }

    private void PropagateActivation(bool parentChainActive)
    {
        bool now = ActiveSelf && parentChainActive;
        if (now == ActiveInHierarchy) return;
        Set(ActiveInHierarchyBit, now);
        if (now)
        {
            // Own components first, then children: parents are awake before their children.
            for (int i = 0; i < _componentCount; i++) Scene.ActivateComponent(GetComponentAt(i));
            var kids = Transform.ChildList;
            for (int i = 0; i < kids.Count; i++) kids[i].GameObject.PropagateActivation(true);
        }
        else
        {
            var kids = Transform.ChildList;
            for (int i = kids.Count - 1; i >= 0; i--) kids[i].GameObject.PropagateActivation(false);
            for (int i = _componentCount - 1; i >= 0; i--) Scene.DeactivateComponent(GetComponentAt(i), objectDeactivated: true);
        }
    }

    /// <summary>Sets the initial activation of a freshly created object (scene internals only).</summary>
    internal void InitActivation(bool activeSelf)
    {
        Set(ActiveSelfBit, activeSelf);
        var parent = Transform.Parent;
        Set(ActiveInHierarchyBit, false);
        PropagateActivation(parent == null || parent.GameObject.ActiveInHierarchy);
    }

    public override string ToString() => $"GameObject({Name})";
}
