/*
 * Checks the lists a renderer works from: which meshes are static or dynamic, which camera is the
 * main one, which one-shot renders wait, and which pieces a skinned body draws. The tests change a
 * component or its object and read the scene's render world straight afterwards, without ticking a
 * loop, so the lists must be current as soon as the change is made. Render texture pixel storage
 * is checked on its own, without a scene.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_are_listed_only_while_enabled_and_active()
    {
        using var scene = new Scene();
        var world = scene.Rendering;
        var go = scene.CreatePrimitive(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, world.DynamicMeshes);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.DynamicMeshes);
        r.Enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, world.DynamicMeshes);
        go.SetActive(true);
        // Single also catches a renderer listed twice after being switched off and on again, which
        // Contains would miss.
        Assert.Single(world.DynamicMeshes);

        int before = world.StaticVersion;
        // Setting the flag must move the renderer from one list to the other at once. In both
        // lists it would be drawn twice.
        r.IsStatic = true;
        Assert.Empty(world.DynamicMeshes);
        Assert.Contains(r, world.StaticMeshes);
        Assert.True(world.StaticVersion > before, "the batcher must hear of a new static renderer");

        before = world.StaticVersion;
        // The immediate form is used because the lists are read on the next line. The version must
        // rise on removal too, or batches would keep the destroyed mesh.
        scene.DestroyImmediate(go);
        Assert.Empty(world.StaticMeshes);
        Assert.True(world.StaticVersion > before);
    }

    [Fact]
    public void Main_camera_is_the_tagged_screen_camera_and_a_one_shot_render_is_queued_even_when_disabled()
    {
        using var scene = new Scene();
        var world = scene.Rendering;
        var other = scene.CreateObject("other").AddComponent<Camera>();
        other.Depth = 5;
        var main = scene.CreateObject("main").AddComponent<Camera>();
        main.GameObject.Tag = Camera.MainCameraTag;
        var snap = scene.CreateObject("snap").AddComponent<Camera>();
        snap.GameObject.Tag = Camera.MainCameraTag;
        snap.TargetTexture = new RenderTexture(64, 64);
        // The tag outranks the other camera's Depth of 5. The later camera has the same tag but
        // draws into a texture, so it isn't a candidate.
        Assert.Same(main, world.MainCamera);

        snap.Enabled = false;
        snap.Render();
        snap.Render();
        // Two requests put the camera in the queue once, and its own counter holds the 2, so a
        // reader of the queue must look at the count.
        Assert.Equal([snap], world.PendingRenders);
        Assert.Equal(2, snap.PendingRenders);

        main.Enabled = false;
        // With no enabled tagged screen camera left, the untagged one takes over instead of null.
        Assert.Same(other, world.MainCamera);
    }

    [Fact]
    public void Render_texture_pixels_must_match_its_size()
    {
        var rt = new RenderTexture(2, 1);
        Assert.False(rt.HasContent);
        // A 2 × 1 texture needs 2 × 1 × 4 = 8 bytes, so 4 are refused.
        Assert.Throws<ArgumentException>(() => rt.SetPixels(new byte[4]));
        rt.SetPixels([255, 0, 0, 255, 0, 0, 255, 128]);
        Assert.True(rt.HasContent);
        // Bytes run red, green, blue, alpha for each pixel, so pixel (1, 0) starts at byte 4, and
        // its alpha of 128 reads back as 128 / 255.
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), rt.GetPixel(1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}

/// <summary>
/// Covers a skinned renderer given no pieces, which must work out what to draw from the colliders
/// or joints under its parent body.
/// </summary>
public class BodyPieceTests
{
    [Fact]
    public void A_body_without_pieces_draws_its_solid_colliders_and_its_joints()
    {
        using var scene = new Scene();
        var body = scene.CreateObject("Body");
        var arm = scene.CreateObject("Arm", body.Transform);
        arm.Transform.Position = new Vector3(1, 2, 3);
        var cap = arm.AddComponent<Torvane.Engine.Physics.CapsuleCollider>();
        cap.Radius = 0.25f;
        cap.Height = 1.5f;
        cap.Direction = 0; // along X
        arm.AddComponent<Torvane.Engine.Physics.Rigidbody>();
        var sensor = scene.CreateObject("Sensor", body.Transform).AddComponent<Torvane.Engine.Physics.SphereCollider>();
        // The trigger must add no piece, which is why exactly one is expected below although the
        // body has two colliders.
        sensor.IsTrigger = true;

        var skin = scene.CreateObject("BodyRenderer", body.Transform).AddComponent<SkinnedMeshRenderer>();
        var piece = Assert.Single(skin.DrawnPieces);
        var bounds = skin.Bounds;
        // The capsule lies along X, so its full height of 1.5 is the X size, and twice the radius,
        // 0.5, is the Y size.
        Assert.Equal(1.5f, bounds.Size.X, 3);
        Assert.Equal(0.5f, bounds.Size.Y, 3);
        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        Assert.Same(arm.Transform, piece.Bone);

        var joints = scene.CreateObject("JointRenderer", body.Transform).AddComponent<SkinnedMeshRenderer>();
        joints.AutoPieces = BodyPieceSource.Joints;
        Assert.Empty(joints.DrawnPieces); // no joint on the arm yet
        arm.AddComponent<Torvane.Engine.Physics.FixedJoint>();
        // The pieces were already read while there was no joint, so the list is rebuilt explicitly
        // before the new joint is expected in it.
        joints.RebuildAutoPieces();
        Assert.Single(joints.DrawnPieces);
    }
}
