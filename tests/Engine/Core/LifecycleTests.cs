/*
 * Checks when a scene calls its components and in what order: waking, ticking, disabling and
 * destroying. Recorder components append an entry to a shared list from each callback, and the
 * tests drive frames through GameLoop.Tick and compare the whole list, so a missing, extra or
 * misplaced call fails. Calls that only set up the case are kept out by clearing the list before
 * the part under test.
 */
namespace Torvane.Tests.Engine.Core;

public class LifecycleTests
{
    /// <summary>
    /// Events has to be set before Awake runs, since each callback writes to it; Add sees to that.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Events = null!;
        public string Id = "";
        protected override void Awake() => Events.Add(Id + ".Awake");
        protected override void OnEnable() => Events.Add(Id + ".OnEnable");
        protected override void Start() => Events.Add(Id + ".Start");
        protected override void FixedUpdate() => Events.Add(Id + ".FixedUpdate");
        protected override void Update() => Events.Add(Id + ".Update");
        protected override void LateUpdate() => Events.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Events.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Events.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Derives from Component and not Behaviour, to cover components that are woken but take no
    /// part in the frame.
    /// </summary>
    private sealed class Passive : Component
    {
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    /// <summary>
    /// AddComponent on an active object would run Awake at once, while Events is still null.
    /// Restoring the old flag then wakes the component, or leaves it asleep if the object was
    /// inactive to begin with.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> events, string id)
    {
        // Inactive holder so fields are set before Awake, as the template loader does.
        bool was = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Events = events;
        r.Id = id;
        go.SetActive(was);
        return r;
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late_in_order()
    {
        using var scene = new Scene();
        // The step equals the tick below, so the frame holds exactly one FixedUpdate.
        scene.Time.FixedDeltaTime = 0.02f;
        var loop = new GameLoop(scene);
        var events = new List<string>();
        var go = scene.CreateObject("a");
        Add(go, events, "a");
        loop.Tick(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, events);
    }

    /// <summary>
    /// The order comes from when each behaviour went live, b before a, and a whole pass of Update
    /// finishes before the first LateUpdate.
    /// </summary>
    [Fact]
    public void Ticks_follow_the_order_behaviours_went_live_and_stop_while_disabled_or_inactive()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var events = new List<string>();
        var parent = scene.CreateObject("p");
        var b = Add(scene.CreateObject("b", parent.Transform), events, "b");
        Add(scene.CreateObject("a"), events, "a");
        // Uses up Awake, OnEnable and Start, so that the next frame shows ticks alone.
        loop.Tick(0.001f); // no fixed step
        events.Clear();
        loop.Tick(0.001f);
        Assert.Equal(new[] { "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate" }, events);

        events.Clear();
        // OnDisable is called by the assignment itself, ahead of the tick, and b then gets neither
        // Update nor LateUpdate.
        b.Enabled = false;
        loop.Tick(0.001f);
        Assert.Equal(new[] { "b.OnDisable", "a.Update", "a.LateUpdate" }, events);

        events.Clear();
        b.Enabled = true;
        // b goes live again for a moment and is switched off by its parent, both before the tick,
        // so it records OnEnable and OnDisable but no Update.
        parent.SetActive(false);
        loop.Tick(0.001f);
        Assert.Equal(new[] { "b.OnEnable", "b.OnDisable", "a.Update", "a.LateUpdate" }, events);
        // Switching off the parent changes b's effective state and leaves its own flag alone.
        Assert.False(b.GameObject.ActiveInHierarchy);
        Assert.True(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var events = new List<string>();
        var parent = scene.CreateObject("p");
        Add(parent, events, "p");
        var child = scene.CreateObject("c", parent.Transform);
        Add(child, events, "c");
        loop.Tick(0.001f);
        events.Clear();

        // Only queues the object: it can still be found and still gets its Update and LateUpdate
        // in the coming frame. At the end of that frame the whole branch is disabled, child before
        // parent, and only then are the OnDestroy calls made, again child first.
        scene.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, scene.Find("p"));
        loop.Tick(0.001f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.Find("p"));
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "p.OnDisable", "c.OnDestroy", "p.OnDestroy" }, events);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var go = scene.CreateObject("x");
        loop.Tick(0.1f);
        scene.Destroy(go, 0.5f);
        // Four ticks bring 0.4 of the 0.5 seconds. The fifth lands right on the limit, where float
        // rounding could go either way, so a sixth is run before the object must be gone.
        for (int i = 0; i < 4; i++) loop.Tick(0.1f);
        Assert.False(go.IsDestroyed);
        loop.Tick(0.1f);
        loop.Tick(0.1f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Can queue another object from inside its own OnDestroy, to show what happens to requests
    /// made while the queue is being worked off.
    /// </summary>
    private sealed class DestroyNote : Component
    {
        public List<string> Events = null!;
        public GameObject? AlsoDestroy;
        protected override void OnDestroy()
        {
            Events.Add(Name);
            if (AlsoDestroy != null) Scene.Destroy(AlsoDestroy);
        }
    }

    [Fact]
    public void Destroy_queue_runs_components_then_objects_in_queue_order_once_each()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var events = new List<string>();
        var objects = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f", "g" })
        {
            objects[name] = scene.CreateObject(name);
            objects[name].AddComponent<DestroyNote>().Events = events;
        }
        objects["b"].GetComponent<DestroyNote>()!.AlsoDestroy = objects["g"];
        loop.Tick(0.1f);

        // Both are due after 0.15 s, so the 0.1 s frame below passes them by and the one after it,
        // at 0.2 s, takes them.
        scene.Destroy(objects["e"], 0.15f);
        scene.Destroy(objects["f"], 0.15f); // due in the same frame as e: the later one goes first
        scene.Destroy(objects["c"]);
        scene.Destroy(objects["a"]);
        scene.Destroy(objects["c"]); // queued twice, destroyed once
        scene.Destroy(objects["d"].GetComponent<DestroyNote>());
        scene.Destroy(objects["b"]); // its OnDestroy queues g, destroyed in the same frame
        loop.Tick(0.1f);
        // The component of d goes first although it was queued after c and a. Objects follow in
        // the order they were queued, c, a, b, and g comes last because b's OnDestroy asked for it
        // during the run.
        Assert.Equal(new[] { "d", "c", "a", "b", "g" }, events); // d: its component alone
        // Object d lost only its component, so it is still a root, and the survivors keep their
        // order of creation.
        Assert.Equal(new[] { "d", "e", "f" }, Enumerable.Range(0, scene.RootCount).Select(i => scene.GetRoot(i).Name));

        events.Clear();
        loop.Tick(0.1f);
        Assert.Equal(new[] { "f", "e" }, events);
        Assert.Equal(1, scene.RootCount);
        Assert.Same(objects["d"], scene.GetRoot(0));
        // It started as the fourth root, index 3; removing a, b and c moves it to the front.
        Assert.Equal(0, objects["d"].Transform.SiblingIndex);
    }

    /// <summary>
    /// Awake waits for the first activation and is not repeated when the object is switched off and
    /// on again.
    /// </summary>
    [Fact]
    public void Owner_driven_components_get_awake_but_no_ticks_and_inactive_objects_awake_later()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("x", active: false);
        var p = go.AddComponent<Passive>();
        Assert.Equal(0, p.Awakes);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1, p.Awakes);
    }

    [Fact]
    public void Exceptions_in_ticks_are_logged_and_other_behaviours_still_run()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var events = new List<string>();
        // Added first, so it throws before a has its turn; a.Update in the list then proves that
        // the pass went on.
        scene.CreateObject("bad").AddComponent<Thrower>();
        Add(scene.CreateObject("a"), events, "a");
        using var capture = Log.Capture();
        loop.Tick(0.001f);
        Assert.Contains("a.Update", events);
        // Single also makes sure that the one throw is logged once.
        Assert.Equal("InvalidOperationException: boom", Assert.Single(capture.Entries).Text);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
