using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Owns a world of objects: the root objects, the tick lists of live behaviours, the routines, the destroy queue,
/// the clock and the random generator. Engine modules add their own state through partial-class files
/// (physics, tweens, render settings, preferences). Disposing the scene ends everything it owns.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<GameObject> _roots = new();
    private readonly TickList _fixedTicks = new(TickList.FixedBit);
    private readonly TickList _frameTicks = new(TickList.UpdateBit);
    private readonly TickList _lateTicks = new(TickList.LateBit);
    private readonly List<Behaviour> _pendingStarts = new();
    private bool _rootsHaveDestroyed; // destroyed roots are dropped from _roots on its next read, not one by one
    private readonly Queue<GameObject> _destroyQueue = new();
    private readonly Queue<Component> _componentDestroyQueue = new();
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

    /// <summary>
    /// The log scope open where the scene was made. Components that listen to the log (the service reporting errors)
    /// subscribe here, so they hear the entries of their own game or test and not of another running beside it.
    /// </summary>
    public LogScope LogScope { get; } = Log.Scope;

    /// <summary>The scene's step routines.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Number of root objects.</summary>
    public int RootCount => Roots.Count;

    /// <summary>The root object at an index.</summary>
    public GameObject GetRoot(int index) => Roots[index];

    // The root objects, without the destroyed ones: destroying many roots in one frame would otherwise shift the
    // list once per root.
    private List<GameObject> Roots
    {
        get
        {
            if (_rootsHaveDestroyed)
            {
                _rootsHaveDestroyed = false;
                _roots.RemoveAll(static r => r.IsDestroyed);
            }
            return _roots;
        }
    }

    /// <summary>Creates an object (active unless asked otherwise) at the root or under a parent, at the parent's origin.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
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
        QueueDestroy(obj);
    }

    /// <summary>Marks a component for removal at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.IsQueuedForDestroy) return;
        component.IsQueuedForDestroy = true;
        _componentDestroyQueue.Enqueue(component);
    }

    private void QueueDestroy(GameObject obj)
    {
        if (obj.IsQueuedForDestroy) return;
        obj.IsQueuedForDestroy = true;
        _destroyQueue.Enqueue(obj);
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
    /// Destroys every object of the scene now, last root first, as <see cref="Dispose"/> does when the game shuts down:
    /// each component gets OnDisable and OnDestroy, so what it subscribed to outside the scene (log hooks, memory
    /// monitors) is let go.
    /// </summary>
    public void DestroyAll()
    {
        // Destroyed roots stay in the list until it is next read; DestroyImmediate skips them.
        for (int i = _roots.Count - 1; i >= 0; i = Math.Min(i - 1, _roots.Count - 1)) DestroyImmediate(_roots[i]);
    }

    /// <summary>Whether <see cref="Dispose"/> has ended the scene.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the scene: destroys every object as <see cref="DestroyAll"/> does (objects made meanwhile too), stops
    /// every routine, disposes the engine modules that hold resources of their own and frees the physics world's
    /// memory. The scene cannot make objects afterwards; later calls do nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        // An OnDestroy may make objects of its own (an effect, a replacement): they are destroyed in the next pass.
        for (int pass = 0; pass < 4 && Roots.Count > 0; pass++) DestroyAll();
        IsDisposed = true;
        if (Roots.Count > 0) Log.Error($"Scene: disposed with {_roots.Count} objects left (destroying objects kept making new ones)");
        Routines.StopEvery();
        _pendingStarts.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _delayedDestroys.Clear();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (_systems[i] is IDisposable) Guard(_systems[i], static s => ((IDisposable)s).Dispose());
        }
        _systems.Clear();
        _physics?.Dispose();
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
        foreach (var r in Roots)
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
        foreach (var r in Roots)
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
        foreach (var r in Roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);
    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal void RemoveDestroyedRoot() => _rootsHaveDestroyed = true;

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

    private static void DeactivateTree(GameObject obj)
    {
        // Deactivation through the hierarchy delivers OnDisable children-first and stops routines.
        obj.SetActive(false);
    }

    private void DestroyTree(GameObject obj)
    {
        var kids = obj.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        for (int i = obj.ComponentCount - 1; i >= 0; i--)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            Routines.StopAll(c);
            c.IsDestroyed = true;
            if (c.IsAwake) SafeCall(c, static x => x.InvokeOnDestroy());
        }
        obj.IsDestroyed = true;
        obj.Transform.ReleaseInverse();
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
        QueueDueDelayedDestroys();
        // Destroying may queue more (OnDestroy destroying others): loop until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.TryDequeue(out var c))
            {
                c.IsQueuedForDestroy = false;
                DestroyImmediate(c);
                continue;
            }
            var go = _destroyQueue.Dequeue();
            go.IsQueuedForDestroy = false;
            DestroyImmediate(go);
        }
    }

    // Queues the delayed destroys that are due, last added first, and keeps the others in their order.
    private void QueueDueDelayedDestroys()
    {
        float now = Time.FrameElapsed;
        int due = 0;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { due++; continue; }
            if (now < at) continue;
            due++;
            QueueDestroy(obj);
        }
        if (due == 0) return;
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var entry = _delayedDestroys[i];
            if (entry.Obj.IsDestroyed || now >= entry.At) continue;
            _delayedDestroys[kept++] = entry;
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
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
