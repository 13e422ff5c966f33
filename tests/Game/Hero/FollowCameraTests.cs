/*
 * Checks a camera rig that follows a hero: how its offset eases, how forward speed pulls it back,
 * how it lets go, and how its camera avoids walls and excess distance. Make builds a bare rig for
 * the movement tests, while Guarded adds a child camera for the placement tests. ManualStart must
 * bind the chest before ManualUpdate is called, and each update then moves the rig by the frame
 * time given. The physics world is never stepped, so the chest moves only when a test moves it.
 */
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;
using Torvane.Tests.Physics;

namespace Torvane.Tests.Game.Hero;

public class FollowCameraTests
{
    private static (FollowCamera cam, GameObject chest, Rigidbody rb) Make()
    {
        var scene = new Scene();
        var chest = scene.CreateObject("Chest");
        var rb = chest.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var cam = scene.CreateObject("Rig").AddComponent<FollowCamera>();
        // Forward speeds from 50 to 150 map to a pull-back from -1 to -6, simple enough for the
        // expected values to be worked out by hand.
        cam.velocityMap = new Vector2(50, 150);
        cam.cameraZMap = new Vector2(-1, -6);
        cam.offset = Vector3.Zero;
        cam.ManualStart(chest.Transform);
        return (cam, chest, rb);
    }

    [Fact]
    public void Offset_eases_a_thirtieth_per_frame_at_60fps_and_jumps_at_half_a_second()
    {
        var (cam, _, _) = Make();
        // The share closed fits 2 · dt: 2 / 60 is a thirtieth, which takes Z from 0 to -0.1 of its
        // -3, and at 0.5 s the share reaches 1, so the whole remainder is closed at once.
        cam.ManualUpdate(1f / 60f);
        Assert.Equal(-3f / 30f, cam.offset.Z, 4);
        cam.ManualUpdate(0.5f);
        Assert.Equal(FollowCamera.DefaultOffset, cam.offset);
    }

    /// <summary>
    /// Speed 100 is midway between 50 and 150, giving (-1 - 6) / 2 = -3.5. Speeds 0 and 400 lie
    /// outside the map and must be held at its ends.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(100f, -3.5f)]
    [InlineData(400f, -6f)]
    public void Speed_pull_back_follows_the_forward_speed_map(float speed, float z)
    {
        var (cam, _, rb) = Make();
        rb.Velocity = new Vector3(0, 0, speed);
        // Ten seconds of frames let both the offset and the speed pull-back settle, so the rig's
        // distance can be checked as their plain sum.
        for (int i = 0; i < 600; i++) cam.ManualUpdate(1f / 60f);
        Assert.Equal(z, cam.speedOffset.Z, 3);
        Assert.Equal(z + FollowCamera.DefaultOffset.Z, cam.Transform.Position.Z - rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void After_unfollow_moving_the_hero_does_not_move_the_rig()
    {
        var (cam, chest, _) = Make();
        cam.ManualUpdate(1f);
        cam.SetUnfollow(new Vector3(10, 0, 0));
        // This update brings the rig to its released place before the reference is taken, so any
        // later change could come only from the hero's move.
        cam.ManualUpdate(1f);
        var before = cam.Transform.Position;
        chest.Transform.Position += new Vector3(0, 50, 0);
        cam.ManualUpdate(1f);
        Assert.Equal(before, cam.Transform.Position);
        Assert.Equal(10f, before.X, 4);
    }

    // A rig with the boot scene's camera under it (3 up, 7 back) following a chest at the origin.
    private static (FollowCamera rig, Camera camera, Scene scene) Guarded(bool avoid, float minHeight)
    {
        var scene = new Scene();
        var chest = scene.CreateObject("Chest");
        chest.AddComponent<Rigidbody>().UseGravity = false;
        var rig = scene.CreateObject("Rig").AddComponent<FollowCamera>();
        var camera = scene.CreateObject("Camera", rig.Transform).AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 3, -7);
        camera.FieldOfView = 60f;
        // With each source of offset at zero the rig sits on the chest at the origin, so the
        // camera's authored world place equals its local (0, 3, -7).
        rig.offset = Vector3.Zero;
        rig.targetOffset = Vector3.Zero;
        rig.cameraZMap = Vector2.Zero;
        rig.avoidGeometry = avoid;
        rig.minHeroScreenHeight = minHeight;
        rig.heroHeight = 1.7f;
        rig.ManualStart(chest.Transform);
        rig.SetOffset(Vector3.Zero);
        return (rig, camera, scene);
    }

    [Fact]
    public void A_wall_between_hero_and_camera_brings_the_camera_in_front_of_it_and_it_eases_back_after()
    {
        var (rig, camera, scene) = Guarded(avoid: true, minHeight: 0f);
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        // A single update has to be enough: coming in is immediate, unlike the way back, because
        // easing in would leave the wall in view. The wall is 1 thick around z -4, so its near
        // face is at -3.5, and the camera must clear it by its collision radius, less a slack of
        // 0.05.
        rig.ManualUpdate(1f / 60f);
        var p = camera.Transform.Position;
        Assert.True(p.Z > -3.5f + rig.collisionRadius - 0.05f, $"camera at z {p.Z} is not in front of the wall face at -3.5");
        // Still on the line from the chest to its place under the rig, so the hero stays where it was on screen.
        Assert.Equal(3f / 7f, p.Y / -p.Z, 3);

        // Immediate removal takes the collider away before the next update looks for obstacles.
        scene.DestroyImmediate(wall);
        rig.ManualUpdate(1f / 60f);
        float afterOne = camera.Transform.Position.Z;
        Assert.True(afterOne < p.Z && afterOne > -6.9f, "the camera eases back instead of jumping");
        for (int i = 0; i < 300; i++) rig.ManualUpdate(1f / 60f);
        Assert.Equal(new Vector3(0, 3, -7), camera.Transform.Position, new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// At 60 degrees the height limit would allow 1.7 / (2 · tan 30° · 0.1), about 14.7, which is
    /// beyond the authored 7.616 and so changes nothing. The limit may only bring the camera
    /// nearer, never push it out.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.1f, 7.616f)]   // the authored place is near enough: sqrt(3² + 7²)
    [InlineData(100f, 0.1f, 7.132f)]  // 1.7 / (2 · tan 50° · 0.1)
    [InlineData(100f, 0f, 7.616f)]    // switched off
    public void The_camera_comes_no_farther_than_keeps_the_hero_tall_enough_on_screen(float fov, float minHeight, float distance)
    {
        var (rig, camera, _) = Guarded(avoid: false, minHeight);
        camera.FieldOfView = fov;
        rig.ManualUpdate(1f / 60f);
        Assert.Equal(distance, camera.Transform.Position.Length(), 2);
    }
}
