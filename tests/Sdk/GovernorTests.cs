/*
 * Tests how render quality is chosen from measured frame times and how a chosen setting reaches
 * the render pipeline. A decision takes a frame time in milliseconds, weighs a step down, no step
 * and a step up by predicted frame rate and resolution, and draws one of them at random. The tests
 * therefore compare weights, repeat the draw or fix its seed. Decisions read and change the stored
 * data, so a test that needs a known starting point writes that data first.
 */
using Torvane.Engine.Rendering;
using Quavex.HyperCasual;

namespace Torvane.Tests.Sdk;

/// <summary>The resolution governor: quality steps, scores, the drawn choice and how a setting is applied.</summary>
public sealed class GovernorTests
{
    /// <summary>
    /// Screen and settings are set before Start, because starting already applies a first setting
    /// based on them; on the default screen that is 250 dpi. The two assets differ in shadow map
    /// size, which is what the choice between them goes by.
    /// </summary>
    private static AdFixture Started(float dpi = 400f, int width = 1080, int height = 1920, bool cascadesAllowed = false)
    {
        var f = new AdFixture();
        f.Scene.Screen.SetSize(width, height);
        f.Scene.Screen.Dpi = dpi;
        f.Scene.Screen.RefreshRate = 60;
        f.Service.resolutionSettings.shadowCascadeEnabled = cascadesAllowed;
        f.Service.resolutionSettings.urpAssets =
        [
            new SystemService.PipelineAsset { name = "Low", mainLightShadowmapResolution = 1024 },
            new SystemService.PipelineAsset { name = "Medium", mainLightShadowmapResolution = 2048 },
        ];
        return f.Start();
    }

    /// <summary>
    /// Divides each weight by the sum of the three, so tests can compare shares of 1 without
    /// knowing the scale of the weights.
    /// </summary>
    private static (double Down, double Stay, double Up) Probabilities(GovernorDecision d)
    {
        double total = d.WeightDown + d.WeightStay + d.WeightUp;
        return (d.WeightDown / total, d.WeightStay / total, d.WeightUp / total);
    }

    [Fact]
    public void A_new_installation_favours_a_step_up_as_only_the_resolution_term_differs()
    {
        using var f = Started();
        f.Service.TryChangeResolution(1000f / 55f, downOnly: false);
        var d = f.Service.Quality.LastDecision!.Value;
        // With no history the slope is 0, so no step is expected to change the frame rate. Each
        // higher resolution then comes out more than four times as likely as the next lower one.
        Assert.Equal(0f, d.Slope);
        var (down, stay, up) = Probabilities(d);
        Assert.Equal(0.04, down, 2);
        Assert.Equal(0.17, stay, 2);
        Assert.Equal(0.79, up, 2);
    }

    [Fact]
    public void A_slope_that_costs_three_frames_a_step_makes_a_step_down_almost_certain_at_30_fps()
    {
        using var f = Started();
        var data = f.Service.Store.Data;
        // The previous frame rate, dpi and multisampling are made equal to the current ones, so
        // the learning step sees no change it could attribute to resolution.
        data.prevFps = 30;
        data.prevUrpDpi = data.urpDpi;
        data.prevMsaa = 1;
        // Halved by the learning step (no change of score since the last level), then 3 fps less for the 10 % more dpi.
        data.dFpsPerReso = 2 * -3f / (0.1f * data.urpDpi);
        f.Service.TryChangeResolution(1000f / 30f, downOnly: false);
        var d = f.Service.Quality.LastDecision!.Value;
        // At 250 dpi the stored slope is -0.24 fps per dpi, halved to -0.12. A step down to 227.27
        // dpi takes off 22.73 dpi and gains 2.73 fps, which is 3 / 1.1; a step up adds 25 dpi and
        // costs 3 fps.
        Assert.Equal(30f + 3f / 1.1f, d.FpsDown, 2);
        var (down, stay, up) = Probabilities(d);
        Assert.Equal(0.983, down, 3);
        Assert.Equal(0.017, stay, 3);
        Assert.Equal(0.0001, up, 4);
    }

