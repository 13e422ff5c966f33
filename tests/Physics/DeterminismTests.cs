using Torvane.Sim;

namespace Torvane.Tests.Physics;

public class DeterminismTests
{
    private static ulong Run(int steps)
    {
        var (scene, parts) = PhysicsBenchScene.BuildLayer();
        for (int i = 0; i < steps; i++) PhysicsBenchScene.StepLayer(scene, parts, i);
        var h = PhysicsBenchScene.LayerHash(scene);
        scene.Physics.Dispose();
        return h;
    }

    [Fact]
    public void Same_scene_and_inputs_give_the_same_state_hash()
    {
        // The benchmark scene with ragdolls, ropes and crates: two fresh builds step to bit-identical states
        // (the sim command physics-hash checks the same across processes).
        Assert.Equal(Run(150), Run(150));
        Assert.NotEqual(Run(150), Run(151));
    }
}
