/*
 * Checks three results of a joint break on a RagdollFixture body: which parts lose their tag, how
 * loud the sound is, and whether the joint can be rebuilt. Most break tests call OnJointBreak on
 * the part's handler directly, so no physics runs and the force is chosen exactly. The copy tests
 * set up a joint before Start, which saves the copy, then break it and apply the copy again. They
 * compare copies field by field through reflection.
 */
using System.Reflection;
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Ragdoll;

/// <summary>Which pieces leave with each joint, the break sound's loudness, and the saved joint copies that rebuild broken joints.</summary>
public class JointCopyAndDetachTests
{
    /// <summary>
    /// Taken from the type itself, so a public field added to the record is compared without a
    /// change here. SetEverySetting must then give it a value too, or the comparison with a fresh
    /// joint fails.
    /// </summary>
    private static readonly FieldInfo[] RecordFields = typeof(BotJointHelper.CharacterJointData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Theory]
    // The spine takes the pelvis half (pelvis and both legs); every other joint takes its own segment and what hangs below it.
    [InlineData("Chest", "Pelvis ThighL ShinL ThighR ShinR")]
    [InlineData("Head", "Head")]
    [InlineData("UpperArmL", "UpperArmL LowerArmL")]
    [InlineData("LowerArmL", "LowerArmL")]
    [InlineData("UpperArmR", "UpperArmR LowerArmR")]
    [InlineData("LowerArmR", "LowerArmR")]
    [InlineData("ThighL", "ThighL ShinL")]
    [InlineData("ShinL", "ShinL")]
    [InlineData("ThighR", "ThighR ShinR")]
    [InlineData("ShinR", "ShinR")]
    public void A_break_untags_exactly_the_pieces_that_leave_with_the_joint_and_ReTag_gives_them_back(string joint, string pieces)
    {
        using var f = new RagdollFixture();
        f.Start();
        var expected = pieces.Split(' ');
        var handler = f.Parts[joint].GetComponent<BotJointBreak>()!;
        // The order counts as well as the names: the segments must come in the order written in
        // the test data.
        Assert.Equal(expected, handler.LinkedTransforms.Select(t => t.GameObject.Name));

        handler.OnJointBreak(9000f);

        // Walks all the parts and not just the expected ones, so a part that wrongly loses its tag
        // fails the test as surely as one that wrongly keeps it.
        foreach (var (name, obj) in f.Parts)
            Assert.True(obj.Tag == (expected.Contains(name) ? "Untagged" : "Player"), $"{name} is tagged '{obj.Tag}' after {joint} broke");
        handler.ReTag();
        Assert.All(f.Parts.Values, obj => Assert.Equal("Player", obj.Tag));
    }

    [Fact]
    public void A_bot_body_is_retagged_with_its_own_tag()
    {
        using var f = new RagdollFixture();
        // The tag handed to Start is the one ReTag must give back, rather than a fixed "Player".
        f.Start("Enemy");
        var arm = f.Bot.RightArmBodyParts[0].botJointBreak!;
        arm.OnJointBreak(9000f);
        arm.ReTag();
        Assert.Equal("Enemy", f.Parts["LowerArmR"].Tag);
    }

    [Theory]
    // Volume = force / 40000, kept between 0.1 and 0.3.
    [InlineData(0f, 0.1f)]
    [InlineData(2000f, 0.1f)]
    [InlineData(4000f, 0.1f)]
    [InlineData(6000f, 0.15f)]
    [InlineData(10000f, 0.25f)]
    [InlineData(12000f, 0.3f)]
    [InlineData(20000f, 0.3f)]
    public void The_break_sound_plays_once_on_the_crash_source_at_a_volume_from_the_force(float force, float volume)
    {
        using var f = new RagdollFixture();
        f.Bot.JointBreakClip = AudioProbe.Clip("crack");
        f.Start();

        // For example, 6000 / 40000 = 0.15 is used as it is, while 2000 would give 0.05 and is
        // raised to 0.1.
        f.Bot.LeftArmBodyParts[1].botJointBreak!.OnJointBreak(force);

        var voices = new List<Torvane.Engine.Audio.AudioVoice>();
        f.Bot.CrashAudioSource!.GetVoices(voices);
        // Fails with no one-shot and also with two, so it covers "plays once" as well as finding
        // the voice.
        var shot = Assert.Single(voices, v => v.IsOneShot);
        Assert.Same(f.Bot.JointBreakClip, shot.Clip);
        Assert.Equal(volume, shot.VolumeScale, 4);
    }

    [Fact]
    public void Without_a_break_clip_or_effect_a_break_still_detaches_quietly()
    {
        using var f = new RagdollFixture();
        f.Start();
        var part = f.Bot.RightLegBodyParts[1];
        // Neither a clip nor an effect template was set. The missing sound and effect must not
        // keep the limb from being untagged.
        part.botJointBreak!.OnJointBreak(50000f);
        Assert.Equal(0, f.Bot.CrashAudioSource!.OneShots());
        Assert.Null(part.botJointBreak.EffectInstance);
        Assert.Equal("Untagged", f.Parts["ShinR"].Tag);
    }

