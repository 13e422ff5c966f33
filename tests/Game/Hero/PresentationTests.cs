/*
 * Checks how speed and slow motion show on screen: the field of view, the trails and the
 * post-processing. The field of view and the slow-motion effects are driven by calling
 * Presentation directly with a chosen velocity, step or progress, while the trails are updated by
 * ordinary fixture frames. Trails and the post-process volume are added in the fixture's setup
 * callback, since the hero takes hold of them as it starts.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Game.Hero;

public class PresentationTests
{
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(130f, 80f)]
    [InlineData(180f, 100f)]
    [InlineData(500f, 100f)]
    [InlineData(-130f, 60f)]
    public void Field_of_view_widens_with_forward_speed(float forward, float fov)
    {
        using var f = new HeroFixture();
        // The sideways 40 must not count: with it the speed for 130 would be about 136 and the
        // result would miss 80.
        f.Player.MainRb!.Velocity = new Vector3(40, 0, forward);
        Assert.Equal(fov, f.Player.Presentation.TargetFieldOfView(), 3);
    }

    [Fact]
    public void A_forced_field_of_view_is_approached_regardless_of_speed_and_more_slowly()
    {
        using var free = new HeroFixture();
        using var forced = new HeroFixture();
        // Both heroes head for 80, one by speed and one by force. The forced one flies at 400,
        // which alone would ask for 100, so a target that still followed speed would show.
        forced.Player.SetTargetFov(80f);
        free.Player.MainRb!.Velocity = new Vector3(0, 0, 130f);   // free target is 80 as well
        forced.Player.MainRb!.Velocity = new Vector3(0, 0, 400f);
        for (int i = 0; i < 15; i++)
        {
            free.Player.Presentation.AdjustCameraView(0.02f);
            forced.Player.Presentation.AdjustCameraView(0.02f);
        }
        // After 15 steps of 0.02 s the forced view has begun to widen but lags at least one degree
        // behind the free one.
        Assert.InRange(forced.Camera.FieldOfView, 60.1f, free.Camera.FieldOfView - 1f);
        for (int i = 0; i < 500; i++) forced.Player.Presentation.AdjustCameraView(0.02f);
        Assert.Equal(80f, forced.Camera.FieldOfView, 1);
    }

    [Fact]
    public void Trails_are_faint_at_rest_and_opaque_at_full_speed_whatever_their_colour_alpha()
    {
        var f = new HeroFixture(p =>
        {
            // Made inactive, so finding it active later proves that the hero's start switched it
            // on.
            var trailObj = p.Scene.CreateObject("Trail", p.Transform, active: false);
            var trail = trailObj.AddComponent<TrailRenderer>();
            // Alpha 0 would stay 0 if the fade were multiplied by the authored colour.
            trail.SharedMaterial = new Material("Trail") { Color = new Color(1, 0, 0, 0) };
            p.Presentation.tuning.TrailsBold.Add(trailObj.Transform);
        });
        var trail = f.Player.Presentation.tuning.TrailsBold[0].GameObject;
        Assert.True(trail.ActiveSelf);
        var mat = trail.GetComponent<TrailRenderer>()!.Material;
        f.Frame_(false);
        Assert.Equal(0.1f, mat.Color.A, 4);
        Assert.Equal(1f, mat.Color.R);
        // Straight up: the trails go by the whole speed, unlike the field of view, which looks
        // only at the forward part.
        f.Player.MainRb!.Velocity = new Vector3(0, 300, 0);
        f.Frame_(false);
        Assert.Equal(1f, mat.Color.A, 4);
    }
}

public class SlowMotionLookTests
{
    [Fact]
    public void Slowing_down_darkens_desaturates_and_distorts_and_the_speed_up_mirrors_it()
    {
        var f = new HeroFixture(p =>
        {
            var cam = p.Scene.Rendering.MainCamera!;
            cam.GameObject.AddComponent<PostProcessVolume>();
        });
        var profile = f.Camera.GameObject.GetComponent<PostProcessVolume>()!.Profile;
        Assert.True(profile.TryGet(out LensDistortion lens));
        Assert.True(profile.TryGet(out ColorAdjustments color));
        Assert.False(lens.Active); // off until the first slow motion

        f.Player.Presentation.PlayFloatVFX(true, 0.5f);
        Assert.True(lens.Active);
        Assert.Equal(-7.5f, color.Saturation.Value, 4);
        Assert.Equal(-0.2f, lens.Intensity.Value, 4);
        Assert.Equal(0.975f, lens.Scale.Value, 4);
        Assert.Equal(0.95f, color.ColorFilter.Value.R, 4);
        Assert.Equal(0.125f, f.Player.Presentation.ResetVfxTimer, 4);

        // Progress 0.5 mirrors onto itself (1 - 0.5), so both directions must give the same
        // numbers.
        f.Player.Presentation.PlayFloatVFX(false, 0.5f); // the same look at the mirrored progress
        Assert.Equal(-7.5f, color.Saturation.Value, 4);
        Assert.Equal(0.975f, lens.Scale.Value, 4);
    }
}
