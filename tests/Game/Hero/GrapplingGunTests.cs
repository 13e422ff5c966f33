/*
 * Checks the grappling gun's rope and the markers it can hook to. The first class feeds times
 * straight into ManualUpdate and reads the rope's waves: tight for the current rope, slack after
 * release. The second writes a small template to a temporary folder, lets Initialize build effects
 * from it, and checks their phases, size, visibility and places. The last activates a hook marker
 * and checks that its parts hide and show together, and that its indicator turns with the camera.
 * Hook fields must be filled before Initialize, and marker fields before activation, since both
 * act on what is set by then.
 */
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
        // These waves, 0.6 and 3, are the slack shape. They are set before Initialize so that the
        // gun has them as the state to return to.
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
        // The first update stretches the rope to 0.1, so the release has something to undo.
        // Slackening takes 5 · 0.15 = 0.75 s; at half of that an eased return has covered 0.75 of
        // the way, as 1 - 0.5² does, giving 0.475.
        var gun = Make(true);
        gun.ManualUpdate(true, 1f, 0f);
        gun.ManualUpdate(false, 0f, 0.375f); // half of 5 x retract delay
        Assert.Equal(0.1f + (0.6f - 0.1f) * 0.75f, gun.GrapplingHook.RopeMesh!.WaveAmplitude, 4);
        // The times run from the exact end of the return to long after it. The progress must be
        // held at 1, since a quadratic curve followed beyond its end would turn back and tighten
        // the rope again.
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

public class RopeEffectTests : IDisposable
{
    /// <summary>
    /// A new instance is made for each test, so the unique name gives every test its own folder,
    /// which Dispose removes afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "torvane-rope-fx-" + Guid.NewGuid().ToString("N"));

