/*
 * Drops the hero from its template onto hazard templates and steps whole frames, so that burning
 * and throwing come out of the running scene rather than from direct calls on the hazards. Each
 * use of Drop builds a fresh sandbox, which the test runs for some seconds before it reads the
 * hero's components, the rendering result and the hero's event record. Where an effect is short,
 * the callback passed to Run samples it during the run.
 */
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

/// <summary>The real hero template dropped onto the real hazard templates, driven frame by frame like the game.</summary>
public class HeroInHazardsTests
{
    /// <summary>
    /// The floor's top is at y = 0 (centre -1, height 2) and the hero starts 6 units up with the
    /// start freeze off, so it falls as soon as frames run. A null scale keeps the one the template
    /// brings.
    /// </summary>
    private static SwingSandbox Drop(string hazard, Vector3 at, Vector3? scale = null)
    {
        var box = new SwingSandbox(new Vector3(0, 6, 0), [(new Vector3(0, -1, 0), new Vector3(400, 2, 400))], p => p.isFreezeAtStart = false);
        var obj = box.Scene.Instantiate(box.Scene.Resources.Load<Template>("templates/objects/" + hazard)!, box.Level.Transform);
        obj.Transform.Position = at;
        if (scale is { } s) obj.Transform.LocalScale = s;
        return box;
    }

    [Fact]
    public void The_hero_falling_into_lava_burns_with_flames_on_its_limbs_a_tint_and_darkening_screen_edges_until_it_dies()
    {
        var box = Drop("LavaPlane", new Vector3(0, 0.9f, 0), new Vector3(40, 3, 40));
        var burn = box.Player.GetComponent<BurnDamage>()!;
        var body = box.Player.BreakableBot!;
        // Taken before the first frame, because the tint is judged only as a change from this
        // colour.
        var start = body.BodyRenderer!.Material.Color;
        box.Run(1.5f);

        Assert.True(burn.BurnProgress > 0f);
        Assert.Equal(body.PartsRb.Count, burn.BurnEffectInstances.Count);
        Assert.All(burn.BurnEffectInstances, f => Assert.True(f.ActiveInHierarchy));
        Assert.Contains(burn.BurnEffectParticle, ps => ps.ParticleCount > 0);
        Assert.NotEqual(start, body.BodyRenderer.Material.Color);
        var volume = box.Player.GetComponentInChildren<PostProcessVolume>()!;
        Assert.True(volume.Profile.TryGet(out Vignette vignette) && vignette.Intensity.OverrideState);
        // Progress is capped at 1 before it is halved: 0.4 gives 0.2, and 1.3 gives 0.5, not 0.65.
        Assert.Equal(MathF.Min(burn.BurnProgress, 1f) * 0.5f, vignette.Intensity.Value, 3);
        Assert.Equal(vignette.Intensity.Value, box.Scene.Rendering.EvaluatePostProcess().VignetteIntensity, 3); // what the screen shows
        Assert.True(LevelObjectRecord.Find(box.Player)!.HazardEvents["LavaPlane"] > 0);

        // Parts bob in and out of the lava, so the burn runs by fits; within a few seconds it is complete.
        box.Run(8f);
        Assert.True(box.Player.IsDead);
        Assert.True(box.Level.End);
    }

    [Fact]
    public void The_hero_dropping_onto_a_cloud_is_thrown_up_and_a_speed_panel_throws_it_forward()
    {
        var cloud = Drop("CloudPlane", new Vector3(0, 2, 0));
        float peak = 0f;
        // The highest speed is kept because gravity may already have slowed the hero by the end of
        // the run.
        cloud.Run(1.5f, b => peak = MathF.Max(peak, b.Velocity.Y));
        Assert.True(peak > 15f, $"peak upward speed {peak}");

        var panel = Drop("SpeedPanel", new Vector3(0, 0, 0));
        float forward = 0f;
        panel.Run(1f, b => forward = MathF.Max(forward, b.Velocity.Z));
        Assert.True(forward > 30f, $"peak forward speed {forward}");
    }
}
