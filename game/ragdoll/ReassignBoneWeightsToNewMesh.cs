/*
 * Moves a skinned renderer from one armature to another by matching transform names. Setting the
 * flag makes the next Update run Reassign, which checks the new armature, root bone and renderer
 * before it changes anything. It then swaps the root, and each bone with a namesake, and copies
 * local poses from the old armature if one is given. A bone without a namesake keeps its present
 * binding.
 */
using Torvane.Engine.Rendering;

/// <summary>
/// Tool component on a body renderer's object: when <see cref="_reassign"/> is set, binds the renderer's bones to
/// the same-named transforms of a new armature and copies the old armature's local poses onto them.
/// </summary>
public class ReassignBoneWeightsToNewMesh : Behaviour
{
    public Transform? _oldArmature;
    public Transform? _newArmature;
    public string _rootBoneName = "Hips";
    public bool _reassign;

    protected override void Update()
    {
        if (_reassign) Reassign();
        // Cleared even when Reassign stopped early, so each request gets one attempt and a failed
        // one must be set again.
        _reassign = false;
    }

    /// <summary>Rebinds the renderer's root bone and bones by name.</summary>
    public void Reassign()
    {
        if (_newArmature == null)
        {
            Log.Message("No new armature assigned");
            return;
        }
        var root = FindByName(_newArmature, _rootBoneName);
        if (root == null)
        {
            Log.Message("Root bone not found");
            return;
        }
        var renderer = GetComponent<SkinnedMeshRenderer>();
        if (renderer == null)
        {
            Log.Message("SkinnedMeshRenderer not found");
            return;
        }
        renderer.RootBone = root;
        var bones = renderer.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone == null) continue;
            var replacement = FindByName(_newArmature, bone.GameObject.Name);
            if (replacement == null) continue;
            // Pieces hold their own bone reference apart from the bone list, so both must change
            // together.
            foreach (var piece in renderer.Pieces)
                if (piece.Bone == bone) piece.Bone = replacement;
            bones[i] = replacement;
            Log.Message(bone.GameObject.Name + " connected to " + replacement.GameObject.Name);
            if (_oldArmature == null) continue;
            // Each namesake overwrites the pose before it, so with two matches the second one's
            // pose stays.
            foreach (var old in AllNamed(_oldArmature, bone.GameObject.Name))
            {
                replacement.LocalPosition = old.LocalPosition;
                replacement.LocalRotation = old.LocalRotation;
                replacement.LocalScale = old.LocalScale;
                Log.Message(replacement.GameObject.Name + " adusted to " + old.GameObject.Name);
            }
        }
        Log.Message("Bones reassigned successfully.");
    }

    /// <summary>
    /// Depth-first, parent before children, starting with t itself; the first exact, case-sensitive
    /// match wins.
    /// </summary>
    private static Transform? FindByName(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Same visiting order as FindByName, but it carries on below and after a match.
    /// </summary>
    private static IEnumerable<Transform> AllNamed(Transform t, string name)
    {
        if (t.GameObject.Name == name) yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var found in AllNamed(t.GetChild(i), name)) yield return found;
    }
}
