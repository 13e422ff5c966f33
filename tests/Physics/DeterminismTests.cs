using Torvane.Engine.Physics;
using Torvane.Host.Scenes;

namespace Torvane.Tests.Physics;

public class DeterminismTests
{
    private static ulong Run(int steps) => PhysicsBenchScene.LayerHashAfter(steps);

    [Fact]
    public void Separate_processes_step_the_scene_to_the_same_hash()
    {
        // The test assembly run twice as its own process (its entry point steps the scene); both agree with this process.
        var self = typeof(DeterminismTests).Assembly.Location;
        string RunChild()
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{self}\" {ChildProcess.PhysicsHash} 120")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = System.Diagnostics.Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd().Trim();
            Assert.True(p.WaitForExit(60_000), "the child process finished");
            Assert.Equal(0, p.ExitCode);
            return output;
        }
        var first = RunChild();
        var second = RunChild();
        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, second);

        Assert.Equal(first, Run(120).ToString("x16"));
    }

    [Fact]
    public void Dropped_scene_leaves_its_world_unreachable()
    {
        // Nothing static may keep a world reachable once its scene is dropped (a layer listener, a static watch on a
        // transform), or every level played would stay in memory.
        var world = MakeAndDrop();
        for (int i = 0; i < 5 && world.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(world.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndDrop()
    {
        var scene = new Scene();
        PhysicsFixture.Box(scene, "Box", Vector3.Zero, Vector3.One, 1f);
        scene.Physics.Simulate(0.02f);
        return new WeakReference(scene.Physics);
    }

    [Fact]
    public void Bodies_met_in_one_step_are_reported_in_the_order_they_joined_the_world()
    {
        // A volley of spheres flies into a trigger and reaches it in the same step. The broad phase finds them in the
        // order of its tree, whose boxes are widened by random amounts; what the game hears must not follow that (a
        // blast throws whichever body part touches it first). Each world below is new, its spheres made in another
        // order: the trigger hears them, and a sphere overlap lists them, in the order they were made.
        for (int round = 0; round < 8; round++)
        {
            using var scene = new Scene();
            scene.Physics.Gravity = Vector3.Zero;
            var zone = PhysicsFixture.Box(scene, "Zone", new Vector3(0, 0, 10), new Vector3(6, 6, 2));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            var recorder = zone.AddComponent<EventRecorder>();
            var made = new List<string>();
            var rng = new System.Random(round);
            foreach (int k in Enumerable.Range(0, 12).OrderBy(_ => rng.Next()))
            {
                var name = "S" + k;
                var s = PhysicsFixture.Sphere(scene, name, new Vector3(k % 4 - 1.5f, k / 4 - 1f, 0), 0.3f, 1f);
                s.Rb().Velocity = new Vector3(0, 0, 40f + k % 3);
                made.Add(name);
            }
            PhysicsFixture.Run(scene, 12);

            Assert.Equal(made.Select(n => "tenter:" + n), recorder.Events.Where(e => e.StartsWith("tenter:", StringComparison.Ordinal)));
            var found = scene.Physics.OverlapSphere(new Vector3(0, 0, 10), 4f).Where(c => c.Name != "Zone").Select(c => c.Name);
            Assert.Equal(made, found);
        }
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
