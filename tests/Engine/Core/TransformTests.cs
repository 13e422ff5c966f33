/*
 * Tests the scene transform hierarchy and the quaternion helpers beside it. Each hierarchy test
 * builds a fresh Scene, makes objects through CreateObject, changes their transforms and reads
 * world or local values back, so no scene carries over from one test to the next. Most placements
 * are compared with a distance tolerance, while the matrix test compares raw float bits. Refused
 * values sit in a table of named actions: the theory receives only the name, runs the matching
 * action, then checks the log and the unchanged transform.
 */
namespace Torvane.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// Measures the length of the whole difference rather than each axis on its own. A NaN in
    /// either vector fails, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // +Z turned 90 degrees about +Y points at +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vec3.Right, child.Forward);
        // The inverse undoes each step in turn: (12, 0, 0) less the parent's position is (2, 0,
        // 0), turned back it is (0, 0, 2), and halved it is the child's local (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Every_move_of_an_ancestor_changes_the_version_even_when_nothing_read_the_pose_between()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("root").Transform;
        var child = scene.CreateObject("child", root).Transform;
        var grandchild = scene.CreateObject("grandchild", child).Transform;
        // The version is read two levels below the root, so a change has to travel past the direct
        // child. No pose is read between the moves, since a read could clear the dirty state and
        // hide a change that stops at nodes already dirty.
        int before = grandchild.Version;
        root.Position = new Vector3(1, 0, 0);
        int afterFirst = grandchild.Version;
        root.Position = new Vector3(2, 0, 0); // root still dirty: nothing read it since the first move
        int afterSecond = grandchild.Version;
        // The grandchild sits on the child's origin, so this turn does not move it, yet its
        // version must still rise because its world rotation changes.
        child.LocalRotation = Quat.Euler(0, 90, 0);
        Assert.True(before < afterFirst && afterFirst < afterSecond && afterSecond < grandchild.Version);
        // The first pose read comes only here and must show the second root move, not the first.
        Near(new Vector3(2, 0, 0), grandchild.Position);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = Quat.Euler(0, 45, 0);
        var b = scene.CreateObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.Rotation = Quat.Euler(10, 20, 30);
        // The world values are taken before the reparenting, which has to rewrite the local ones
        // to hold them in place.
        var world = b.Position;
        var rot = b.Rotation;

        b.SetParent(a, worldPositionStays: true);
        Near(world, b.Position);
        // Compared as an angle with a tolerance, because going into a's space and back rounds the
        // components.
        Assert.True(Quat.Angle(rot, b.Rotation) < 0.01f);
        // A bare name finds root objects only, so b drops out of this lookup while it has a parent
        // and is found again once it returns to the root.
        Assert.Null(scene.Find("b"));

        // With worldPositionStays false the local numbers are kept, and without a parent local and
        // world are the same, so b jumps to what was its local position.
        var local = b.LocalPosition;
        b.SetParent(null, worldPositionStays: false);
        Near(local, b.Position);
        Assert.NotNull(scene.Find("b"));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        // b already hangs below a, so accepting it as a's parent would close a loop, and a walk up
        // the parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Find_by_name_and_path_and_component_lookups_respect_inactive_objects()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Level");
        var body = scene.CreateObject("Body", root.Transform);
        var hand = scene.CreateObject("Hand", body.Transform);
        hand.AddComponent<Marker>();
        Assert.Same(hand.Transform, root.Transform.Find("Body/Hand"));
        // Find follows a path that starts at the direct children, so the bare name of a grandchild
        // gives null. FindDeep searches further down for the name itself.
        Assert.Null(root.Transform.Find("Hand"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("Hand"));
        Assert.Same(hand, scene.Find("Level/Body/Hand"));

        // Only Body is switched off. Hand keeps its own setting but counts as inactive through its
        // ancestor, and the lookups below go by that inherited state.
        body.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(scene.FindObjectsOfType<Marker>());
        Assert.Single(scene.FindObjectsOfType<Marker>(includeInactive: true));
        // The search upward starts at the object itself, which is where the Marker sits, and it
        // skips even that one while it is inactive.
        Assert.Null(hand.GetComponentInParent<Marker>());
        Assert.NotNull(hand.GetComponentInParent<Marker>(includeInactive: true));
    }

    /// <summary>
    /// Angles come back in the 0 to 360 form, so 250 must not return as -110. X stays within 90
    /// degrees of level in each case (300 is -60), because beyond that the same turn also has
    /// another set of Euler angles and the numbers could differ though the rotation matches.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 250)]
    [InlineData(15, 200, 300)]
    [InlineData(300, 45, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.01f, $"{e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_and_look_rotation_points_z()
    {
        // Yaw 90 turns forward to +X; pitch 90 (applied before yaw) turns forward to -Y (down).
        Near(Vec3.Right, Quat.Euler(0, 90, 0).Rotate(Vec3.Forward));
        Near(Vec3.Down, Quat.Euler(90, 0, 0).Rotate(Vec3.Forward));
        // Tells the two orders apart: pitch first takes forward to down, and yaw about Y leaves
        // down alone. With yaw first, forward would go to +X and the pitch about X would leave it
        // there.
        Near(Vec3.Down, Quat.Euler(90, 90, 0).Rotate(Vec3.Forward));
        // The direction has length 1.41, not 1, so the expected vector is normalised while the
        // call takes it as it is.
        var q = Quat.LookRotation(new Vector3(1, 1, 0), Vec3.Up);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), q.Rotate(Vec3.Forward));
        // Opposite vectors are the degenerate case: their cross product is zero and gives no axis,
        // so some perpendicular axis has to be chosen.
        Near(Vec3.Back, Quat.FromToRotation(Vec3.Forward, Vec3.Back).Rotate(Vec3.Forward));
    }

    /// <summary>
    /// Maps a readable case name to the assignment that must be refused. In the too-short case the
    /// component is not zero, but 1e-30 squared is 1e-60, far below the smallest float, so the
    /// squared length underflows to zero and cannot be divided by.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform>> BadValues = new()
    {
        ["LocalRotation = zero"] = t => t.LocalRotation = default,
        ["LocalRotation = NaN"] = t => t.LocalRotation = new Quaternion(float.NaN, 0, 0, 1),
        ["LocalRotation = too short to normalise"] = t => t.LocalRotation = new Quaternion(1e-30f, 0, 0, 0),
        ["Rotation = zero"] = t => t.Rotation = default,
        ["Rotation = infinite"] = t => t.Rotation = new Quaternion(0, float.PositiveInfinity, 0, 1),
        ["LocalEulerAngles = NaN"] = t => t.LocalEulerAngles = new Vector3(0, float.NaN, 0),
        ["SetPositionAndRotation, zero rotation"] = t => t.SetPositionAndRotation(new Vector3(5, 5, 5), default),
        ["SetPositionAndRotation, NaN position"] = t => t.SetPositionAndRotation(new Vector3(float.NaN), Quaternion.Identity),
        ["SetLocalPositionAndRotation, zero rotation"] = t => t.SetLocalPositionAndRotation(new Vector3(5, 5, 5), default),
        ["SetLocalPositionAndRotation, infinite position"] = t => t.SetLocalPositionAndRotation(new Vector3(float.NegativeInfinity, 0, 0), Quaternion.Identity),
        ["LocalScale = NaN"] = t => t.LocalScale = new Vector3(1, float.NaN, 1),
        ["LocalScale = infinite"] = t => t.LocalScale = new Vector3(float.PositiveInfinity),
        ["LocalPosition = NaN"] = t => t.LocalPosition = new Vector3(float.NaN, 0, 0),
        ["Position = infinite"] = t => t.Position = new Vector3(0, 0, float.PositiveInfinity),
    };

    /// <summary>
    /// Hands out the keys alone, so test arguments stay plain strings and a new entry in the
    /// dictionary becomes a case by itself.
    /// </summary>
    public static TheoryData<string> BadValueCases => new(BadValues.Keys);

    [Theory]
    [MemberData(nameof(BadValueCases))]
    public void A_bad_value_is_refused_with_one_error_and_the_transform_unchanged(string setting)
    {
        using var scene = new Scene();
        // The parent is moved and turned so that world and local values of the held object differ,
        // which makes the world setters do a real conversion.
        var parent = scene.CreateObject("parent").Transform;
        parent.SetPositionAndRotation(new Vector3(1, 2, 3), Quat.Euler(0, 90, 0));
        var t = scene.CreateObject("held", parent).Transform;
        t.SetLocalPositionAndRotation(new Vector3(0, 1, 2), Quat.Euler(10, 20, 30));
        t.LocalScale = new Vector3(2, 3, 4);
        var (position, rotation, scale, version) = (t.Position, t.LocalRotation, t.LocalScale, t.Version);

        // Capture starts after the setup, so the count below covers only what the refused
        // assignment logs.
        using var log = Log.Capture();
        BadValues[setting](t);

        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Transform 'held': refused a ", error.Text, StringComparison.Ordinal);
        // The version must hold as well as the values, so a refused set may not even mark the
        // transform as changed. For the combined setters this means a good position is dropped
        // along with a bad rotation.
        Assert.Equal(version, t.Version);
        Assert.Equal(position, t.Position);
        Assert.Equal(rotation, t.LocalRotation);
        Assert.Equal(scale, t.LocalScale);
    }

    [Fact]
    public void A_zero_scale_hides_and_an_unnormalised_rotation_is_normalised()
    {
        using var scene = new Scene();
        var t = scene.CreateObject("x").Transform;
        using var log = Log.Capture();
        t.LocalScale = Vector3.Zero;
        // Length 2 is divided out to give (0, 0, 0, 1). Neither this nor the zero scale may log
        // anything, as both are legal values.
        t.LocalRotation = new Quaternion(0, 0, 0, 2);
        Assert.Empty(log.Entries);
        Assert.Equal(Vector3.Zero, t.LossyScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        // A length of 0.001 is small but usable: it becomes (0, 1, 0, 0), half a turn about Y,
        // which takes forward to back.
        t.Rotation = new Quaternion(0, 1e-3f, 0, 0);
        Near(Vec3.Back, t.Forward);
    }

    [Fact]
    public void The_world_matrix_is_bit_for_bit_the_product_of_scale_rotation_and_translation_down_the_chain()
    {
        // Mirrored, zero and uneven scales, with sub-normal-free but awkward rotations: the kept matrix must equal the
        // full product exactly (its last column stays 0, 0, 0, 1), and its inverse the inverse of that product.
        using var scene = new Scene();
        // The fixed seed repeats the same poses on each run, so a mismatch in the bits can be
        // reproduced.
        var random = new Random(5);
        var chain = new List<Transform>();
        Transform? parent = null;
        for (int i = 0; i < 6; i++)
        {
            var t = scene.CreateObject("t" + i, parent).Transform;
            t.LocalPosition = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 9, -random.NextSingle() * 50);
            t.LocalRotation = Quat.Euler(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
            t.LocalScale = i switch { 1 => new Vector3(-1, 2, 0.5f), 3 => new Vector3(0, 1, 1), 4 => new Vector3(-3, -0.25f, 7), _ => Vector3.One };
            chain.Add(t);
            parent = t;
        }

        var expected = Matrix4x4.Identity;
        // The chain is walked from the root down, so expected holds the parent's world matrix when
        // a child is reached.
        foreach (var t in chain)
        {
            // Vectors are rows here: scale comes first, then rotation, the translation is written
            // into the last row, and the parent is multiplied on the right. Grouping the same
            // factors otherwise could round differently and break the bit comparison.
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
            local.Translation = t.LocalPosition;
            expected = t.Parent == null ? local : local * expected;
            var actual = t.LocalToWorldMatrix;
            Assert.Equal(Bits(expected), Bits(actual));
            Assert.Equal(expected.Translation, t.Position);
            // Object 3 has a zero x scale and so no inverse, which is why the inverse is compared
            // only where Invert succeeds.
            if (Matrix4x4.Invert(expected, out var inverse)) Assert.Equal(Bits(inverse), Bits(t.WorldToLocalMatrix));
        }
    }

    /// <summary>
    /// Turns the sixteen elements into integers because float equality takes 0 and -0 as equal,
    /// while a bit-for-bit check must tell them apart.
    /// </summary>
    private static int[] Bits(Matrix4x4 m) =>
    [
        .. new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }
            .Select(BitConverter.SingleToInt32Bits),
    ];

    /// <summary>
    /// Carries no behaviour; it gives the lookup test a component type of its own to search for.
    /// </summary>
    private sealed class Marker : Component;
}

