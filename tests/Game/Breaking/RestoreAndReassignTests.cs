/*
 * Checks two repairs of a body: restoring a lost part, and moving a skinned mesh from one armature
 * to another. The reassign tests share Rig, which builds two small bone trees with the same names
 * but different poses and binds a renderer to the old one. They start the tool either through its
 * flag and the game loop or by calling Reassign, then compare the bones, the poses and the exact
 * log.
 */
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Breaking;

public class RestoreAndReassignTests
{
    [Fact]
    public void Restoring_one_part_of_a_whole_body_calls_back_at_once_with_a_warning()
    {
        using var f = new HeroFixture();
        int calls = 0;
        using var log = Log.Capture();

        // No part has been broken, so there is nothing to wait for. The callback must still come,
        // exactly once and before the call returns, or a caller waiting for it would hang.
        f.Player.RestoreOnePart(0.4f, Vector3.Zero, () => calls++);

        Assert.Equal(1, calls);
        Assert.False(f.Player.isRestoring);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == Player.NothingToRestoreLog);
    }

    private static (Scene scene, ReassignBoneWeightsToNewMesh tool, SkinnedMeshRenderer renderer, Transform oldArm, Transform newArm) Rig()
    {
        var scene = new Scene();
        Transform Tree(string name, Vector3 hipsPos, Vector3 armPos)
        {
            var root = scene.CreateObject(name).Transform;
            var hips = scene.CreateObject("Hips", root).Transform;
            hips.LocalPosition = hipsPos;
            var arm = scene.CreateObject("Arm", hips).Transform;
            arm.LocalPosition = armPos;
            return root;
        }
        // The two trees differ in each bone's position, so a copied pose can be told from one left
        // alone: the new hips start at height 2 and must end at 1.
        var oldArm = Tree("Old", new Vector3(0, 1, 0), new Vector3(0.4f, 0.3f, 0));
        var newArm = Tree("New", new Vector3(0, 2, 0), new Vector3(9, 9, 9));
        var obj = scene.CreateObject("Body");
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.Bones.Add(oldArm.Find("Hips")!);
        renderer.Bones.Add(oldArm.Find("Hips/Arm")!);
        var tool = obj.AddComponent<ReassignBoneWeightsToNewMesh>();
        tool._oldArmature = oldArm;
        tool._newArmature = newArm;
        return (scene, tool, renderer, oldArm, newArm);
    }

    [Fact]
    public void Reassigning_binds_bones_by_name_copies_the_old_pose_and_logs_each_step()
    {
        var (scene, tool, renderer, _, newArm) = Rig();
        var loop = new GameLoop(scene);
        using var log = Log.Capture();

        tool._reassign = true;
        loop.Tick(1f / 60f);
        // A flag that stayed set would run a second pass here and double the five log lines
        // expected below.
        loop.Tick(1f / 60f); // the trigger clears itself: one pass only

        var newHips = newArm.Find("Hips")!;
        var newArmBone = newArm.Find("Hips/Arm")!;
        Assert.Same(newHips, renderer.RootBone);
        Assert.Equal([newHips, newArmBone], renderer.Bones);
        Assert.Equal(new Vector3(0, 1, 0), newHips.LocalPosition);
        Assert.Equal(new Vector3(0.4f, 0.3f, 0), newArmBone.LocalPosition);
        Assert.False(tool._reassign);
        // The log is compared whole and in order: each bone is connected before it is adjusted,
        // and the parent comes before its child.
        Assert.Equal(
            ["Hips connected to Hips", "Hips adusted to Hips", "Arm connected to Arm", "Arm adusted to Arm", "Bones reassigned successfully."],
            log.Entries.Select(e => e.Text));
    }

    [Theory]
    [InlineData("no new armature", "No new armature assigned")]
    [InlineData("no root bone", "Root bone not found")]
    [InlineData("no renderer", "SkinnedMeshRenderer not found")]
    public void Reassigning_without_what_it_needs_logs_why_and_changes_nothing(string missing, string expected)
    {
        var (scene, tool, renderer, oldArm, _) = Rig();
        switch (missing)
        {
            case "no new armature": tool._newArmature = null; break;
            // Neither tree has a bone called Pelvis, so the search for the root fails.
            case "no root bone": tool._rootBoneName = "Pelvis"; break;
            case "no renderer": scene.DestroyImmediate(renderer); break;
        }
        using var log = Log.Capture();

        tool.Reassign();

        Assert.Equal([expected], log.Entries.Select(e => e.Text));
        // The first bone must still be the old one, so a failed run has not rebound half the mesh.
        // The destroyed renderer is left out, as it has no binding to keep.
        if (missing != "no renderer") Assert.Same(oldArm.Find("Hips"), renderer.Bones[0]);
    }
}
