/*
 * Checks how the hero puts on cosmetics: a body skin that swaps materials on two renderers, and a
 * wearable instantiated from a template onto the head. Each test builds a hero through
 * HeroWithRenderers, while the constructor and Dispose frame it with a small content folder on
 * disk from which the wearable is loaded.
 */
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Breaking;

public class SkinTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and can
    /// delete it without disturbing another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "torvane-skins-" + Guid.NewGuid().ToString("N"));

    public SkinTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, Resources.MarkerFile), "");
        // A template holding nothing but a name is enough, since the tests look only at where the
        // object is placed.
        File.WriteAllText(Path.Combine(_root, "Cap.template.json"), """{ "name": "Cap" }""");
    }

    public void Dispose() => Directory.Delete(_root, true);

    private static HeroFixture HeroWithRenderers() => new(p =>
    {
        var bot = p.BreakableBot!;
        bot.BodyRenderer = p.Scene.CreateObject("BodyRenderer", bot.Transform).AddComponent<SkinnedMeshRenderer>();
        bot.JointRenderer = p.Scene.CreateObject("JointRenderer", bot.Transform).AddComponent<SkinnedMeshRenderer>();
        // Two old materials against a skin with one: the test can then tell a replaced list from a
        // changed first slot, which would leave Old2 behind.
        bot.BodyRenderer.SharedMaterials = [new Material("Old"), new Material("Old2")];
    });

    [Fact]
    public void A_body_skin_replaces_both_renderers_materials_and_sets_the_original_colour()
    {
        var f = HeroWithRenderers();
        var skin = new SkinManager.BodySkin
        {
            BodyMaterial = new Material("Tiger") { Color = new Color(1f, 0.5f, 0f, 1f) },
            JointMaterial = new Material("TigerJoints"),
        };

        f.Player.EquipBodySkin(skin);

        Assert.Equal([skin.BodyMaterial], f.Player.BodyRenderer!.SharedMaterials);
        Assert.Equal([skin.JointMaterial], f.Player.JointRenderer!.SharedMaterials);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), f.Player.OriginalColor);
        // The skin was given no name of its own; it takes the one of its body material.
        Assert.Equal("Tiger", skin.Name);
    }

    [Fact]
    public void A_wearable_sits_on_the_head_at_its_offset_rotation_and_scale()
    {
        var f = HeroWithRenderers();
        f.Scene.Resources = new Resources(_root);
        var wearable = new SkinManager.Wearables
        {
            Template = f.Scene.Resources.Load<Template>("Cap"),
            OffsetPosition = new Vector3(0, 0.2f, 0.05f),
            OffsetRotation = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };

        var worn = f.Player.EquipWearable(wearable)!;

        Assert.Same(f.Player.HeadRb!.Transform, worn.Parent);
        Assert.Equal("Cap", worn.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(wearable.OffsetPosition, worn.LocalPosition);
        // The dot product of two equal unit rotations is 1, so this accepts rounding but not a
        // different turn.
        Assert.True(Quaternion.Dot(Quat.Euler(0, 90, 0), worn.LocalRotation) > 0.9999f);
        Assert.Equal(new Vector3(2, 2, 2), worn.LocalScale);
    }

    [Fact]
    public void A_wearable_without_a_template_is_a_warning_not_a_crash()
    {
        var f = HeroWithRenderers();
        int children = f.Player.HeadRb!.Transform.ChildCount;
        using var log = Log.Capture();
        Assert.Null(f.Player.EquipWearable(new SkinManager.Wearables()));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // The unchanged child count shows that no empty object was left hanging on the head.
        Assert.Equal(children, f.Player.HeadRb.Transform.ChildCount);
    }
}