    /// <summary>Gives every setting of the joint a value no fresh joint has.</summary>
    private static void SetEverySetting(CharacterJoint j, Rigidbody connected)
    {
        j.ConnectedBody = connected;
        j.AutoConfigureConnectedAnchor = false;
        j.Anchor = new Vector3(0.01f, 0.02f, 0.03f);
        j.ConnectedAnchor = new Vector3(0.04f, -0.45f, 0.06f);
        j.Axis = new Vector3(0, 0, 1);
        j.SwingAxis = new Vector3(1, 0, 0);
        // The four limits differ from one another in each number, so a copy that swaps two of them
        // is caught and not just one that drops a value.
        j.LowTwistLimit = new SoftJointLimit(-21f, 0.1f, 0.2f);
        j.HighTwistLimit = new SoftJointLimit(22f, 0.3f, 0.4f);
        j.Swing1Limit = new SoftJointLimit(33f, 0.5f, 0.6f);
        j.Swing2Limit = new SoftJointLimit(44f, 0.7f, 0.8f);
        j.EnableProjection = true;
        j.ProjectionDistance = 0.07f;
        j.ProjectionAngle = 12f;
        j.BreakForce = 8000f;
        j.BreakTorque = 9000f;
        j.EnableCollision = true;
        j.EnablePreprocessing = false;
        j.MassScale = 1.5f;
        j.ConnectedMassScale = 2.5f;
    }

    [Fact]
    public void A_broken_joint_rebuilt_from_its_copy_gets_every_setting_back()
    {
        using var f = new RagdollFixture();
        // Has to come before Start, which takes the saved copy from the joint as it then is.
        SetEverySetting(f.Joint("ShinL"), f.Rb("ThighL"));
        f.Start();
        var saved = f.Bot.LeftLegBodyParts[1].JointData!;
        // A baseline with the settings of an untouched joint. A field that copying forgets would
        // be equal in both records and fail the loop below.
        var fresh = BotJointHelper.CharacterJointData.FromJoint(f.Scene.CreateObject("Fresh").AddComponent<CharacterJoint>())!;
        // The test's joint really differs from a fresh one in every copied setting, so a setting left out shows.
        foreach (var field in RecordFields)
            Assert.False(Equals(field.GetValue(saved), field.GetValue(fresh)), $"{field.Name} is not set apart from a fresh joint's");

        f.Break("ShinL");
        // The part still refers to its broken joint, and FromJoint treats that like having none.
        Assert.Null(BotJointHelper.CharacterJointData.FromJoint(f.Bot.LeftLegBodyParts[1].Joint));
        var rebuilt = saved.ApplyTo(f.Parts["ShinL"])!;

        // Nothing is revived: ApplyTo puts a new joint on the object, and the part's old reference
        // does not point to it.
        Assert.NotSame(f.Bot.LeftLegBodyParts[1].Joint, rebuilt);
        var copy = BotJointHelper.CharacterJointData.FromJoint(rebuilt)!;
        // GetValue returns boxed objects, so == would compare references; Equals compares the
        // values inside.
        foreach (var field in RecordFields)
            Assert.True(Equals(field.GetValue(saved), field.GetValue(copy)), $"{field.Name}: saved {field.GetValue(saved)}, rebuilt {field.GetValue(copy)}");
    }

    [Fact]
    public void Applying_a_copy_to_an_object_that_still_has_its_joint_returns_that_joint_unchanged()
    {
        using var f = new RagdollFixture();
        SetEverySetting(f.Joint("ShinL"), f.Rb("ThighL"));
        f.Start();
        var present = f.Joint("ShinL");
        // A copy taken beforehand serves as the record of the joint's state, since the joint
        // itself could be changed by the call.
        var before = BotJointHelper.CharacterJointData.FromJoint(present)!;
        // A copy that differs everywhere (another joint's settings) must not be written over the present joint.
        var other = f.Bot.RightArmBodyParts[0].JointData!;

        Assert.Same(present, other.ApplyTo(f.Parts["ShinL"]));

        // The object must not end up with a second joint beside the first.
        Assert.Single(f.Parts["ShinL"].GetComponents<CharacterJoint>());
        var after = BotJointHelper.CharacterJointData.FromJoint(present)!;
        foreach (var field in RecordFields)
            Assert.True(Equals(field.GetValue(before), field.GetValue(after)), $"{field.Name} changed");
    }

    [Fact]
    public void Missing_joints_and_objects_give_nothing_and_a_clone_is_an_independent_copy()
    {
        using var f = new RagdollFixture();
        f.Start();
        Assert.Null(BotJointHelper.CharacterJointData.FromJoint(null));
        var data = f.Bot.CoreBodyParts[0].JointData!;
        Assert.Null(data.ApplyTo((GameObject?)null));
        data.ApplyTo((CharacterJoint?)null); // nothing to write into: no exception
        var gone = f.Scene.CreateObject("Gone");
        // Destroyed at once, so ApplyTo meets an object that is not null in the test but is
        // already gone from the scene.
        f.Scene.DestroyImmediate(gone);
        Assert.Null(data.ApplyTo(gone));

        var clone = data.Clone();
        Assert.NotSame(data, clone);
        foreach (var field in RecordFields)
            Assert.True(Equals(field.GetValue(data), field.GetValue(clone)), $"{field.Name} not cloned");
        // Changing the clone must leave the source alone. One plain number and one whole limit are
        // tried, and the source is checked for the new value 1 in both.
        clone.breakForce = 1f;
        clone.swing1Limit = new SoftJointLimit(1f);
        Assert.NotEqual(1f, data.breakForce);
        Assert.NotEqual(1f, data.swing1Limit.Limit);
    }
}