    /// <summary>
    /// One thing changes per step. Plain 300 dpi falls to 272.73; with 4 samples the dpi stays and
    /// the samples drop to 2; with cascades on, just the cascades go.
    /// </summary>
    [Theory]
    // dpi, msaa, cascade → one step down
    [InlineData(300f, 1, false, 300f / 1.1f, 1, false)]
    [InlineData(300f, 4, false, 300f, 2, false)]
    [InlineData(300f, 4, true, 300f, 4, false)]
    public void Stepping_down_turns_cascades_off_then_halves_multisampling_then_lowers_resolution(float dpi, int msaa, bool cascade, float dpi2, int msaa2, bool cascade2) =>
        Assert.Equal(new QualitySetting(dpi2, msaa2, cascade2), RenderQuality.Down(new QualitySetting(dpi, msaa, cascade)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_full_quality_the_governor_only_stays_or_steps_down(bool cascadesAllowed)
    {
        using var f = Started(cascadesAllowed: cascadesAllowed);
        var data = f.Service.Store.Data;
        // The choice is random, so one pass would prove little. Full quality is written back
        // before each draw, because the previous one may have lowered it.
        for (int i = 0; i < 20; i++)
        {
            data.urpDpi = 400;
            data.msaa = 4;
            data.shadowCascadeEnabled = cascadesAllowed;
            f.Service.TryChangeResolution(1000f / 60f, downOnly: false);
            var d = f.Service.Quality.LastDecision!.Value;
            // DownOnly is true although false was passed in: with nothing left to raise, the
            // governor imposes the limit itself.
            Assert.True(d.DownOnly);
            Assert.Equal(0, d.WeightUp);
            Assert.NotEqual("up", d.Choice);
        }
    }

    [Theory]
    // screen dpi, width, height → render width, stored dpi
    [InlineData(400f, 1080, 1920, 676, 250f)]   // 250 / 400 = 0.625: 675 px, rounded up to a multiple of 4
    [InlineData(160f, 1080, 1920, 1080, 160f)]  // 250 dpi is above the screen's: native resolution
    [InlineData(400f, 640, 1136, 480, 300f)]    // 400 px would be narrower than 480: 480 px wide
    public void A_setting_renders_at_its_dpi_relative_to_the_screen_and_never_narrower_than_480(float screenDpi, int w, int h, int renderWidth, float storedDpi)
    {
        using var f = Started(screenDpi, w, h);
        Assert.Equal(renderWidth, f.Service.RenderSize.Width);
        // Rounding to a multiple of 4 does not reach the stored dpi: 676 px would be 250.37, yet
        // 250 is stored. Widening to 480 px does: 480 / 640 of 400 dpi is 300.
        Assert.Equal(storedDpi, f.Service.ScreenDpi, 2);
        Assert.Equal(renderWidth / (float)w, f.Scene.Rendering.Pipeline.RenderScale, 3);
    }

    [Fact]
    public void The_pipeline_asset_is_the_one_whose_shadow_map_just_exceeds_the_longer_side()
    {
        using var f = Started(); // 676 x 1200: 2048 is the smallest above 1200
        Assert.Equal(1, f.Service.Quality.PipelineAssetIndex);
        Assert.Equal(2048, f.Service.Quality.MainLightShadowmapResolution);
        f.Service.resolutionSettings.urpAssets.RemoveAt(1);
        f.Service.ApplyResolution(250, 1, false); // none above 1200: the largest there is
        // The index -1 says that no asset was large enough, while the resolution still reports the
        // map in use, so one cannot be looked up from the other.
        Assert.Equal(-1, f.Service.Quality.PipelineAssetIndex);
        Assert.Equal(1024, f.Service.Quality.MainLightShadowmapResolution);
    }

    [Theory]
    // multisampling, cascades, shadow distance override → what the render pipeline is told
    [InlineData(1, false, 0f, 1, ShadowQuality.Low, 64f)]
    [InlineData(4, false, 0f, 4, ShadowQuality.Low, 64f)]
    [InlineData(2, true, 0f, 2, ShadowQuality.High, 256f)]
    [InlineData(3, true, 30f, 1, ShadowQuality.High, 30f)]   // an invalid count draws without multisampling
    public void An_applied_setting_reaches_the_render_pipeline_as_multisampling_and_shadow_quality(int msaa, bool cascade, float overrideDistance,
        int samples, ShadowQuality shadows, float distance)
    {
        using var f = Started();
        // The override has to be in place before the setting is applied. Its 30 replaces the 256
        // that cascades would bring; without cascades the distance is 64.
        if (overrideDistance > 0) f.Service.SetShadowDistanceOverride(overrideDistance);
        f.Service.ApplyResolution(250, msaa, cascade);
        var pipeline = f.Scene.Rendering.Pipeline;
        Assert.Equal(samples, pipeline.MsaaSampleCount);
        Assert.Equal(shadows, pipeline.Shadows);
        Assert.Equal(distance, pipeline.ShadowDistance);
        Assert.Equal(cascade ? 2 : 1, pipeline.ShadowCascadeCount);
        Assert.Equal(2048, pipeline.ShadowMapResolution);

        // No shadow distance at all: no shadows.
        f.Service.resolutionSettings.shadowDistanceCascaded = f.Service.resolutionSettings.shadowDistanceNonCascaded = 0;
        // Clearing the override also passes the changed distances on to the pipeline, as no
        // setting is applied again before the check.
        f.Service.ClearShadowDistanceOverride();
        Assert.Equal(ShadowQuality.Off, pipeline.Shadows);
    }

    [Fact]
    public void On_a_screen_below_the_asked_dpi_the_shadow_map_follows_the_native_render()
    {
        using var f = Started(96f, 540, 960); // 250 dpi would be 1406 x 2500; the render stays 540 x 960
        Assert.Equal((540, 960), f.Service.RenderSize);
        // 1024 is the smallest map above 960. Working from the 2500 of the asked dpi would have
        // given 2048.
        Assert.Equal(1024, f.Scene.Rendering.Pipeline.ShadowMapResolution);
    }

    [Fact]
    public void A_fixed_trace_gives_the_same_choices_and_stores_each_change()
    {
        using var f = Started();
        // The seed fixes the random draws, so their order and number matter: changing either, or
        // the weights, can alter the expected choices.
        f.Service.Quality.SeedDraws(1);
        float[] trace = [55, 50, 45, 40];
        string[] choices = ["up", "down", "down", "up"];
        float[] dpis = [275f, 250f, 227.27f, 250f];
        for (int i = 0; i < trace.Length; i++)
        {
            f.Service.TryChangeResolution(1000f / trace[i], downOnly: false);
            Assert.Equal(choices[i], f.Service.Quality.LastDecision!.Value.Choice);
            // From 250, one step up gives 275, two steps down give 250 and 227.27, and the last
            // step up returns to 250.
            Assert.Equal(dpis[i], f.Service.ScreenDpi, 1);
        }
        Assert.Contains("\"urpDpi\":250", f.Service.Prefs.GetString(SystemService.SaveDataKey), StringComparison.Ordinal);
        // The message carries the dpi from before the change, 227.27, while the stored data
        // already holds 250.
        Assert.True(f.Logged(LogLevel.Message, "TryApplyResolution: fps=40.00 dpi: 227.27"));
    }
}
