/*
 * Covers ending a scene from outside, twice over, and from inside a component's Update while a
 * frame is running. Counters and an event list show that each owned thing ends exactly once, and a
 * log capture that must stay empty shows that no exception was swallowed on the way.
 */
using System.Collections;
using Torvane.Engine.Physics;
using Torvane.Engine.Tweening;

namespace Torvane.Tests.Engine.Core;

/// <summary>A disposed scene has ended everything it owns: objects, routines, engine modules and the physics world.</summary>
public class SceneDisposeTests
{
    private sealed class Note : Behaviour
    {
        public List<string> Events = null!;
        /// <summary>
        /// Makes a new object while the scene is being torn down, which the disposal has to catch
        /// too.
        /// </summary>
        public bool SpawnOnDestroy;
        protected override void OnDisable() => Events.Add(Name + ".OnDisable");
        protected override void OnDestroy()
        {
            Events.Add(Name + ".OnDestroy");
            if (SpawnOnDestroy) Scene.CreateObject("spawned").AddComponent<Note>().Events = Events;
        }
    }

    private sealed class HeldSystem : ISceneSystem, IDisposable
    {
        public int Disposed;
        public int Updates;
        public void OnUpdate() => Updates++;
        public void Dispose() => Disposed++;
    }

    private sealed class DisposesInUpdate : Behaviour
    {
        protected override void Update() => Scene.Dispose();
    }

    /// <summary>
    /// Does not end by itself, so IsDone can only mean that the scene stopped it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Dispose_destroys_every_object_stops_routines_and_frees_modules_and_physics_once()
    {
        using var log = Log.Capture();
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var events = new List<string>();
        var a = scene.CreateObject("a");
        a.AddComponent<Note>().Events = events;
        var b = scene.CreateObject("b");
        var note = b.AddComponent<Note>();
        note.Events = events;
        note.SpawnOnDestroy = true;
        var body = scene.CreateObject("body");
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        var system = new HeldSystem();
        scene.AddSystem(system);
        // With no owner, no object's destruction can stop it; only the scene's disposal does.
        var ownerless = scene.Routines.Start(null, Forever());
        // Still pending when the scene is disposed after one short frame. The object must be
        // destroyed once, not again for the queued request.
        scene.Destroy(a, 5f);
        loop.Tick(1f / 60f);
        Assert.Equal(1, scene.Physics.BodyCount);

        scene.Dispose();
        scene.Dispose();

        Assert.True(scene.IsDisposed);
        // Roots go from last to first, so b comes before a; the body has no Note and leaves no
        // entry. The object that b spawned on its way out is destroyed as well, after the others.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy", "spawned.OnDisable", "spawned.OnDestroy" }, events);
        Assert.Equal(0, scene.RootCount);
        Assert.True(body.IsDestroyed);
        Assert.True(ownerless.IsDone);
        Assert.Equal(0, scene.Routines.ActiveCount);
        Assert.Equal(1, system.Disposed);
        Assert.True(scene.Physics.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => scene.CreateObject("late"));
        // A tick on a disposed scene does nothing, so the update count stays at the one from the
        // frame above.
        loop.Tick(1f / 60f);
        Assert.Equal(1, system.Updates);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_scene_disposed_from_inside_its_frame_finishes_the_frame_quietly()
    {
        using var log = Log.Capture();
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        scene.CreateObject("quitter").AddComponent<DisposesInUpdate>();
        var system = new HeldSystem();
        scene.AddSystem(system);
        var tweened = scene.CreateObject("tweened").Transform;
        // Leaves a tween running, so that the disposal has unfinished work to end in the middle of
        // a frame.
        tweened.TweenLocalPosition(Vector3.One, 1f);

        loop.Tick(1f / 60f);
        loop.Tick(1f / 60f);

        Assert.True(scene.IsDisposed);
        // Systems are updated after the behaviours, and the scene was already gone by then.
        Assert.Equal(0, system.Updates);
        Assert.Equal(1, system.Disposed);
        // Physics is first asked for here after the disposal, and that throws. In the test above
        // it was in use earlier, and the disposed world can still be read.
        Assert.Throws<ObjectDisposedException>(() => scene.Physics);
        Assert.Empty(log.Entries);
    }
}
