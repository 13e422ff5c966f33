using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

/// <summary>
/// A disposed world has freed Jitter2's memory: every component it held must be left detached and usable without
/// physics, so that nothing reads a freed body afterwards, and a second dispose or one from inside a step is safe.
/// </summary>
public class DisposeTests
{
    [Fact]
    public void Dispose_detaches_bodies_colliders_and_joints_and_refuses_later_use()
    {
        using var log = Log.Capture();
        using var scene = new Scene();
        Ground(scene);
        var a = Box(scene, "A", new Vector3(0, 3, 0), Vector3.One, 1f);
        var b = Box(scene, "B", new Vector3(0, 5, 0), Vector3.One, 1f);
        var joint = b.AddComponent<CharacterJoint>();
        joint.ConnectedBody = a.Rb();
        var trigger = Box(scene, "Goal", new Vector3(5, 1, 0), Vector3.One);
        trigger.GetComponent<Collider>()!.IsTrigger = true;
        Run(scene, 10);
        var velocity = a.Rb().Velocity;
        Assert.NotEqual(Vector3.Zero, velocity);

        scene.Physics.Dispose();
        scene.Physics.Dispose();

        Assert.True(scene.Physics.IsDisposed);
        Assert.Equal(velocity, a.Rb().Velocity);
        Assert.Null(a.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(Vector3.Zero, joint.CurrentForce);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.JointCount);
        Assert.False(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 10f));
        a.Rb().AddForce(Vector3.UnitY, ForceMode.Impulse);
        a.Transform.Position = new Vector3(1, 2, 3);
        Assert.Empty(log.Entries);

        scene.Physics.Simulate(Step);
        Box(scene, "Late", Vector3.Zero, Vector3.One, 1f);
        scene.DestroyImmediate(b);
        scene.DestroyImmediate(a);
        Assert.Equal(3, log.Count(LogLevel.Error)); // the step, and the late box's collider and body
        Assert.DoesNotContain(log.Entries, e => e.Exception != null);
    }

    private sealed class DisposeOnEnter : Component, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision c) => Scene.Physics.Dispose();
    }

    [Fact]
    public void Dispose_from_a_physics_event_frees_the_world_when_the_step_ends()
    {
        using var log = Log.Capture();
        using var scene = new Scene();
        var ground = Ground(scene);
        var recorder = ground.AddComponent<EventRecorder>();
        var ball = Sphere(scene, "Ball", new Vector3(0, 0.6f, 0), 0.5f, 1f);
        ball.AddComponent<DisposeOnEnter>();
        for (int i = 0; i < 50 && !scene.Physics.IsDisposed; i++) scene.Physics.Simulate(Step);

        Assert.True(scene.Physics.IsDisposed);
        // The step that disposed still delivered its events to the other side.
        Assert.Equal(1, recorder.Count("enter:Ball"));
        Assert.Empty(log.Entries);
    }
}
