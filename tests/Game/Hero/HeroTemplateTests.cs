using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Hero;

public class HeroTemplateTests
{
    internal static Scene SceneWithContent()
    {
        var scene = new Scene();
        var resources = new Resources(Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"));
        if (!resources.Exists<Torvane.Engine.Audio.AudioClip>("sounds/hero/hook_throw"))
            resources.RegisterLoader(".wav", f => Torvane.Engine.Audio.AudioDecoder.Decode(f.ReadAllBytes(), f.Path, f.RelativeFile));
        scene.Resources = resources;
        return scene;
    }

    [Fact]
    public void Hero_template_is_a_ragdoll_of_eleven_jointed_bodies_in_five_groups()
    {
        var scene = SceneWithContent();
        var hero = scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!);
        var player = hero.GetComponent<Player>()!;
        var bot = player.BreakableBot!;

        Assert.Equal(2, bot.CoreBodyParts.Count);
        Assert.Equal(2, bot.LeftArmBodyParts.Count);
        Assert.Equal(2, bot.RightArmBodyParts.Count);
        Assert.Equal(2, bot.LeftLegBodyParts.Count);
        Assert.Equal(2, bot.RightLegBodyParts.Count);
        bot.ForAllBodyParts(p => Assert.NotNull(p.Joint));
        Assert.Equal(11, hero.GetComponentsInChildren<Rigidbody>().Count);
        Assert.NotNull(player.LeftGrabRoot);
        Assert.NotNull(player.DefaultGunTemplate);
        Assert.Equal(2, player.TrailsBold.Count);
    }
}
