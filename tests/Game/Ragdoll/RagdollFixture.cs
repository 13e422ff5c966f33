/*
 * Builds a jointed body in a scene so that ragdoll tests need no template from disk. The
 * constructor creates the parts from the pelvis outward, since each one needs its parent's
 * transform and rigidbody, then hands the bones, bodies and limb groups to the BreakableBot. The
 * bot is not started here: a test sets any further fields first and then calls Start. Rb, Joint
 * and Break find parts by the names given in the constructor.
 */
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Ragdoll;

/// <summary>A small ragdoll built in code: pelvis, chest, head, two-segment arms and legs, in the five limb groups.</summary>
public sealed class RagdollFixture : IDisposable
{
    private readonly bool _ownsScene;

    public Scene Scene { get; }
    public GameObject Root { get; }
    public BreakableBot Bot { get; }
    public Dictionary<string, GameObject> Parts { get; } = new();

    public RagdollFixture(Scene? scene = null, bool headHasCollider = true)
    {
        // A scene passed in stays the caller's to end; one made here is ended in Dispose.
        _ownsScene = scene == null;
        Scene = scene ?? new Scene();
        Root = Scene.CreateObject("Bot");
        Bot = Root.AddComponent<BreakableBot>();
        var audio = Root.AddComponent<AudioSource>();
        Bot.CrashAudioSource = audio;

        // Positions are local to the parent: with Root at the origin the chest is at y = 10.35 and
        // the head at 10.75. The pelvis connects to nothing, so it gets no joint.
        var pelvis = Part("Pelvis", Root.Transform, new Vector3(0, 10, 0), 3f, null);
        var chest = Part("Chest", pelvis.Transform, new Vector3(0, 0.35f, 0), 3f, pelvis);
        var head = Part("Head", chest.Transform, new Vector3(0, 0.4f, 0), 1.5f, chest, headHasCollider);
        var upperL = Part("UpperArmL", chest.Transform, new Vector3(-0.28f, 0.2f, 0), 1f, chest);
        var lowerL = Part("LowerArmL", upperL.Transform, new Vector3(0, -0.3f, 0), 0.8f, upperL);
        var upperR = Part("UpperArmR", chest.Transform, new Vector3(0.28f, 0.2f, 0), 1f, chest);
        var lowerR = Part("LowerArmR", upperR.Transform, new Vector3(0, -0.3f, 0), 0.8f, upperR);
        var thighL = Part("ThighL", pelvis.Transform, new Vector3(-0.1f, -0.1f, 0), 2f, pelvis);
        var shinL = Part("ShinL", thighL.Transform, new Vector3(0, -0.45f, 0), 1.5f, thighL);
        var thighR = Part("ThighR", pelvis.Transform, new Vector3(0.1f, -0.1f, 0), 2f, pelvis);
        var shinR = Part("ShinR", thighR.Transform, new Vector3(0, -0.45f, 0), 1.5f, thighR);

        Bot.RootBone = pelvis.Transform;
        Bot.RootRb = pelvis.GetComponent<Rigidbody>();
        Bot.ChestBone = chest.Transform;
        Bot.ChestRb = chest.GetComponent<Rigidbody>();
        Bot.HeadRb = head.GetComponent<Rigidbody>();
        // The pelvis is in no group, because a BodyPart is made from a segment's joint and the
        // pelvis has none.
        Bot.CoreBodyParts = Group(chest, head);
        Bot.LeftArmBodyParts = Group(upperL, lowerL);
        Bot.RightArmBodyParts = Group(upperR, lowerR);
        Bot.LeftLegBodyParts = Group(thighL, shinL);
        Bot.RightLegBodyParts = Group(thighR, shinR);
    }

    /// <summary>Ends the scene if the fixture made it.</summary>
    public void Dispose()
    {
        if (_ownsScene) Scene.Dispose();
    }

    private GameObject Part(string name, Transform parent, Vector3 localPos, float mass, GameObject? connected, bool collider = true)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPos;
        // The same tag that Start passes by default.
        obj.Tag = "Player";
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        if (collider)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f, 0.3f, 0.2f);
        }
        if (connected != null)
        {
            var joint = obj.AddComponent<CharacterJoint>();
            joint.ConnectedBody = connected.GetComponent<Rigidbody>();
        }
        Parts[name] = obj;
        return obj;
    }

    private static List<BreakableBot.BodyPart> Group(params GameObject[] segments) =>
        segments.Select(s => new BreakableBot.BodyPart { Joint = s.GetComponent<CharacterJoint>() }).ToList();

    public void Start(string tag = "Player", Level? level = null) => Bot.ManualStart(tag, level);

    public Rigidbody Rb(string name) => Parts[name].GetComponent<Rigidbody>()!;

    /// <summary>
    /// Only for parts that still have a joint, so not for the pelvis or after Break. An unknown
    /// name throws from the dictionary.
    /// </summary>
    public CharacterJoint Joint(string name) => Parts[name].GetComponent<CharacterJoint>()!;

    /// <summary>Removes a segment's joint, as the physics engine does when it breaks.</summary>
    public void Break(string name) => Scene.DestroyImmediate(Joint(name));
}
