/*
 * Checks the authored hero template from the content folder: its bodies, clips and effects, the
 * guns it equips, and that heroes made from it share no parts or tuning. SceneWithContent gives a
 * bare scene whose Resources can load that content, and the template is instantiated there
 * directly. The gun test uses a SwingSandbox instead, as it needs a level and frames in which a
 * hook is thrown.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Hero;

public class HeroTemplateTests
{
    /// <summary>
    /// Resources must be in the scene before a template is loaded through it. A missing content
    /// folder throws here, so it shows up as that and not as a null template later.
    /// </summary>
    internal static Scene SceneWithContent()
    {
        var scene = new Scene();
        var resources = new Resources(Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"));
        // One known clip serves as the probe: the .wav loader is registered only if that clip
        // cannot be found without it.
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
        // One more than the 5 x 2 grouped parts, since this counts every rigidbody found from the
        // root bone.
        Assert.Equal(11, bot.RootBone!.GameObject.GetComponentsInChildren<Rigidbody>().Count);
        Assert.NotNull(bot.BotProximity!.ProximityRb);
        Assert.True(bot.BotProximity.Trigger!.IsTrigger);
        Assert.NotNull(player.LeftGrabRoot);
        Assert.NotNull(player.DefaultGunTemplate);
        Assert.Equal(2, player.Presentation.tuning.TrailsBold.Count);
        Assert.NotNull(bot.DeadScreamClip);
        Assert.NotNull(player.Restore.tuning.ReviveCompleteClip);
        Assert.NotNull(player.SlowMotion.tuning.SlowdownClip);
        Assert.NotNull(player.SlowMotion.tuning.SpeedupClip);
        Assert.True(player.isFreezeAtStart); // the hero stands on the start pad until the first press and pull

        Assert.Equal(3, bot.NearMissClips.Count);
        Assert.Equal(2, bot.CrashClips.Count);
        // Instantiating each effect proves that the reference leads to a usable template with a
        // particle system, which a null check on the field would not.
        foreach (var fx in new[] { bot.CrashEffectTemplate, bot.NearMissEffectTemplate, bot.BounceEffectTemplate })
            Assert.NotNull(scene.Instantiate(fx!).GetComponent<Torvane.Engine.Rendering.ParticleSystem>());

        var spark = scene.Instantiate(bot.JointBreakEffectTemplate!);
        var ps = spark.GetComponent<Torvane.Engine.Rendering.ParticleSystem>()!;
        // Nothing here calls Play: the spark has to start by itself when it is made, and it must
        // not loop.
        Assert.False(ps.Loop);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Equipping_guns_joins_each_pull_body_to_its_hand_and_hides_both_hooks()
    {
        // With no boxes in the sandbox the throw below hits nothing and needs a free hook point
        // from the level.
        var box = new SwingSandbox(new Vector3(0, 30, 0), Array.Empty<(Vector3, Vector3)>());
        var player = box.Player;
        var bot = player.BreakableBot!;
        foreach (var (gun, hand, root) in new[] { (player.LeftGun!, bot.LeftHandRb, player.LeftGrabRoot), (player.RightGun!, bot.RightHandRb, player.RightGrabRoot) })
        {
            var hook = gun.GrapplingHook;
            Assert.Same(root, gun.Transform.Parent);
            Assert.Same(root, hook.GrabRoot);
            // The fixed joint is what passes a pull on to the arm: force goes to PullRb, and the
            // hand is tied to it.
            Assert.Same(hand, hook.PullRb!.GameObject.GetComponent<FixedJoint>()!.ConnectedBody);
            // Drag, damping and the like are applied through AllRb, so a pull body missing from it
            // would be left out of them.
            Assert.Contains(hook.PullRb, bot.AllRb);
            Assert.False(hook.Renderer!.Enabled);
            Assert.False(hook.RopeMesh!.Enabled);
            Assert.Equal(450f, hook.Rope!.Stiffness);
            Assert.Equal(1.3f, hook.Rope.MidPointWeight);
            Assert.NotNull(hook.HookPointTemplate);
            Assert.NotNull(hook.JetPropelClip);
        }
        Assert.Same(player.Right, player.CurrentHook);

        Assert.Equal(HeroHooks.PreparedHookPoints, box.Level.HookPoints!.ChildCount); // made with the guns, not in play

        // Counted with both guns equipped. Equipping again must take the old pull bodies out as it
        // adds new ones, or the list would grow.
        int before = bot.AllRb.Count;
        box.Down = true;
        box.Run(0.2f); // a hook is out: its head hangs under the level
        Assert.Equal(HeroHooks.PreparedHookPoints, box.Level.HookPoints.ChildCount);
        // Kept in a local because CurrentHook belongs to the new guns after the next call. A
        // thrown head is no longer below its gun, so destroying the gun alone would leave it
        // behind in the level.
        var thrownHead = player.CurrentHook!.HookEnd!.GameObject;
        Assert.False(thrownHead.Transform.IsChildOf(player.RightGun!.Transform));
        player.InitializeGrapplingGun(player.DefaultGunTemplate);
        Assert.True(thrownHead.IsDestroyed);
        Assert.Equal(before, bot.AllRb.Count); // the old pull bodies left the list with their guns
    }

    [Fact]
    public void Each_hero_made_from_the_template_has_its_own_parts_and_authored_values()
    {
        var scene = SceneWithContent();
        var template = scene.Resources.Load<Template>("templates/hero/Hero")!;
        var first = scene.Instantiate(template).GetComponent<Player>()!;
        var second = scene.Instantiate(template).GetComponent<Player>()!;

        // These values come from the template's data, so a field that failed to load would show
        // its default here.
        Assert.Equal(0.3f, first.pullDelay);
        Assert.Equal(1f, first.SlowMotionTuning.FloatDelayTime);
        Assert.Equal(60f, first.PresentationTuning._defaultFov);
        // The trails named in the template are the hero's own objects, not the other hero's or the template's.
        var trails = first.PresentationTuning.TrailsBold;
        Assert.Equal(2, trails.Count);
        Assert.All(trails, t => Assert.True(t.IsChildOf(first.Transform)));
        Assert.All(second.PresentationTuning.TrailsBold, t => Assert.True(t.IsChildOf(second.Transform)));

        // Tuning one hero leaves the other as the template made it.
        first.EquipmentStats.hookSpeed = 1f;
        first.SwingTuning.verticalMulti = 2f;
        first.SlowMotionTuning.FloatTimescale = 0.1f;
        first.PresentationTuning._maxFov = 1f;
        Assert.Equal(6000f, second.hookSpeed);
        Assert.Equal(1f, second.SwingTuning.verticalMulti);
        Assert.Equal(0.5f, second.SlowMotionTuning.FloatTimescale);
        Assert.Equal(100f, second.PresentationTuning._maxFov);
        Assert.NotSame(first.Swing, second.Swing);
        Assert.NotNull(second.RestoreTuning.ReviveCompleteClip);
    }
}
