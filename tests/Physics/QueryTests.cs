/*
 * Checks ray, sphere and closest-point queries against small scenes whose answers can be worked
 * out by hand. Several tests share the Row helper, which lines up three unit boxes that differ in
 * trigger flag, layer and distance, so the name of the box that was hit shows which filter
 * applied. No test here steps the simulation: the queries have to see colliders that were just
 * created, disabled or resized.
 */
using Torvane.Engine.Physics;
using static Torvane.Tests.Physics.PhysicsFixture;

namespace Torvane.Tests.Physics;

public class QueryTests
{
    // Two of the game's own slots: a layer the hook's ray mask leaves out, and one nothing in the row is on.
    private const int NoHook = Layers.FirstUserLayer + 3;
    private const int Other = Layers.FirstUserLayer;

    /// <summary>
    /// The boxes are 1 deep, so a ray from the origin meets their near faces at 2.5, 5.5 and 8.5.
    /// None has a mass, so none has a rigid body until a test adds one.
    /// </summary>
    private static Scene Row(out GameObject near, out GameObject trigger, out GameObject far)
    {
        // Along +Z: a trigger at 3, a NoHook wall at 6, a default wall at 9.
        var scene = new Scene();
        trigger = Box(scene, "Trigger", new Vector3(0, 0, 3), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        near = Box(scene, "Near", new Vector3(0, 0, 6), Vector3.One);
        near.Layer = NoHook;
        far = Box(scene, "Far", new Vector3(0, 0, 9), Vector3.One);
        return scene;
    }

    /// <summary>
    /// UseGlobal defers to QueriesHitTriggers, while Ignore and Collide override it; the third and
    /// fourth rows set the flag to the opposite value to prove that. In the last row the mask
    /// selects a layer none of the boxes is on, so a null name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(~0, QueryTriggerInteraction.UseGlobal, true, "Trigger", 2.5f)]
    [InlineData(~0, QueryTriggerInteraction.UseGlobal, false, "Near", 5.5f)]
    [InlineData(~0, QueryTriggerInteraction.Ignore, true, "Near", 5.5f)]
    [InlineData(~0, QueryTriggerInteraction.Collide, false, "Trigger", 2.5f)]
    [InlineData(~(1 << NoHook), QueryTriggerInteraction.Ignore, true, "Far", 8.5f)]
    [InlineData(1 << Other, QueryTriggerInteraction.Collide, true, null, 0f)]
    public void Raycast_respects_layer_mask_and_trigger_setting(int mask, QueryTriggerInteraction q, bool hitTriggers, string? expected, float distance)
    {
        var scene = Row(out _, out _, out _);
        scene.Physics.QueriesHitTriggers = hitTriggers;
        // The direction has length 3 on purpose: the distance must still come back in world units,
        // 2.5 for the trigger and not a third of that.
        bool hit = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point, new Vec3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new Vec3Comparer(1e-3f));
        Assert.Null(h.Rigidbody);
    }

