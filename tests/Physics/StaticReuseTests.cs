using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

/// <summary>
/// A static collider switched off keeps its body out of the world and takes it back when switched on again (pooled
/// objects, markers shown and hidden): while off it is not there, once on it is where and as large as it is now.
/// </summary>
public class StaticReuseTests
{
    public enum WhileOff { Nothing, Resized, Moved, Rescaled, UnderBody }

    // A 2 m box at the origin, switched off (through the component or its object), changed, and switched on again:
    // a ray from above then meets its top where the change put it, and the world holds one body for it, not two.
    [Theory]
    [InlineData(false, WhileOff.Nothing, 1f)]
    [InlineData(true, WhileOff.Nothing, 1f)]
    [InlineData(false, WhileOff.Resized, 2f)]
    [InlineData(true, WhileOff.Moved, 4f)]
    [InlineData(false, WhileOff.Rescaled, 3f)]
    [InlineData(true, WhileOff.UnderBody, 1f)]
    public void A_static_collider_switched_on_again_is_where_and_as_large_as_it_is_now(bool wholeObject, WhileOff change, float topY)
    {
        using var scene = new Scene();
        var box = Box(scene, "Box", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var collider = box.GetComponent<BoxCollider>()!;
        scene.Physics.Simulate(Step);
        int bodies = scene.Physics.JitterWorld.RigidBodies.Count;
        var shapeId = collider.Shape!.ShapeId;

        SetOn(box, collider, wholeObject, false);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));
        switch (change)
        {
            case WhileOff.Resized: collider.Size = new Vector3(4f, 4f, 4f); break;
            case WhileOff.Moved: box.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case WhileOff.Rescaled: box.Transform.LocalScale = new Vector3(3f, 3f, 3f); break;
            case WhileOff.UnderBody: box.AddComponent<Rigidbody>().IsKinematic = true; break;
        }
        SetOn(box, collider, wholeObject, true);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(topY, hit.Point.Y, 3);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(change == WhileOff.UnderBody, collider.AttachedRigidbody != null);
        // Only a collider whose size is unchanged takes its old shape back; any other gets a shape numbered anew.
        if (change is WhileOff.Nothing or WhileOff.Moved) Assert.Equal(shapeId, collider.Shape!.ShapeId);
        else Assert.True(collider.Shape!.ShapeId > shapeId);
        scene.Physics.Simulate(Step);
        // A body let go waits shapeless for the next static collider; no other is left behind.
        Assert.Equal(bodies, scene.Physics.JitterWorld.RigidBodies.Count - scene.Physics.Structure.SpareStaticCount);
    }

    [Fact]
    public void A_ball_falls_through_a_floor_switched_off_and_lands_on_it_switched_on_again()
    {
        using var scene = new Scene();
        var floor = Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)).GetComponent<BoxCollider>()!;
        var ball = Sphere(scene, "Ball", new Vector3(0f, 2f, 0f), 0.5f, mass: 1f);
        Run(scene, 60);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);

        floor.Enabled = false;
        Run(scene, 30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball stayed at {ball.Transform.Position.Y}");

        ball.Rb().Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        floor.Enabled = true;
        Run(scene, 60);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    // A destroyed static collider's body waits shapeless (no ray, no contact meets it) and the next static collider
    // built takes it: a streamed course freeing and building streets keeps the world's body count flat.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_static_colliders_body_is_taken_by_the_next_one(bool offFirst)
    {
        using var scene = new Scene();
        scene.Physics.Simulate(Step);
        int empty = scene.Physics.JitterWorld.RigidBodies.Count;
        var box = Box(scene, "Box", Vector3.Zero, Vector3.One);
        scene.Physics.Simulate(Step);
        var body = box.GetComponent<BoxCollider>()!.StaticBody;
        if (offFirst)
        {
            box.SetActive(false);
            scene.Physics.Simulate(Step);
        }
        scene.DestroyImmediate(box);
        scene.Physics.Simulate(Step);
        Assert.Equal(1, scene.Physics.Structure.SpareStaticCount);
        Assert.Empty(body!.Shapes);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));

        var floor = Box(scene, "Floor", new Vector3(5f, -0.5f, 0f), new Vector3(4f, 1f, 4f)).GetComponent<BoxCollider>()!;
        var ball = Sphere(scene, "Ball", new Vector3(5f, 2f, 0f), 0.5f, mass: 1f);
        Run(scene, 60);
        Assert.Same(body, floor.StaticBody);
        Assert.Equal(0, scene.Physics.Structure.SpareStaticCount);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));
        Assert.True(scene.Physics.Raycast(new Vector3(4f, 10f, 1f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(empty + 2, scene.Physics.JitterWorld.RigidBodies.Count);
    }

    // A sticky, bouncy static collider is destroyed and a plain floor takes its body: a box slid across the floor stops
    // where it stops on a floor with a new body.
    [Fact]
    public void A_spare_static_body_leaves_its_material_behind()
    {
        float SlideEnd(bool afterSticky)
        {
            using var scene = new Scene();
            if (afterSticky)
            {
                var sticky = Box(scene, "Sticky", new Vector3(0f, -5f, 0f), Vector3.One);
                sticky.GetComponent<BoxCollider>()!.SharedMaterial = new PhysicMaterial { DynamicFriction = 3f, StaticFriction = 3f, Bounciness = 0.9f };
                scene.Physics.Simulate(Step);
                scene.DestroyImmediate(sticky);
                Assert.Equal(1, scene.Physics.Structure.SpareStaticCount);
            }
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
            var box = Box(scene, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f);
            box.Rb().Velocity = new Vector3(6f, 0f, 0f);
            Run(scene, 120);
            Assert.Equal(0, scene.Physics.Structure.SpareStaticCount);
            return box.Transform.Position.X;
        }
        float fresh = SlideEnd(false);
        Assert.InRange(fresh, 2f, 15f);
        Assert.Equal(fresh, SlideEnd(true));
    }

    private static void SetOn(GameObject box, Collider collider, bool wholeObject, bool on)
    {
        if (wholeObject) box.SetActive(on);
        else collider.Enabled = on;
        box.Scene.Physics.ApplyPendingChanges();
    }
}
