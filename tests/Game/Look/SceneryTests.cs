/*
 * Checks the look components of a course by ticking them in a small real scene and reading back
 * transforms, materials and UI offsets. The island tests drive a bobbing object through GameLoop.
 * The sprite tests build on CameraScene and Sprite, which supply a tagged main camera and a quad
 * that turns to face it. The banner test uses the ad fixture's scene instead and compares the
 * layout offset with the banner height. Component fields have to be set after AddComponent and
 * before the first tick.
 */
using Quavex.HyperCasual;
using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

namespace Torvane.Tests.Game.Look;

public class SceneryTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(24f)]
    public void An_island_bobs_within_the_same_bounds_at_any_frame_rate(float fps)
    {
        using var scene = new Scene(1);
        var loop = new GameLoop(scene);
        var obj = scene.CreateObject("Island");
        obj.Transform.Position = new Vector3(5f, 80f, 200f);
        var island = obj.AddComponent<FloatingIsland>();
        float a = island.Amplitude;
        // The expected amplitude is 0.02 * 60 / 0.95, about 1.263, so around y = 80 the island
        // moves between roughly 78.74 and 81.26.
        Assert.Equal(0.02f * 60f / 0.95f, a, 4);

        float low = float.MaxValue, high = float.MinValue;
        // The frame count scales with the rate (480 at 24 fps, 1200 at 60, 2880 at 144), so each
        // case covers the same twenty seconds.
        for (int i = 0; i < (int)(fps * 20f); i++)
        {
            loop.Tick(1f / fps);
            float y = obj.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        // Twenty seconds is almost three swings: it reaches both ends and never drifts past them.
        Assert.InRange(low, 80f - a - 1e-3f, 80f - a * 0.98f);
        // The 0.98 leaves room for a frame that lands just short of the turning point, while 1e-3
        // allows only rounding beyond it.
        Assert.InRange(high, 80f + a * 0.98f, 80f + a + 1e-3f);
        Assert.Equal(new Vector2(5f, 200f), new Vector2(obj.Transform.Position.X, obj.Transform.Position.Z));
    }

    [Fact]
    public void Islands_start_their_swing_at_different_points_and_a_still_island_stays_put()
    {
        // The start time is a function of position alone: different places differ, the same place
        // repeats, and the result stays between 0 and MaxStartTime.
        Assert.NotEqual(FloatingIsland.StartTimeAt(new Vector3(10, 80, 200)), FloatingIsland.StartTimeAt(new Vector3(-10, 80, 320)));
        Assert.Equal(FloatingIsland.StartTimeAt(new Vector3(10, 80, 200)), FloatingIsland.StartTimeAt(new Vector3(10, 80, 200)));
        Assert.InRange(FloatingIsland.StartTimeAt(new Vector3(1, 2, 3)), 0f, FloatingIsland.MaxStartTime);

        using var scene = new Scene(1);
        var loop = new GameLoop(scene);
        var obj = scene.CreateObject("Island");
        var island = obj.AddComponent<FloatingIsland>();
        // One tick runs before the reference position is taken, so any move made on the first
        // frame is already part of it.
        loop.Tick(1f / 60f);
        var placed = obj.Transform.Position;
        island.isFloatVisual = false;
        for (int i = 0; i < 120; i++) loop.Tick(1f / 60f);
        Assert.Equal(placed, obj.Transform.Position);
    }

    /// <summary>
    /// The returned loop runs on the returned scene, and the caller has to dispose that scene. The
    /// camera transform is handed back so a test can move the camera between ticks.
    /// </summary>
    private static (Scene Scene, GameLoop Loop, Transform Camera) CameraScene()
    {
        var scene = new Scene(1);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 30f, -7f);
        return (scene, new GameLoop(scene), cam.Transform);
    }

    /// <summary>
    /// A disappear time of 0 gives a sprite that only turns; a positive one makes it pop over that
    /// many seconds. The tint is deliberately not white, so a fade that overwrote the colour along
    /// with the alpha would show up.
    /// </summary>
    private static Billboard Sprite(Scene scene, Vector3 at, float disappear, bool preserve, out MeshRenderer renderer)
    {
        var obj = scene.CreateObject("Sprite");
        obj.Transform.Position = at;
        renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Quad();
        renderer.SharedMaterial = new Material("Cloud") { Color = new Color(0.9f, 0.95f, 1f) };
        var b = obj.AddComponent<Billboard>();
        b.DisappearTime = disappear;
        b.isPreserve = preserve;
        b.sprites = [renderer];
        return b;
    }

    [Theory]
    [InlineData(0f, 120f, 300f)]
    [InlineData(-40f, 90f, 60f)]
    [InlineData(25f, 10f, 5f)]
    public void A_sprite_shows_its_face_to_the_camera_wherever_both_are(float x, float y, float z)
    {
        var (scene, loop, camera) = CameraScene();
        using var _ = scene;
        var sprite = Sprite(scene, new Vector3(x, y, z), 0f, false, out var __);
        // The second camera position lies beyond some of the sprites, so the sprite has to turn
        // again on the next tick and not just once at the start.
        foreach (var cameraAt in new[] { new Vector3(0f, 30f, -7f), new Vector3(12f, 55f, 140f) })
        {
            camera.Position = cameraAt;
            loop.Tick(1f / 60f);
            var towardCamera = Vector3.Normalize(cameraAt - sprite.Transform.Position);
            // Its pictures face local −z: that side points straight at the camera.
            Assert.True(Vector3.Dot(-sprite.Transform.Forward, towardCamera) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sprite_pops_to_three_times_its_size_fading_to_80_percent_then_goes_unless_kept(bool preserve)
    {
        var (scene, loop, _) = CameraScene();
        using var __ = scene;
        var sprite = Sprite(scene, new Vector3(0f, 60f, 100f), 0.3f, preserve, out var renderer);
        // Half of the 0.3 s has passed: the scale is 3 * 0.5 = 1.5 and the alpha 1 - 0.2 * 0.5 =
        // 0.9.
        loop.Tick(0.15f);
        Assert.Equal(1.5f, sprite.Transform.LocalScale.X, 2);
        Assert.Equal(0.9f, renderer.SharedMaterial!.Color.A, 2);
        Assert.Equal(0.95f, renderer.SharedMaterial.Color.G, 3); // its colour is kept
        Assert.True(renderer.SharedMaterial.IsTransparent);

        // These ticks bring the total to 0.45 s, well past the end at 0.3 s, so a kept sprite must
        // also hold its final values and not grow on.
        loop.Tick(0.1f);
        loop.Tick(0.1f);
        loop.Tick(0.1f);
        Assert.Equal(!preserve, sprite.GameObject.IsDestroyed);
        if (preserve)
        {
            Assert.Equal(3f, sprite.Transform.LocalScale.X, 3);
            Assert.Equal(0.8f, renderer.SharedMaterial.Color.A, 3);
        }
    }

    [Fact]
    public void A_sprite_that_does_not_pop_only_turns_and_never_goes()
    {
        var (scene, loop, _) = CameraScene();
        using var __ = scene;
        var sprite = Sprite(scene, new Vector3(0f, 60f, 100f), 0f, false, out var renderer);
        // Five seconds of frames, far longer than the pop in the other test.
        for (int i = 0; i < 300; i++) loop.Tick(1f / 60f);
        Assert.False(sprite.GameObject.IsDestroyed);
        Assert.Equal(Vector3.One, sprite.Transform.LocalScale);
        Assert.Equal(1f, renderer.SharedMaterial!.Color.A);
    }

    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(true, 720, 1280)]
    [InlineData(false, 540, 960)]
    public void A_loaded_banner_lifts_the_layout_by_its_height_in_canvas_units(bool fix, int width, int height)
    {
        using var ads = new Sdk.AdFixture(banner: true);
        ads.Scene.UI.Screen.SetSize(width, height);
        var canvas = UIBuilder.CreateCanvas(ads.Scene, "Roadmap");
        var root = UIBuilder.CreateImage(canvas.Transform, "Layout", Vector2.Zero, Vector2.Zero, Color.White).RectTransform;
        root.Stretch();
        // The left inset of 12 is there to prove that the lift changes only the bottom edge.
        root.OffsetMin = new Vector2(12f, 0f);
        var lift = canvas.GameObject.AddComponent<BannerSafeArea>();
        lift.layoutRoot = root;
        lift.isFixLayout = fix;
        ads.Start();
        ads.Run(2f);

        // Without this check the case with the fix switched off would also pass when no banner had
        // loaded at all.
        Assert.True(ads.Network.Banner is { Visible: true });
        // The banner height is in screen pixels and the offset in canvas units, hence the
        // division: at a scale factor of 2, a 100 pixel banner would lift the layout by 50.
        float expected = fix ? LocalAdNetwork.AdaptiveBannerHeight(width) / canvas.ScaleFactor : 0f;
        Assert.Equal(expected, root.OffsetMin.Y, 3);
        Assert.Equal(12f, root.OffsetMin.X);
        Assert.Equal(fix, ads.Logged(LogLevel.Message, "[BannerSafeArea] bannerHeight: "));
    }
}