    [Fact]
    public void Raycast_stops_at_max_distance_and_reports_the_rigid_body()
    {
        var scene = Row(out _, out _, out var far);
        far.AddComponent<Rigidbody>().IsKinematic = true;
        // The near face of Far is at 8.5, so a limit of 8 falls short and 9 reaches it. The mask
        // removes Near and Ignore removes the trigger, leaving Far as the one candidate.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8f, ~(1 << NoHook), QueryTriggerInteraction.Ignore));
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 9f, ~(1 << NoHook), QueryTriggerInteraction.Ignore));
        Assert.Same(far.Rb(), h.Rigidbody);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_hit_it()
    {
        var scene = Row(out _, out _, out _);
        // The origin is the centre of the trigger box. Collide lets triggers count, so the trigger
        // is left out because the ray starts inside it and not because of the filter.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out var h, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Near", h.Collider.Name);
        Assert.DoesNotContain("Trigger", scene.Physics.RaycastAll(new Vector3(0, 0, 3), Vector3.UnitZ, 100f, ~0, QueryTriggerInteraction.Collide).Select(x => x.Collider.Name));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var scene = Row(out _, out _, out _);
        var hits = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~0, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Trigger", "Near", "Far" }, hits.Select(h => h.Collider.Name));
        // A limit of 7 lies between the faces at 5.5 and 8.5, so Far drops out by distance and the
        // trigger by the Ignore setting.
        Assert.Equal(new[] { "Near" }, scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f, ~0, QueryTriggerInteraction.Ignore).Select(h => h.Collider.Name));
    }

    [Fact]
    public void OverlapSphere_returns_touching_colliders_by_mask()
    {
        var scene = Row(out _, out _, out _);
        var list = new List<Collider>();
        // The centre at 7.5 is 1 away from both the back of Near (6.5) and the front of Far (8.5).
        // A radius of 1.2 therefore touches both, and 0.9 further down touches neither.
        Assert.Equal(2, scene.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 1.2f, list, ~0));
        // Sorting the names in descending order puts "Near" before "Far", so the test does not
        // depend on the order in which the query fills the list.
        Assert.Equal(new[] { "Near", "Far" }, list.Select(c => c.Name).OrderByDescending(n => n));
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 1.2f, list, ~(1 << NoHook)));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 0.9f, list, ~0));
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, ~0, QueryTriggerInteraction.Collide));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, ~0, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Disabled_collider_is_invisible_to_queries()
    {
        var scene = Row(out var near, out _, out _);
        // With Near disabled and the trigger ignored, the ray has to carry on to Far.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", h.Collider.Name);
    }

    /// <summary>
    /// The box spans -0.5 to 0.5 on each axis. An outside point is clamped to that range per axis,
    /// so (3, 3, 0) gives (0.5, 0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0f)]        // above the box: onto the top face
    [InlineData(0.2f, 0.1f, 0.3f, 0.2f, 0.1f, 0.3f)] // inside: the point itself
    [InlineData(3f, 3f, 0f, 0.5f, 0.5f, 0f)]      // off a corner edge
    public void ClosestPoint_on_a_box(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var scene = new Scene();
        var box = Box(scene, "B", Vector3.Zero, Vector3.One);
        var c = box.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(ex, ey, ez), c.ClosestPoint(new Vector3(px, py, pz)), new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void ClosestPoint_and_bounds_follow_rotation_scale_and_capsule_direction()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("Cap");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 3f;
        // Scale 2 doubles the height of 3 to 6, and that height includes the caps. The straight
        // part therefore reaches 2 either side of the centre and the caps add 1 more.
        cap.Direction = 2; // along Z: world half length 3 (with caps), radius 1
        var b = cap.Bounds;
        Assert.Equal(new Vector3(1, 1, 3), b.Extents, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(10, 0, 3), cap.ClosestPoint(new Vector3(10, 0, 20)), new Vec3Comparer(1e-4f));
        // z = 1 lies within the straight part, so the nearest point is on the side wall, one
        // radius from the axis: x = 10 + 1.
        Assert.Equal(new Vector3(11, 0, 1), cap.ClosestPoint(new Vector3(15, 0, 1)), new Vec3Comparer(1e-4f));
        Assert.True(scene.Physics.Raycast(new Vector3(10, 0, 20), -Vector3.UnitZ, out var h));
        // The ray starts at z = 20 and meets the tip of the cap at z = 3.
        Assert.Equal(17f, h.Distance, 3);
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches_and_respects_the_mask()
    {
        using var scene = new Scene();
        PhysicsFixture.Box(scene, "Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        // The sphere's centre stops a radius before the wall's near face at z = 9.5.
        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal("Wall", hit.Collider.GameObject.Name);
        Assert.True(hit.Normal.Z < -0.9f, "the normal faces back along the cast");
        // The reported point lies on the wall's face, whereas the distance of 9 is how far the
        // sphere's centre travelled.
        Assert.Equal(9.5f, hit.Point.Z, 2);
        // A ray past the wall's edge misses; the sphere grazes it.
        Assert.False(scene.Physics.Raycast(new Vector3(2.3f, 0, 0), Vector3.UnitZ, 50f));
        // The wall ends at x = 2, so the line at 2.3 passes 0.3 outside it, which is within the
        // radius of 0.5.
        Assert.True(scene.Physics.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, Vector3.UnitZ, out _, 50f));
        // The centre has to travel 9 to touch, so a limit of 8 reports nothing. A mask of 0 on the
        // next line selects no layer at all.
        Assert.False(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8f));
        Assert.False(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 50f, layerMask: 0));
    }
}
