/*
 * Checks which sky a level gets and what switching to it changes: skybox, sun objects, the scene's
 * sun light and the exposure. Cycler builds a SkyCycler with two bright and three dark skies, each
 * made by Sky with its own sun and material, and starts it by hand. The last test leaves that
 * set-up aside and asks the SkyCycler in the boot template which sky it would choose for real
 * course templates.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Game.Look;

public class SkyCyclerTests
{
    /// <summary>
    /// Each sky owns a separate sun object and material, so the tests can tell by identity which
    /// one is in use.
    /// </summary>
    private static SkyCycler.SkyLight Sky(Scene scene, string name, float exposure)
    {
        var sun = scene.CreateObject("Sun_" + name);
        sun.AddComponent<Light>();
        var material = new Material("Sky" + name);
        material.SetColor("_TopColor", new Color(0.1f, 0.2f, 0.3f));
        return new SkyCycler.SkyLight { Name = name, SkyboxMaterial = material, SunSource = sun, PostExposureValue = exposure };
    }

    /// <summary>
    /// The lists and the volume are filled in before ManualStart, and the colour adjustments are
    /// read from the volume's profile only after it. The dark skies have different exposures, so a
    /// wrong pick among them is visible. The caller disposes the scene.
    /// </summary>
    private static (Scene Scene, SkyCycler Cycler, ColorAdjustments Adjust) Cycler()
    {
        var scene = new Scene(1);
        var volume = scene.CreateObject("Camera").AddComponent<PostProcessVolume>();
        var cycler = scene.CreateObject("SkyCycler").AddComponent<SkyCycler>();
        cycler.GlobalPostProcess = volume;
        cycler.BrightSky.AddRange([Sky(scene, "Clear", 0f), Sky(scene, "Noon", 0f)]);
        cycler.DarkSky.AddRange([Sky(scene, "Dusk", 0.1f), Sky(scene, "Dawn", 0.05f), Sky(scene, "Night", 0.25f)]);
        cycler.ManualStart("");
        Assert.True(volume.Profile.TryGet(out ColorAdjustments adjust));
        return (scene, cycler, adjust);
    }

    [Theory]
    [InlineData(false, 0, "Noon")]
    [InlineData(false, 5, "Noon")]   // an ordinary level always gets the second bright sky
    [InlineData(true, 0, "Dusk")]
    [InlineData(true, 2, "Night")]
    [InlineData(true, 7, "Noon")]    // no such dark sky: the bright one rather than none
    [InlineData(true, -1, "Noon")]
    public void A_level_gets_its_sky_with_only_that_sky_s_sun_on_and_its_exposure(bool special, int index, string expected)
    {
        var (scene, cycler, adjust) = Cycler();
        using var _ = scene;
        // This selects Dawn, which no case expects. Its exposure of 0.05 also means that the cases
        // ending in Noon must bring the value back to 0.
        cycler.SetSky(true, 1); // something else first, so every switch below is a real change
        cycler.SetSky(special, index);

        var sky = cycler.CurrentSky!;
        Assert.Equal(expected, sky.Name);
        Assert.Same(sky.SkyboxMaterial, scene.RenderSettings.Skybox);
        Assert.Equal(sky.PostExposureValue, adjust.PostExposure.Value);
        Assert.True(adjust.PostExposure.OverrideState);
        // Exactly one sun may be on, across both lists; the one from the previous sky has to be
        // switched off.
        foreach (var s in cycler.BrightSky.Concat(cycler.DarkSky)) Assert.Equal(s == sky, s.SunSource!.ActiveSelf);
        Assert.Same(sky.SunSource!.GetComponent<Light>(), scene.Rendering.Sun);
    }

    [Fact]
    public void Pausing_switches_every_sun_off_and_resuming_brings_back_the_sky_last_set()
    {
        var (scene, cycler, _) = Cycler();
        using var __ = scene;
        cycler.SetSky(true, 2);
        cycler.PauseSky();
        Assert.All(cycler.BrightSky.Concat(cycler.DarkSky), s => Assert.False(s.SunSource!.ActiveSelf));
        Assert.Null(scene.Rendering.Sun);

        // ResumeSky takes no argument, so the cycler has to remember the choice through the pause.
        cycler.ResumeSky();
        Assert.Equal("Night", cycler.CurrentSky!.Name);
        Assert.True(cycler.CurrentSky.SunSource!.ActiveSelf);
    }

    /// <summary>
    /// Pairs a course template path with the name of the sky it must show. The names refer to the
    /// skies in the boot template, which include Mist, and not to the small set built by Cycler.
    /// </summary>
    public static TheoryData<string, string> SkyOfCourse() => new()
    {
        { "levels/Level01", "Noon" }, { "levels/Level03", "Dusk" }, { "levels/Level07", "Dawn" }, { "levels/Level08", "Night" },
        { "levels/Level12", "Dusk" }, { "levels/Level15", "Night" }, { "levels/Level17", "Dawn" }, { "levels/Boss02", "Night" },
        { "endless/chunks/Zone0_0", "Noon" }, { "endless/chunks/Zone1_1", "Dusk" }, { "endless/chunks/Zone2_2", "Mist" },
        { "endless/chunks/Zone3_0", "Night" },
    };

    [Theory]
    [MemberData(nameof(SkyOfCourse))]
    public void Each_level_group_and_endless_zone_shows_its_sky_from_the_boot_scene(string course, string expected)
    {
        var resources = new Resources(Resources.LocateContentRoot()!);
        // The cycler is read straight from the loaded template; no scene is created and no sky is
        // switched on.
        var boot = resources.Load<Template>("templates/flow/Boot")!.GetComponentInChildren<SkyCycler>()!;
        var template = resources.Load<Template>(course)!;
        // An endless chunk and a level keep the same two settings on different components, so the
        // chunk is tried first and the level is the fallback.
        var (special, index) = template.GetComponent<LevelChunk>() is { } chunk
            ? (chunk.HasSpecialSky, chunk.SpecialSkyIndex)
            : (template.GetComponent<Level>()!.HasSpecialSky, template.GetComponent<Level>()!.SpecialSkyIndex);
        // Choose only returns the sky for these settings, which is all that is needed here.
        var sky = boot.Choose(special, index)!;
        Assert.Equal(expected, sky.Name);
        Assert.NotNull(sky.SkyboxMaterial);
        Assert.NotNull(sky.SunSource?.GetComponent<Light>());
        // Every sun shines from above and from behind the camera (which looks along +z), so the faces it sees are lit.
        var direction = sky.SunSource!.GetComponent<Light>()!.Direction;
        Assert.True(direction.Y < -0.3f && direction.Z > 0f, $"{sky.Name}'s sun travels {direction}");
    }
}
