using Torvane.Engine.Rendering;

namespace Torvane.Tests.Game.Hero;

public class GrapplingGunTests
{
    private static GrapplingGun Make(bool animate)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Gun");
        var gun = obj.AddComponent<GrapplingGun>();
        gun.isAnimateRope = animate;
        var mesh = obj.AddComponent<RopeMesh>();
        mesh.IsWavy = true;
        mesh.WaveAmplitude = 0.6f;
        mesh.WaveFrequency = 3f;
        gun.GrapplingHook.RopeMesh = mesh;
        gun.Initialize(0.3f, 0.15f, false);
        return gun;
    }

    [Fact]
    public void The_current_rope_is_fully_stretched_when_the_hook_lands()
    {
        var gun = Make(true);
        gun.ManualUpdate(true, 0.36f, 0f); // 1.2 x pull delay
        Assert.Equal(0.1f, gun.GrapplingHook.RopeMesh!.WaveAmplitude, 5);
        Assert.Equal(1f, gun.GrapplingHook.RopeMesh.WaveFrequency, 5);
    }

    [Fact]
    public void The_other_rope_goes_slack_again_after_release()
    {
        var gun = Make(true);
        gun.ManualUpdate(true, 1f, 0f);
        gun.ManualUpdate(false, 0f, 0.375f); // half of 5 x retract delay
        Assert.Equal(0.1f + (0.6f - 0.1f) * 0.75f, gun.GrapplingHook.RopeMesh!.WaveAmplitude, 4);
        foreach (float t in new[] { 0.75f, 1.2f, 3f, 60f })
        {
            gun.ManualUpdate(false, 0f, t);
            Assert.Equal(0.6f, gun.GrapplingHook.RopeMesh.WaveAmplitude, 4); // slack stays slack
        }
    }

    [Fact]
    public void Without_rope_animation_the_template_waves_stay()
    {
        var gun = Make(false);
        gun.ManualUpdate(true, 1f, 0f);
        Assert.Equal(0.6f, gun.GrapplingHook.RopeMesh!.WaveAmplitude);
        Assert.Empty(gun.RopeEffects);
    }
}
