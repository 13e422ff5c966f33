using Torvane.Engine.Rendering;

namespace Torvane.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_are_listed_only_while_enabled_and_active()
    {
        var scene = new Scene();
        var world = scene.Rendering;
        var go = scene.CreatePrimitive(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, world.DynamicMeshes);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.DynamicMeshes);
        r.Enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, world.DynamicMeshes);
        go.SetActive(true);
        Assert.Single(world.DynamicMeshes);

        int before = world.StaticVersion;
        r.IsStatic = true;
        Assert.Empty(world.DynamicMeshes);
        Assert.Contains(r, world.StaticMeshes);
        Assert.True(world.StaticVersion > before, "the batcher must hear of a new static renderer");

        before = world.StaticVersion;
        scene.DestroyImmediate(go);
        Assert.Empty(world.StaticMeshes);
        Assert.True(world.StaticVersion > before);
    }

    [Fact]
    public void Main_camera_is_the_tagged_screen_camera_and_a_one_shot_render_is_queued_even_when_disabled()
    {
        var scene = new Scene();
        var world = scene.Rendering;
        var other = scene.CreateObject("other").AddComponent<Camera>();
        other.Depth = 5;
        var main = scene.CreateObject("main").AddComponent<Camera>();
        main.GameObject.Tag = Camera.MainCameraTag;
        var snap = scene.CreateObject("snap").AddComponent<Camera>();
        snap.GameObject.Tag = Camera.MainCameraTag;
        snap.TargetTexture = new RenderTexture(64, 64);
        Assert.Same(main, world.MainCamera);

        snap.Enabled = false;
        snap.Render();
        snap.Render();
        Assert.Equal([snap], world.PendingRenders);
        Assert.Equal(2, snap.PendingRenders);

        main.Enabled = false;
        Assert.Same(other, world.MainCamera);
    }

    [Fact]
    public void Render_texture_pixels_must_match_its_size()
    {
        var rt = new RenderTexture(2, 1);
        Assert.False(rt.HasContent);
        Assert.Throws<ArgumentException>(() => rt.SetPixels(new byte[4]));
        rt.SetPixels([255, 0, 0, 255, 0, 0, 255, 128]);
        Assert.True(rt.HasContent);
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), rt.GetPixel(1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
