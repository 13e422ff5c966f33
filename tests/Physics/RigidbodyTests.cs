using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_falls_under_gravity_and_rests_on_the_ground()
    {
        var scene = new Scene();
        Ground(scene);
        var box = Box(scene, "Box", new Vector3(0, 3, 0), Vector3.One, mass: 2f);
        Run(scene, 2);
        Assert.True(box.Transform.Position.Y < 3f, "the transform follows the body");
        Run(scene, 200);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Rb().Velocity.Length(), 0f, 0.05f);
    }
}
