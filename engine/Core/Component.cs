using System.Collections;

namespace Torvane.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Plain components are driven by their owners
/// (the owner calls their <c>ManualStart</c>/<c>ManualUpdate</c>-style methods): they receive the
/// <see cref="Awake"/>, <see cref="OnEnable"/>, <see cref="OnDisable"/> and <see cref="OnDestroy"/> notifications
/// but no ticks. Derive from <see cref="Behaviour"/> for engine ticks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal GameObject? GameObjectOrNull;
    internal bool IsAwake;
    internal bool IsLive; // enabled and active in hierarchy, OnEnable delivered
    internal bool IsQueuedForDestroy; // in the scene's end-of-frame destroy queue

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => GameObjectOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The owner's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The owner's scene.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The scene's clock.</summary>
    protected GameTime Time => GameObject.Scene.Time;

    /// <summary>The scene's seedable random generator.</summary>
    protected GameRandom Random => GameObject.Scene.Random;

    /// <summary>The owner's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>The owner's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>Whether the owner's tag equals the given one.</summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>True once this component (or its object) was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True until destroyed.</summary>
    public bool IsAlive => !IsDestroyed && GameObjectOrNull != null;

    /// <summary>The component's own switch; a disabled component gets no ticks and no OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = GameObjectOrNull;
            if (go == null || IsDestroyed || !go.ActiveInHierarchy) return;
            if (value) go.Scene.ActivateComponent(this);
            else go.Scene.DeactivateComponent(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Called once, when the component first finds its object active.</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed (only if it was ever awake).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Called once on each component of a new instance (of a template or a copied object) when all its data members
    /// are set, before it first wakes, whether or not its object starts active: the place to size buffers from data.
    /// </summary>
    protected virtual void OnInstantiated() { }

    internal void InvokeOnInstantiated() => OnInstantiated();
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of type T on the object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of type T on the object and below it.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type T on the object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a step routine owned by this component. It runs at once up to its first yield, then resumes as its
    /// yields ask. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Scene.Routines.Start(this, routine);

    /// <summary>Stops one routine started by this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllRoutines() => GameObjectOrNull?.Scene.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name}({GameObjectOrNull?.Name ?? "detached"})";
}

/// <summary>
/// A component ticked by the engine: <see cref="Start"/> before its first update, then <see cref="Update"/>,
/// <see cref="FixedUpdate"/> and <see cref="LateUpdate"/> while enabled and active in hierarchy.
/// Ticks run in the order the behaviours became live (first enabled, first ticked).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool HasStarted;
    internal int TickSlot = -1;

    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();

    /// <summary>Called once before the first update after the behaviour became live.</summary>
    protected virtual void Start() { }

    /// <summary>Called once per frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called once per fixed step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called once per frame after every update and routine.</summary>
    protected virtual void LateUpdate() { }
}
