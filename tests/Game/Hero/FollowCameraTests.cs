using Torvane.Engine.Physics;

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
        cam.ManualUpdate(1f / 60f);
        Assert.Equal(-3f / 30f, cam.offset.Z, 4);
        cam.ManualUpdate(0.5f);
        Assert.Equal(FollowCamera.DefaultOffset, cam.offset);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(100f, -3.5f)]
    [InlineData(400f, -6f)]
    public void Speed_pull_back_follows_the_forward_speed_map(float speed, float z)
    {
        var (cam, _, rb) = Make();
        rb.Velocity = new Vector3(0, 0, speed);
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
        cam.ManualUpdate(1f);
        var before = cam.Transform.Position;
        chest.Transform.Position += new Vector3(0, 50, 0);
        cam.ManualUpdate(1f);
        Assert.Equal(before, cam.Transform.Position);
        Assert.Equal(10f, before.X, 4);
    }
}
