/*
 * Follows a joint break from the physics to its results: the limb marked broken and untagged, the
 * sound, the effect and the kick. The other tests check that a broken joint can be made again from
 * the copy saved at Start, and that a wearable's break reaches its callback. Each test gets a new
 * temporary folder holding one effect template, which only the first test loads.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Ragdoll;

public class JointBreakTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "torvane-break-fx-" + Guid.NewGuid().ToString("N"));

    public JointBreakTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, Resources.MarkerFile), "");
        File.WriteAllText(Path.Combine(_root, "Spark.template.json"), """{ "name": "Spark" }""");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_joint_the_physics_breaks_drops_the_limb_with_sound_and_effect()
    {
        var scene = new Scene { Resources = new Resources(_root) };
        // The fixture is built in the scene that owns the resources, so body, effect and physics
        // steps share one scene.
        using var f = new RagdollFixture(scene);
        f.Bot.JointBreakEffectTemplate = scene.Resources.Load<Template>("Spark");
        f.Bot.JointBreakClip = AudioProbe.Clip("crack");
        f.Start();
        f.Rb("Pelvis").IsKinematic = true; // the body hangs from its pelvis
        // With a limit this low the weight of the hanging lower arm is enough to break the joint;
        // no push is needed.
        f.Joint("LowerArmL").BreakForce = 1f;

        for (int i = 0; i < 5; i++) scene.Physics.Simulate(0.02f);

        var part = f.Bot.LeftArmBodyParts[1];
        Assert.True(part.isBroken);
        Assert.False(f.Bot.LeftArmBodyParts[0].isBroken); // one joint per step, and only the overloaded one
        Assert.Equal("Untagged", f.Parts["LowerArmL"].Tag);
        // The detached piece got a forward kick of 50 units/s² for a step on top of its fall.
        Assert.True(f.Rb("LowerArmL").Velocity.Z > 0.5f, $"{f.Rb("LowerArmL").Velocity}");
        Assert.Equal("Player", f.Parts["UpperArmL"].Tag);
        Assert.Equal(1, f.Bot.CrashAudioSource!.OneShots(f.Bot.JointBreakClip));
        var effect = part.botJointBreak!.EffectInstance!;
        Assert.Same(f.Parts["UpperArmL"].Transform, effect.Transform.Parent); // attached to the joint's connected body
        Assert.True(Vector3.Distance(new Vector3(0, -0.3f, 0), effect.Transform.LocalPosition) < 1e-4f);

        part.botJointBreak.ClearEffect();
        scene.Destroy(effect);
        Assert.Null(part.botJointBreak.EffectInstance);
    }

    [Fact]
    public void Saved_joint_data_recreates_a_broken_joint_and_leaves_a_present_one_alone()
    {
        using var f = new RagdollFixture();
        // Changed before Start, because the copy is taken there and later changes would not be in
        // it.
        f.Joint("ShinR").Swing1Limit = new SoftJointLimit(33f);
        f.Joint("ShinR").BreakForce = 8000f;
        f.Start();
        var data = f.Bot.RightLegBodyParts[1].JointData!;
        var present = f.Joint("ThighR");
        // A present joint is handed back as it is, so ApplyTo can be called without asking first
        // whether the joint broke.
        Assert.Same(present, f.Bot.RightLegBodyParts[0].JointData!.ApplyTo(f.Parts["ThighR"]));

        f.Break("ShinR");
        var rebuilt = data.ApplyTo(f.Parts["ShinR"])!;
        // The rebuilt joint hangs on the same thigh as before, which a new joint would not know
        // without the copy.
        Assert.Same(f.Rb("ThighR"), rebuilt.ConnectedBody);
        Assert.Equal(33f, rebuilt.Swing1Limit.Limit);
        Assert.Equal(8000f, rebuilt.BreakForce);
        Assert.Null(data.ApplyTo((GameObject?)null));
        Assert.Equal(data.swing1Limit, data.Clone().swing1Limit);
    }

    [Fact]
    public void A_wearable_joint_break_calls_back()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("Hat");
        var notifier = obj.AddComponent<SkinJointBreak>();
        int calls = 0;
        notifier.OnJointBreak(100f); // no callback set: nothing happens
        notifier.ManualStart(() => calls++);
        notifier.OnJointBreak(100f);
        Assert.Equal(1, calls);
    }
}