    public RopeEffectTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, Resources.MarkerFile), "");
        // The file name carries the name that Make loads, and the scales 0.2 and 1 are the
        // full-size values that the display test expects to see halved.
        File.WriteAllText(Path.Combine(_root, "Spark.template.json"),
            """{ "name": "Spark", "components": [ { "type": "AxisValueAnimator", "scaleStart": [0.2, 0.2, 0.2], "scaleEnd": [1, 1, 1] } ] }""");
    }

    public void Dispose() => Directory.Delete(_root, true);

    private (GrapplingGun gun, Rope rope) Make(bool display)
    {
        var scene = new Scene { Resources = new Resources(_root) };
        var obj = scene.CreateObject("Gun");
        var gun = obj.AddComponent<GrapplingGun>();
        var ropeObj = scene.CreateObject("Rope", obj.Transform);
        var rope = ropeObj.AddComponent<Rope>();
        rope.PointCount = 14;
        rope.Line = ropeObj.AddComponent<LineRenderer>();
        gun.GrapplingHook.Rope = rope;
        gun.GrapplingHook.Renderer = scene.CreateObject("Head", obj.Transform).AddComponent<MeshRenderer>();
        gun.GrapplingHook.RopeEffectTemplate = scene.Resources.Load<Template>("Spark");
        // Initialize comes last because it creates the effects, and for that it needs the rope,
        // its point count and the template in place.
        gun.Initialize(0.3f, 0.15f, display);
        return (gun, rope);
    }

    [Fact]
    public void Effects_line_up_along_the_rope_with_staggered_phases()
    {
        var (gun, rope) = Make(display: false);
        // The rope's 14 points lead to 15 effects, one more than the point count. They hang under
        // the rope and start inactive, as the hook head has not been shown yet.
        Assert.Equal(15, gun.RopeEffects.Count);
        Assert.All(gun.RopeEffects, e => Assert.Same(rope.Transform, e.Transform.Parent));
        Assert.Equal(100f, gun.RopeEffects[0].GetComponent<AxisValueAnimator>()!.startOffsetPercent);
        Assert.Equal(80f, gun.RopeEffects[12].GetComponent<AxisValueAnimator>()!.startOffsetPercent);
        Assert.All(gun.RopeEffects, e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void Effects_on_a_display_gun_are_half_size()
    {
        var (gun, _) = Make(display: true);
        // Index 3 is only a sample. Its scales are half of the template's: 0.2 becomes 0.1 and 1
        // becomes 0.5.
        var anim = gun.RopeEffects[3].GetComponent<AxisValueAnimator>()!;
        Assert.Equal(new Vector3(0.1f), anim.scaleStart);
        Assert.Equal(new Vector3(0.5f), anim.scaleEnd);
    }

    [Fact]
    public void Effects_show_only_while_the_hook_head_shows_and_sit_along_the_rope()
    {
        var (gun, rope) = Make(display: false);
        var scene = gun.Scene;
        rope.StartPoint = scene.CreateObject("A").Transform;
        rope.EndPoint = scene.CreateObject("B").Transform;
        rope.EndPoint.Position = new Vector3(0, 0, 30);
        var loop = new GameLoop(scene);
        gun.GrapplingHook.Renderer!.Enabled = true;
        loop.Tick(1f / 60f);
        // The rope is simulated between two frames so that its points span the new ends, 30 apart,
        // before the second frame places the effects on them.
        rope.Simulate(0f);
        loop.Tick(1f / 60f);
        Assert.All(gun.RopeEffects, e => Assert.True(e.ActiveSelf));
        // Effect i sits at i / 15 of the rope, so the first is at the start and the last at 14 /
        // 15, just short of the end.
        for (int i = 0; i < gun.RopeEffects.Count; i++)
            Assert.True(Vector3.Distance(rope.GetPointAt((float)i / gun.RopeEffects.Count), gun.RopeEffects[i].Transform.Position) < 1e-3f);

        gun.GrapplingHook.Renderer.Enabled = false;
        loop.Tick(1f / 60f);
        Assert.All(gun.RopeEffects, e => Assert.False(e.ActiveSelf));
    }
}

public class HookPointTests
{
    [Fact]
    public void A_new_marker_starts_hidden_and_shows_renderer_indicator_collider_and_visual_together()
    {
        using var scene = new Scene();
        // The marker is created inactive so that its four parts are assigned before activation,
        // the moment at which it hides them.
        var obj = scene.CreateObject("HookPoint", active: false);
        var point = obj.AddComponent<HookPoint>();
        point.Renderer = obj.AddComponent<MeshRenderer>();
        point.Collider = obj.AddComponent<Torvane.Engine.Physics.SphereCollider>();
        point.HookIndicator = scene.CreateObject("Indicator", obj.Transform);
        point.HookVisual = scene.CreateObject("Visual", obj.Transform);
        obj.SetActive(true); // created: hides itself

        Assert.False(point.Renderer.Enabled);
        Assert.False(point.Collider.Enabled);
        Assert.False(point.HookIndicator.ActiveSelf);
        Assert.False(point.HookVisual.ActiveSelf);

        point.ToggleIndicator(true);
        Assert.True(point.Renderer.Enabled);
        Assert.True(point.Collider.Enabled);
        Assert.True(point.HookIndicator.ActiveSelf);
        Assert.True(point.HookVisual.ActiveSelf);
    }

    [Fact]
    public void The_indicator_faces_along_the_camera_after_every_frame()
    {
        using var scene = new Scene();
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        // The quarter turn makes the check meaningful: an indicator left alone would still face
        // along +Z, about 1.41 away from the camera's forward direction.
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        cam.AddComponent<Camera>();
        var obj = scene.CreateObject("HookPoint", active: false);
        var point = obj.AddComponent<HookPoint>();
        point.HookIndicator = scene.CreateObject("Indicator", obj.Transform);
        obj.SetActive(true);
        // The indicator is turned although it is still hidden, since nothing has toggled the
        // marker on, so it already faces the right way when it is shown.
        new GameLoop(scene).Tick(1f / 60f);
        Assert.True(Vector3.Distance(cam.Transform.Forward, point.HookIndicator.Transform.Forward) < 1e-4f);
    }
}
