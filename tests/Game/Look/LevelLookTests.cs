/*
 * Checks that a level's LevelLook takes over sky, ambient light, fog and sun while the level is
 * active, and that the boot values return when it goes. Fixture writes three small courses, two
 * with a look and one without, and sets the boot values before a test calls Start. The tests then
 * move between levels, pause or destroy one, and compare RenderSettings and the sun with the look.
 * The last test checks the templates of the default level table.
 */
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Flow;

namespace Torvane.Tests.Game.Look;

public class LevelLookTests
{
    /// <summary>
    /// Used as the ambient equator colour, in Fixture and in the check that it returns; the fog
    /// colour itself is not set from it.
    /// </summary>
    private static readonly Color BootFog = new(0.5f, 0.5f, 0.5f);
    private static readonly Color BootSun = new(1f, 1f, 1f);
    private static readonly Color SpecialTop = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so single braces stay plain
    /// JSON. Density, sun, sky top and fog red vary per course, which lets a test tell one look
    /// from another.
    /// </summary>
    private static string LookedCourse(string name, string skyTop, float density, string sun, float fogR) => $$"""
        {
          "name": "{{name}}",
          "components": [
            { "type": "Level", "Goal": "Goal", "HasFog": true, "FogColor": [{{fogR}}, 0.5, 0.5] },
            { "type": "LevelLook", "FogDensity": {{density}}, "SkyTop": "{{skyTop}}", "SkyHorizon": "#FFA060", "SkyBottom": "#202040",
              "AmbientSky": "#8080C0", "AmbientEquator": "#606080", "AmbientGround": "#302020", "SunColor": "{{sun}}", "SunIntensity": 0.7 }
          ],
          "children": [
            { "name": "Goal", "position": [0, 0, 40], "scale": [10, 10, 2],
              "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Goal" } ] }
          ]
        }
        """;

    /// <summary>
    /// Everything the looks will override is set here, before Start, so that there are known values
    /// to go back to. The sun is handed out because the tests compare its colour and intensity
    /// directly.
    /// </summary>
    private static FlowFixture Fixture(out Light sun)
    {
        var f = new FlowFixture(new[] { "T/Dusk", "T/Night", "T/Plain" }, createTemplates: false);
        f.WriteTemplate("T/Dusk", LookedCourse("Dusk", "#402080", 0.006f, "#FFC080", 0.9f));
        f.WriteTemplate("T/Night", LookedCourse("Night", "#050818", 0.008f, "#A0B0FF", 0.2f));
        // No look: the level's special sky and the boot fog and sun.
        f.WriteTemplate("T/Plain", """
            { "name": "Plain",
              "components": [ { "type": "Level", "Goal": "Goal", "HasSpecialSky": true, "SpecialSkyIndex": 0 } ],
              "children": [ { "name": "Goal", "position": [0, 0, 40], "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Goal" } ] } ] }
            """);
        var sky = f.Scene.CreateObject("Sky").AddComponent<SkyCycler>();
        sun = f.Scene.CreateObject("Sun").AddComponent<Light>();
        var special = new Material("SkySpecial");
        special.SetColor("_TopColor", SpecialTop);
        special.SetColor("_HorizonColor", new Color(0.4f, 0.5f, 0.6f));
        // The only dark sky, so index 0 in the Plain course selects it.
        sky.DarkSky.Add(new SkyCycler.SkyLight { Name = "Special", SkyboxMaterial = special, SunSource = sun.GameObject });
        f.Main.skyCycler = sky;
        sun.Color = BootSun;
        sun.Intensity = 1f;
        var rs = f.Scene.RenderSettings;
        rs.FogDensity = 0.004f;
        rs.AmbientEquatorColor = BootFog;
        return f;
    }

    /// <summary>
    /// Requests the next level and ticks until its name is current; a name that never comes up
    /// cannot satisfy the wait.
    /// </summary>
    private static void MoveOn(FlowFixture f, string next)
    {
        f.Main.levelMoveRequest = 1;
        f.TickUntil(() => f.Main.currentLevelName == next);
    }

