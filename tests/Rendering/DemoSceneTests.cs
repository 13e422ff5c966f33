/*
 * Builds the demo scene in its normal and slow-motion variants and checks what it contains and how
 * it looks. Run builds a fresh scene and ticks it at 1/60 s, then hands back both scene and loop,
 * so a test can read the state, tick further and compare. Objects are then found by component
 * type, or through Find by their path below the demo's root. The last test builds a small scene of
 * its own to check copying, and loads built-in shapes by name. Expected values are exact where the
 * content sets them and ranges where simulation decides them.
 */
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;
using Image = Torvane.Engine.UI.Image;

namespace Torvane.Tests.Rendering;

/// <summary>The renderer's demo scene, loaded from "content/demo" as the desktop's --demo loads it.</summary>
public class DemoSceneTests
{
    /// <summary>
    /// A missing content folder throws here, so a test fails with a clear message instead of a null
    /// error deeper in the build.
    /// </summary>
    private static Resources Content() =>
        new(Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"));

    /// <summary>
    /// The loop is returned with the scene because the scene moves only when ticked, and callers
    /// need to carry on from the same moment. 60 frames make one second of unscaled time.
    /// </summary>
    private static (Scene Scene, GameLoop Loop) Run(bool slowMotion, int frames)
    {
        var scene = DemoContent.Build(Content(), slowMotion);
        var loop = new GameLoop(scene);
        for (int i = 0; i < frames; i++) loop.Tick(1f / 60f);
        return (scene, loop);
    }

    /// <summary>
    /// The parent of the object holding DemoSwing serves as the root, so paths start just below it,
    /// as in "Hero/Hips/Chest". Single throws unless the scene has exactly one DemoSwing, and a
    /// path that leads nowhere throws with its name.
    /// </summary>
    private static GameObject Find(Scene scene, string path) =>
        scene.FindObjectsOfType<DemoSwing>().Single().Transform.Parent!.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void The_demo_is_a_lit_foggy_city_with_a_swinging_figure_on_a_rope_trails_and_particles()
    {
        var (scene, loop) = Run(slowMotion: false, frames: 60);

        var rs = scene.RenderSettings;
        Assert.True(rs.Fog);
        Assert.Equal(0.0065f, rs.FogDensity);
        Assert.Equal(new Color(0.72f, 0.8f, 0.9f), rs.FogColor);
        Assert.Equal(new Color(0.25f, 0.5f, 0.92f), rs.SkyTopColor);
        Assert.Equal(new Color(0.28f, 0.26f, 0.24f), rs.AmbientGroundColor);
        Assert.Single(scene.Rendering.Lights);

        // Streets of blocks with roofs and lamps, all static so they are batched, sharing a handful of materials.
        var statics = scene.FindObjectsOfType<MeshRenderer>().Where(r => r.IsStatic).ToList();
        // The sum is 2 + 240 + 60 = 302, so one block, roof or lamp more or fewer fails the test.
        Assert.Equal(2 + 120 * 2 + 30 * 2, statics.Count);
        // SharedMaterial is read rather than Material, because reading Material gives a renderer
        // its own copy and would raise the distinct count the test is measuring.
        Assert.InRange(statics.Select(r => r.SharedMaterial).Distinct().Count(), 8, 12);
        var lamp = statics.First(r => r.GameObject.Name == "Lamp").SharedMaterial!;
        Assert.True(lamp.IsKeywordEnabled(Material.EmissionKeyword));

        // The rope runs from the right hand to the hook's end; the swing moves the figure and the camera follows.
        var rope = scene.FindObjectsOfType<Rope>().Single();
        var hand = Find(scene, "Hero/Hips/Chest/ArmR/HandR").Transform;
        Assert.Same(hand, rope.StartPoint);
        Assert.Same(Find(scene, "HookEnd").Transform, rope.EndPoint);
        Assert.Equal(24, rope.Points.Length);
        Assert.True(Vector3.Distance(rope.Points[0], hand.Position) < 0.5f);
        // This point is the swing's pivot as well, so the rope's last point and the hero's arc
        // below are measured from the same place.
        Assert.True(Vector3.Distance(rope.Points[^1], new Vector3(0, 30, 40)) < 0.5f);
        Assert.NotNull(scene.FindObjectsOfType<RopeMesh>().Single().SharedMaterial);
        var hero = Find(scene, "Hero").Transform;
        // Taken before the extra tick, so the comparison shows movement within a single frame.
        var before = hero.Position;
        loop.Tick(1f / 60f);
        Assert.NotEqual(before, hero.Position);
        // The hero stays on a sphere of radius 18 around the pivot. A change to the swing that
        // lets the distance drift by more than rounding to three decimals fails here.
        Assert.Equal(18f, Vector3.Distance(hero.Position, new Vector3(0, 30, 40)), 3);
        // The camera must trail by exactly 24 in Z in the same tick that moved the hero. If it
        // were updated before the swing, it would lag by one frame's movement.
        Assert.Equal(hero.Position.Z - 24f, scene.FindObjectsOfType<Camera>().Single().Transform.Position.Z, 3);

        // Both hands and a foot leave trails; embers, sparks and the fountain's drops are alive after a second.
        var trails = scene.FindObjectsOfType<TrailRenderer>();
        // Names are sorted first, so the order in which the scene lists its objects doesn't
        // matter, while an extra or missing trail still fails.
        Assert.Equal(["FootL", "HandL", "HandR"], trails.Select(t => t.GameObject.Name).Order());
        Assert.All(trails, t => Assert.True(t.PositionCount > 2, t.GameObject.Name + " has no trail"));
        var systems = scene.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(["Fountain", "Hips", "HookEnd"], systems.Select(p => p.GameObject.Name).Order());
        Assert.All(systems, p => Assert.True(p.ParticleCount > 10, p.GameObject.Name + " emits nothing"));
        Assert.Equal([new ParticleBurst(0, 25)], Find(scene, "HookEnd").GetComponent<ParticleSystem>()!.Bursts);

        var cable = scene.FindObjectsOfType<LineRenderer>().Single(l => l.GameObject.Name == "Cable");
        Assert.Equal([new Vector3(-5.6f, 5.2f, 63), new Vector3(0, 4.2f, 63), new Vector3(5.6f, 5.2f, 63)], cable.Points);
    }

    [Fact]
    public void The_demo_hud_has_its_widgets_and_the_play_button_counts_clicks()
    {
        // Three frames are 0.05 s, short enough for the countdown to still show its starting 7.
        var (scene, loop) = Run(slowMotion: false, frames: 3);
        var canvas = scene.FindObjectsOfType<Canvas>().Single();
        Assert.True(canvas.IsRootCanvas);
        Assert.Equal(10, canvas.SortingOrder);

        // ToDictionary throws on a repeated key, so the demo's text objects need distinct names.
        // The images below have the same rule.
        var texts = scene.FindObjectsOfType<Text>().ToDictionary(t => t.GameObject.Name);
        Assert.Equal("Torvane", texts["Title"].Value);
        Assert.Equal("7", texts["Count"].Value);
        Assert.Equal("Play", texts["Text"].Value);
        Assert.Equal(0.4f, scene.FindObjectsOfType<Slider>().Single().Value);
        Assert.True(scene.FindObjectsOfType<Toggle>().Single().IsOn);
        var images = scene.FindObjectsOfType<Image>().ToDictionary(i => i.GameObject.Name);
        Assert.Same(Sprite.Circle, images["Timer"].Sprite);
        Assert.Same(Sprite.RoundedRect, images["Play"].Sprite);
        Assert.Equal(FillMethod.Radial360, images["Timer"].FillMethod);
        var cards = scene.FindObjectsOfType<RawImage>();
        Assert.Equal(4, cards.Count);
        Assert.All(cards, c => Assert.IsType<RenderTexture>(c.Texture));

        // The countdown runs on unscaled time: about 1.5 s in it shows 6 and is (7 - 1.5) / 7 full.
        for (int i = 0; i < 90; i++) loop.Tick(1f / 60f);
        // With the first 3 frames this makes 93 / 60 = 1.55 s, leaving 5.45 s, which is shown
        // rounded up as 6.
        Assert.Equal("6", texts["Count"].Value);
        // At 1.55 s the fill is 5.45 / 7 = 0.7786, inside the range of about 0.7771 to 0.7857. The
        // range leaves room for float error in the summed frame times.
        Assert.InRange(images["Timer"].FillAmount, (7 - 1.56f) / 7, (7 - 1.5f) / 7);

        var play = scene.FindObjectsOfType<Button>().Single();
        // The handler is invoked directly, so this checks the counting and its wording for one and
        // for several clicks, not pointer input.
        play.OnClick.Invoke();
        Assert.Equal("Clicked once", texts["Status"].Value);
        play.OnClick.Invoke();
        Assert.Equal("Clicked 2 times", texts["Status"].Value);
    }

    [Theory]
    // variant, time scale, bloom on, saturation, colour filter, lens distortion, lens scale
    [InlineData(false, 1f, true, 0f, 1f, 0f, 1f)]
    [InlineData(true, 0.5f, false, -15f, 0.9f, -0.4f, 0.95f)]
    public void The_slow_motion_variant_changes_only_the_look_and_the_time_scale(bool slowMotion, float timeScale, bool bloom,
        float saturation, float filter, float lens, float lensScale)
    {
        var (scene, _) = Run(slowMotion, frames: 2);
        Assert.Equal(timeScale, scene.Time.TimeScale);
        var profile = scene.FindObjectsOfType<PostProcessVolume>().Single().Profile;
        Assert.True(profile.TryGet<Bloom>(out var b));
        // The bloom group is present in both variants and only its Active flag differs, so its
        // intensity stays 0.7 even when it is switched off.
        Assert.Equal(bloom, b.Active);
        Assert.Equal(0.7f, b.Intensity.Value);
        Assert.True(profile.TryGet<Vignette>(out var v));
        Assert.Equal(0.22f, v.Intensity.Value);
        Assert.True(profile.TryGet<ColorAdjustments>(out var adjust));
        Assert.Equal(saturation, adjust.Saturation.Value);
        // One number serves all three channels, so the slow-motion filter is the even grey (0.9,
        // 0.9, 0.9), which darkens without tinting.
        Assert.Equal(new Color(filter, filter, filter), adjust.ColorFilter.Value);
        Assert.True(profile.TryGet<LensDistortion>(out var distortion));
        Assert.Equal(lens, distortion.Intensity.Value);
        Assert.Equal(lensScale, distortion.Scale.Value);

        // The scene itself is the same: fog, the rope, the particles and the HUD.
        Assert.True(scene.RenderSettings.Fog);
        Assert.Single(scene.FindObjectsOfType<Rope>());
        Assert.Equal(3, scene.FindObjectsOfType<ParticleSystem>().Count);
        Assert.Single(scene.FindObjectsOfType<Canvas>());
    }

    [Fact]
    public void Copies_keep_particle_bursts_and_line_points_and_the_ui_shapes_load_by_name()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("Effects");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0.5f, 20));
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, 9)]);

        var copy = scene.Instantiate(go);
        var copiedBursts = copy.GetComponent<ParticleSystem>()!.Bursts;
        Assert.Equal(ps.Bursts, copiedBursts);
        // The copy needs a list of its own, or adding a burst to one system would change the
        // other. The line above compares contents, this one identity.
        Assert.NotSame(ps.Bursts, copiedBursts);
        Assert.Equal(line.Points, copy.GetComponent<LineRenderer>()!.Points);
        // Assigning null must leave an empty list, so code that loops over Bursts needs no null
        // check.
        ps.Bursts = null!;
        Assert.Empty(ps.Bursts);

        var resources = Content();
        Assert.Same(Sprite.Circle, resources.Load<Sprite>("builtin/Circle"));
        // The lower-case name must find the same sprite, so this lookup ignores case.
        Assert.Same(Sprite.RoundedRect, resources.Load<Sprite>("builtin/roundedrect"));
        // The requested type takes part in the lookup: "Cube" names a mesh, so asking for it as a
        // sprite gives null rather than an exception.
        Assert.Null(resources.Load<Sprite>("builtin/Cube"));
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), resources.Load<Mesh>("builtin/Cube"));
        Assert.Null(resources.Load<Mesh>("builtin/Circle"));
    }
}
