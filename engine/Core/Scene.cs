using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Owns a world of objects: the root objects, the tick lists of live behaviours, the routines, the destroy queue,
/// the clock and the random generator. Engine modules add their own state through partial-class files
/// (physics, tweens, render settings, preferences).
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly TickList _fixedTicks = new(TickList.FixedBit);
    private readonly TickList _frameTicks = new(TickList.UpdateBit);
    private readonly TickList _lateTicks = new(TickList.LateBit);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Obj, float At)> _delayedDestroys = new();
    private readonly List<ISceneSystem> _systems = new();
    private static readonly Dictionary<Type, int> TickMasks = new();

    /// <summary>Creates an empty scene with its own clock and random generator.</summary>
    public Scene(int randomSeed = 12345)
    {
        Random = new GameRandom(randomSeed);
        Routines = new RoutineRunner(this);
    }

    /// <summary>The scene's clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The scene's seedable random generator.</summary>
    public GameRandom Random { get; }

    /// <summary>The scene's step routines.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>The root object at an index.</summary>
    public GameObject GetRoot(int index) => _roots[index];

    /// <summary>Creates an object (active unless asked otherwise) at the root or under a parent, at the parent's origin.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(this, name);
        if (parent != null)
        {
            if (parent.GameObject.Scene != this) throw new InvalidOperationException("parent belongs to another scene");
            go.Transform.InitParent(parent);
        }
        else
        {
            _roots.Add(go);
        }
        go.InitActivation(active);
        return go;
    }

    /// <summary>Adds an engine module's per-frame hooks.</summary>
    public void AddSystem(ISceneSystem system)
    {
        if (_systems.Contains(system)) return;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
    }

    // Keeps an engine module made on first use in its field and hooks it into the frame.
    private T Install<T>(ref T? field, T system) where T : class, ISceneSystem
    {
        field = system;
        AddSystem(system);
        return system;
    }

    /// <summary>Removes an engine module's hooks.</summary>
    public void RemoveSystem(ISceneSystem system) => _systems.Remove(system);

    /// <summary>Marks an object (and its children) for destruction at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.FrameElapsed + delay));
            return;
        }
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Marks a component for removal at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (!_componentDestroyQueue.Contains(component)) _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object and its children now (its components get OnDisable and OnDestroy at once).</summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DeactivateTree(obj);
        DestroyTree(obj);
        obj.Transform.DetachForDestroy();
    }

    /// <summary>
    /// Destroys every object of the scene now, last root first, as when the game shuts down: each component gets
    /// OnDisable and OnDestroy, so what it subscribed to outside the scene (log hooks, memory monitors) is let go.
    /// </summary>
    public void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i = Math.Min(i - 1, _roots.Count - 1)) DestroyImmediate(_roots[i]);
    }

    /// <summary>Removes a component now.</summary>
    public void DestroyImmediate(Component? c)
    {
        if (c == null || c.IsDestroyed || c.GameObjectOrNull == null) return;
        DeactivateComponent(c, objectDeactivated: true);
        c.IsDestroyed = true;
        if (c.IsAwake) SafeCall(c, static x => x.InvokeOnDestroy());
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>The first root object with a name, or an object by path "Root/Child/Grandchild"; null when absent.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || !r.ActiveInHierarchy) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first component of type T in the scene (depth-first over roots), skipping inactive objects unless asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, skipping inactive objects unless asked.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            SafeCall(c, static x => x.InvokeAwake());
            if (c.IsDestroyed || c.GameObjectOrNull == null || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.IsLive) return;
        c.IsLive = true;
        SafeCall(c, static x => x.InvokeOnEnable());
        if (c is Behaviour b && c.IsLive)
        {
            int mask = TickMaskOf(b.GetType());
            if ((mask & TickList.FixedBit) != 0) _fixedTicks.Add(b);
            if ((mask & TickList.UpdateBit) != 0) _frameTicks.Add(b);
            if ((mask & TickList.LateBit) != 0) _lateTicks.Add(b);
            if (!b.HasStarted) _pendingStarts.Add(b);
        }
    }

    internal void DeactivateComponent(Component c) => DeactivateComponent(c, objectDeactivated: false);

    internal void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (objectDeactivated) Routines.StopAll(c);
        if (!c.IsLive) return;
        c.IsLive = false;
        SafeCall(c, static x => x.InvokeOnDisable());
    }

    private void DeactivateTree(GameObject obj)
    {
        // Deactivation through the hierarchy delivers OnDisable children-first and stops routines.
        obj.SetActive(false);
    }

    private void DestroyTree(GameObject obj)
    {
        var kids = obj.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        var comps = obj.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Routines.StopAll(c);
            c.IsDestroyed = true;
            if (c.IsAwake) SafeCall(c, static x => x.InvokeOnDestroy());
        }
        obj.IsDestroyed = true;
    }

    internal void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.HasStarted || !b.IsLive) continue;
            b.HasStarted = true;
            SafeCall(b, static x => ((Behaviour)x).InvokeStart());
        }
        _pendingStarts.RemoveAll(static b => b.HasStarted || b.IsDestroyed);
    }

    internal void RunFixedUpdates() => _fixedTicks.Run(static b => b.InvokeFixedUpdate());
    internal void RunUpdates() => _frameTicks.Run(static b => b.InvokeUpdate());
    internal void RunLateUpdates() => _lateTicks.Run(static b => b.InvokeLateUpdate());

    internal void RunSystemsFrameStart()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnFrameStart());
    }

    internal void RunSystemsFixed()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnFixedStep());
    }

    internal void RunSystemsUpdate()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnUpdate());
    }

    internal void RunSystemsLate()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnLateUpdate());
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.FrameElapsed >= at)
            {
                _delayedDestroys.RemoveAt(i);
                if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
            }
        }
        // Destroying may queue more (OnDestroy destroying others): loop until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var c = _componentDestroyQueue[0];
                _componentDestroyQueue.RemoveAt(0);
                DestroyImmediate(c);
                continue;
            }
            var go = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyImmediate(go);
        }
    }

    private static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Guard(ISceneSystem s, Action<ISceneSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static int TickMaskOf(Type t)
    {
        lock (TickMasks)
        {
            if (TickMasks.TryGetValue(t, out int m)) return m;
            m = 0;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            if (t.GetMethod("FixedUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= TickList.FixedBit;
            if (t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= TickList.UpdateBit;
            if (t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= TickList.LateBit;
            TickMasks[t] = m;
            return m;
        }
    }

    /// <summary>Behaviours ticked in one phase, in the order they joined; entries of dead behaviours are dropped after a pass.</summary>
    private sealed class TickList(int bit)
    {
        public const int FixedBit = 1, UpdateBit = 2, LateBit = 4;
        private readonly List<Behaviour> _items = new();
        private readonly HashSet<Behaviour> _members = new(ReferenceEqualityComparer.Instance);
        private bool _needsCompaction;
        private readonly int _bit = bit;

        public void Add(Behaviour b)
        {
            if (_members.Add(b)) _items.Add(b);
        }

        public void Run(Action<Behaviour> tick)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (!b.IsLive) { _needsCompaction = true; continue; }
                if (!b.HasStarted) continue;
                try
                {
                    tick(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            if (_needsCompaction)
            {
                _needsCompaction = false;
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    if (_items[i].IsLive) continue;
                    _members.Remove(_items[i]);
                    _items.RemoveAt(i);
                }
            }
        }

        public override string ToString() => $"TickList({_bit}, {_items.Count})";
    }
}