    [Fact]
    public void Each_level_shows_its_own_look_from_its_first_frame_and_a_level_without_one_gets_the_boot_look_back()
    {
        using var f = Fixture(out var sun);
        var rs = f.Scene.RenderSettings;
        f.Start();
        f.Tick(); // the frame that loads the first level: its look is on before it is drawn
        Assert.Equal("T/Dusk", f.Main.currentLevelName);
        var dusk = f.Main.level!.GetComponent<LevelLook>()!;
        Assert.True(dusk.IsApplied);
        Assert.Equal(dusk.SkyTop, rs.SkyTopColor);
        Assert.Equal(dusk.SkyHorizon, rs.SkyHorizonColor);
        Assert.Equal(dusk.SkyBottom, rs.SkyBottomColor);
        Assert.Null(rs.Skybox); // the look's own colours are drawn, not a sky material
        Assert.Equal(dusk.AmbientEquator, rs.AmbientEquatorColor);
        Assert.Equal(0.006f, rs.FogDensity);
        Assert.Equal(0.9f, rs.FogColor.R, 3);
        Assert.Equal(dusk.SunColor, sun.Color);
        Assert.Equal(0.7f, sun.Intensity);

        MoveOn(f, "T/Night");
        var night = f.Main.level!.GetComponent<LevelLook>()!;
        // The old component is still held here, which shows that it was switched off and not
        // merely painted over by the next look.
        Assert.False(dusk.IsApplied);
        Assert.Equal(night.SkyTop, rs.SkyTopColor);
        Assert.Equal(night.SunColor, sun.Color);
        Assert.Equal(0.008f, rs.FogDensity);
        Assert.Equal(0.2f, rs.FogColor.R, 3);

        MoveOn(f, "T/Plain");
        // Two more frames let the level's own sky settle before it is read. The colours come
        // through GetSkyColors because this sky is a material and not colours set by a look.
        f.Tick(2);
        rs.GetSkyColors(out var top, out _, out _);
        Assert.Equal(SpecialTop, top); // its own special sky, not the night's or the dusk's
        Assert.Equal(0.004f, rs.FogDensity);
        Assert.Equal(BootFog, rs.AmbientEquatorColor);
        Assert.Equal(BootSun, sun.Color);
        Assert.Equal(1f, sun.Intensity);
    }

    [Fact]
    public void A_paused_level_hands_the_screen_back_and_shows_its_look_again_when_switched_on()
    {
        using var f = Fixture(out var sun);
        var rs = f.Scene.RenderSettings;
        f.Start();
        f.Tick();
        var look = f.Main.level!.GetComponent<LevelLook>()!;

        // The look lets go as soon as the level is paused; no tick is needed before the boot
        // values are back.
        f.Main.PauseLevel();
        Assert.False(look.IsApplied);
        Assert.Equal(0.004f, rs.FogDensity);
        Assert.Equal(BootSun, sun.Color);

        // Activating the object is enough to apply the look again, also without a tick.
        f.Main.level!.GameObject.SetActive(true);
        Assert.True(look.IsApplied);
        Assert.Equal(look.SkyTop, rs.SkyTopColor);
        Assert.Equal(0.006f, rs.FogDensity);

        // Destroying an active level must restore the boot values just as pausing does.
        f.Scene.DestroyImmediate(f.Main.level.GameObject);
        Assert.Equal(0.004f, rs.FogDensity);
        Assert.Equal(BootSun, sun.Color);
    }

    /// <summary>
    /// Supplies one row per level name in the default table, for this class and for LookMeshTests.
    /// It throws when no content folder is found, so a wrong setup shows as an error and not as a
    /// theory without rows.
    /// </summary>
    public static TheoryData<string> DefaultLevels()
    {
        var root = Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        var data = new TheoryData<string>();
        foreach (var n in new Resources(root).Load<LevelTable>(LevelTable.PathOf("Default"))!.LevelNames) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(DefaultLevels))]
    public void Every_default_course_carries_a_look_with_fog(string levelName)
    {
        var resources = new Resources(Resources.LocateContentRoot()!);
        var template = resources.Load<Template>(levelName)!;
        // Read from the template itself, so no scene is needed. Fog needs both parts: a density
        // above zero in the look and HasFog on the level.
        var look = template.GetComponent<LevelLook>();
        Assert.NotNull(look);
        Assert.True(look!.FogDensity > 0f);
        Assert.True(template.GetComponent<Level>()!.HasFog);
    }
}
