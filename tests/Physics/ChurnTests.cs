using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

/// <summary>
/// Bodies, colliders and joints added, removed, re-parented, rescaled and switched at random between steps and from
/// inside event handlers: the world's bookkeeping must never throw, and no pose may ever leave the finite range.
/// </summary>
public class ChurnTests
{
    /// <summary>Does something disruptive to itself or to the other side from inside a physics event.</summary>
    private sealed class Chaos : Component, ICollisionEnterHandler, ITriggerEnterHandler, IJointBreakHandler
    {
        public Random Rng = null!;
        public void OnCollisionEnter(Collision c) => Act(c.Collider);
        public void OnTriggerEnter(Collider other) => Act(other);
        public void OnJointBreak(float breakForce) => Act(GetComponent<Collider>());

        private void Act(Collider? other)
        {
            switch (Rng.Next(8))
            {
                case 0: Scene.DestroyImmediate(GameObject); break;
                case 1 when other != null && other.IsAlive: other.Enabled = !other.Enabled; break;
                case 2: GameObject.SetActive(false); break;
                case 3 when GetComponent<Rigidbody>() is { } rb: rb.IsKinematic = !rb.IsKinematic; break;
                case 4 when other?.AttachedRigidbody is { } orb && orb.IsAlive: Scene.DestroyImmediate(orb); break;
            }
        }
    }

    private const string NonFinitePose = "non-finite pose after the step";

    // Seed 210 joins light bodies to heavy ones metres away until the solver blows up: a body is thrown 1e10 m,
    // its collider then lands on another body and the next step is non-finite. The step must catch that, report it
    // once, and keep every transform finite.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(210)]
    public void Random_churn_never_throws_and_keeps_every_pose_finite(int seed)
    {
        var rng = new Random(seed);
        using var log = Log.Capture();
        using var scene = new Scene();
        Ground(scene);
        var live = new List<GameObject>();
        for (int step = 0; step < 400; step++)
        {
            live.RemoveAll(g => g.IsDestroyed);
            switch (rng.Next(12))
            {
                case 0 or 1 or 2:
                {
                    var go = rng.Next(2) == 0
                        ? Box(scene, "B" + step, new Vector3(rng.Next(-3, 4), 1 + rng.Next(4), rng.Next(-3, 4)), new Vector3(0.5f + (float)rng.NextDouble()), 1f + rng.Next(5))
                        : Sphere(scene, "S" + step, new Vector3(rng.Next(-3, 4), 1 + rng.Next(4), rng.Next(-3, 4)), 0.2f + (float)rng.NextDouble(), 1f);
                    go.AddComponent<Chaos>().Rng = rng;
                    if (rng.Next(4) == 0) go.GetComponent<Collider>()!.IsTrigger = true;
                    if (live.Count > 0 && rng.Next(2) == 0)
                    {
                        var other = live[rng.Next(live.Count)];
                        var j = rng.Next(2) == 0 ? (Joint)go.AddComponent<CharacterJoint>() : go.AddComponent<FixedJoint>();
                        j.ConnectedBody = other.GetComponent<Rigidbody>();
                        j.BreakForce = rng.Next(2) == 0 ? 50f : float.PositiveInfinity;
                    }
                    live.Add(go);
                    break;
                }
                case 3 when live.Count > 0: scene.DestroyImmediate(live[rng.Next(live.Count)]); break;
                case 4 when live.Count > 0: { var g = live[rng.Next(live.Count)]; g.SetActive(!g.ActiveSelf); break; }
                case 5 when live.Count > 0: { var c = live[rng.Next(live.Count)].GetComponent<Collider>(); if (c != null) c.IsTrigger = !c.IsTrigger; break; }
                case 6 when live.Count > 0: live[rng.Next(live.Count)].Layer = rng.Next(2) == 0 ? GameLayers.Player : Layers.Default; break;
                case 7 when live.Count > 0: { var rb = live[rng.Next(live.Count)].GetComponent<Rigidbody>(); if (rb != null) scene.DestroyImmediate(rb); break; }
                case 8 when live.Count > 1:
                {
                    var a = live[rng.Next(live.Count)];
                    var b = live[rng.Next(live.Count)];
                    if (a != b && !a.Transform.IsChildOf(b.Transform)) b.Transform.SetParent(a.Transform);
                    break;
                }
                case 9 when live.Count > 0: live[rng.Next(live.Count)].Transform.LocalScale = new Vector3(0.5f + (float)rng.NextDouble()); break;
                case 10: scene.Physics.Shift(new Vector3(rng.Next(-5, 6), 0, rng.Next(-5, 6))); break;
                case 11 when live.Count > 0: live[rng.Next(live.Count)].GetComponent<Rigidbody>()?.AddExplosionForce(500f, Vector3.Zero, 10f, 1f, ForceMode.Impulse); break;
            }
            scene.Physics.Simulate(Step);
            scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
            scene.Physics.OverlapSphere(Vector3.Zero, 3f);
            foreach (var g in live)
            {
                if (g.IsDestroyed) continue;
                var t = g.Transform;
                Assert.True(float.IsFinite(t.Position.X + t.Position.Y + t.Position.Z) && float.IsFinite(t.Rotation.W), $"{g.Name} after step {step}: {t.Position}");
            }
        }
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
        Assert.DoesNotContain(errors, e => e.Exception != null);
        Assert.True(errors.All(e => e.Text.Contains(NonFinitePose)), string.Join("\n", errors.Take(3).Select(e => e.Text + " " + e.StackTrace)));
        // A blown-up body is reported once, not at every step it stays broken.
        Assert.True(errors.Count <= 3, $"{errors.Count} errors: " + string.Join("\n", errors.Take(5).Select(e => e.Text)));
        scene.Physics.Dispose();
    }
}
