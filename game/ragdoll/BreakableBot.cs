using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// The jointed physics body shared by the hero and the AI bots: a ragdoll of rigid bodies joined by character
/// joints, grouped into five limb groups. It decides when its joints may break, runs the timed no-gravity and
/// no-break windows, launches, pauses and resumes its bodies and reports which groups are broken. Its owner
/// drives it every frame: <see cref="CheckIsBroken"/>, death check, <see cref="ToggleBreakable"/>, the owner's
/// guns, <see cref="AdjustGravity"/>, <see cref="AdjustBreak"/>.
/// </summary>
public partial class BreakableBot : Component
{
    /// <summary>One jointed limb segment.</summary>
    public class BodyPart
    {
        /// <summary>The joint that connects this segment to its parent segment (set in the template).</summary>
        public CharacterJoint? Joint;
        /// <summary>The joint's object, set at start.</summary>
        public GameObject? Obj;
        /// <summary>The segment's rigid body (on the joint's object), set at start.</summary>
        public Rigidbody? Rb;
        /// <summary>A copy of the joint's settings taken at start, used to re-create it.</summary>
        public BotJointHelper.CharacterJointData? JointData;
        /// <summary>The break handler added to the segment at start.</summary>
        public BotJointBreak? botJointBreak;

        /// <summary>The segment's joint no longer exists (broken, or removed).</summary>
        public bool isBroken => Joint == null || Joint.IsDestroyed;
    }

    /// <summary>Length of the no-gravity window of every launch, seconds.</summary>
    public const float NOGRAV_TIME = 0.8f;
    /// <summary>Length of the no-break window that cloud planes pass with their launch, seconds.</summary>
    public const float NOBREAK_TIME = 0.2f;
    /// <summary>Break force of a breakable joint (authored in the body's template).</summary>
    public float JointBreakForce = 8000f;

    public Transform? RootBone;
    public Rigidbody? RootRb;
    public Transform? ChestBone;
    public Rigidbody? ChestRb;
    public Rigidbody? HeadRb;
    public BotProximity? BotProximity;
    public SkinnedMeshRenderer? BodyRenderer;
    public SkinnedMeshRenderer? JointRenderer;

    public List<BodyPart> CoreBodyParts = new();
    public List<BodyPart> LeftArmBodyParts = new();
    public List<BodyPart> RightArmBodyParts = new();
    public List<BodyPart> LeftLegBodyParts = new();
    public List<BodyPart> RightLegBodyParts = new();

    public Template? JointBreakEffectTemplate;
    public AudioClip? DeadScreamClip;
    public AudioClip? JointBreakClip;
    public Template? CrashEffectTemplate;
    public AudioSource? CrashAudioSource;
    public List<AudioClip> CrashClips = new();
    public bool isNoNearMiss;
    public Transform? NearMissTransform;
    public List<AudioClip> NearMissClips = new();
    public AudioSource? NearMissAudioSource;
    public Template? NearMissEffectTemplate;
    public Template? BounceEffectTemplate;

    /// <summary>Set by the owner before start: the joints never change break force through <see cref="ToggleBreakable"/>.</summary>
    public bool isUnbreakable;
    /// <summary>Set by the owner before start: the last remaining arm may break too.</summary>
    public bool isBreakLastHand;
    /// <summary>Set by the hero after start.</summary>
    public bool isPlayer;

    private readonly List<Rigidbody> _partsRb = new();
    private readonly List<Rigidbody> _allRb = new();
    private string _originalTag = "Untagged";
    private Level? _level;
    private float _noGravityTimer;
    private float _noBreakTimer;
    private bool _breakAdjusted;

    /// <summary>Local pose of every body recorded at start; used by revive and restore.</summary>
    public readonly Dictionary<Rigidbody, (Vector3 localPosition, Quaternion localRotation)> AllRbDefaultPose = new();

    public bool isSpineBroken { get; private set; }
    public bool isLeftArmBroken { get; private set; }
    public bool isRightArmBroken { get; private set; }
    public bool isDead { get; private set; }
    public bool isResumeVelocitySet { get; private set; }
    public Dictionary<Rigidbody, Vector3> pauseRbVelocity { get; private set; } = new();
    public Dictionary<Rigidbody, Vector3> pauseRbAngularVelocity { get; private set; } = new();

    /// <summary>The tag the body's parts carry in the template ("Player" or "Enemy").</summary>
    public string OriginalTag => _originalTag;
    public Level? Level => _level;
    public float NoGravityTimer => _noGravityTimer;
    public float NoBreakTimer => _noBreakTimer;
    public bool BreakAdjusted => _breakAdjusted;

    /// <summary>The chest body once the spine is broken (the pelvis half has fallen away), else the pelvis body.</summary>
    public Rigidbody? MainRb => isSpineBroken ? ChestRb : RootRb;
    public Rigidbody? LeftHandRb => LeftArmBodyParts.Count > 1 ? LeftArmBodyParts[1].Rb : null;
    public Rigidbody? RightHandRb => RightArmBodyParts.Count > 1 ? RightArmBodyParts[1].Rb : null;
    public List<Rigidbody> PartsRb => _partsRb;
    public List<Rigidbody> AllRb => _allRb;
    /// <summary>A new list of the five groups: left arm, right arm, core, left leg, right leg.</summary>
    public List<List<BodyPart>> AllBodyParts => new() { LeftArmBodyParts, RightArmBodyParts, CoreBodyParts, LeftLegBodyParts, RightLegBodyParts };

    /// <summary>Starts the body once, after the owner has copied its breakability flags in.</summary>
    public void ManualStart(string originalTag, Level? level)
    {
        _level = level;
        _originalTag = originalTag;

        var spine = CoreBodyParts.Count > 0 ? CoreBodyParts[0] : null;
        ForAllBodyParts(part => StartBodyPart(part, part == spine));

        _partsRb.Clear();
        if (RootBone != null) CollectPartsRb(RootBone);
        _allRb.Clear();
        _allRb.AddRange(_partsRb);
        if (RootRb != null) _allRb.Add(RootRb);

        AllRbDefaultPose.Clear();
        foreach (var rb in _allRb)
            AllRbDefaultPose[rb] = (rb.Transform.LocalPosition, rb.Transform.LocalRotation);

        ForAllBodyParts(part => part.JointData = BotJointHelper.CharacterJointData.FromJoint(part.Joint));

        foreach (var rb in _partsRb)
        {
            var collision = rb.GameObject.AddComponent<BotCollision>();
            collision.Initialize(this, _originalTag);
        }

        BotProximity?.Initialize(this, _originalTag);
        PrewarmEffects();
    }

    private void StartBodyPart(BodyPart part, bool isFirstCore)
    {
        if (part.Joint == null) return;
        part.Obj = part.Joint.GameObject;
        part.Rb = part.Obj.GetComponent<Rigidbody>();
        part.botJointBreak = part.Obj.AddComponent<BotJointBreak>();

        var linked = new List<Transform>();
        Transform? effectParent;
        Vector3 effectLocalPos;
        var segment = part.Obj.Transform;
        if (isFirstCore)
        {
            // The spine joint: when it breaks, the pelvis half (pelvis and both legs) falls away.
            if (RootBone != null) linked.Add(RootBone);
            AddTree(linked, FirstJointObject(LeftLegBodyParts));
            AddTree(linked, FirstJointObject(RightLegBodyParts));
            effectParent = segment;
            effectLocalPos = segment.Parent != null ? segment.InverseTransformPoint(segment.Parent.Position) : Vector3.Zero;
        }
        else
        {
            effectParent = part.Joint.ConnectedBody?.Transform;
            effectLocalPos = effectParent != null ? effectParent.InverseTransformPoint(segment.Position) : segment.Position;
        }
        part.botJointBreak.ManualStart(this, _originalTag, linked, JointBreakEffectTemplate, effectParent, effectLocalPos);
    }

    private static GameObject? FirstJointObject(List<BodyPart> group) =>
        group.Count > 0 && group[0].Joint != null ? group[0].Joint!.GameObject : null;

    private static void AddTree(List<Transform> into, GameObject? root)
    {
        if (root == null) return;
        AddTree(into, root.Transform);
    }

    private static void AddTree(List<Transform> into, Transform t)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) AddTree(into, t.GetChild(i));
    }

    private void CollectPartsRb(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rb = child.GameObject.GetComponent<Rigidbody>();
            if (rb != null && child.GameObject.GetComponent<Collider>() != null) _partsRb.Add(rb);
            CollectPartsRb(child);
        }
    }

    /// <summary>Applies an action to every segment: core, left arm, right arm, left leg, right leg.</summary>
    public void ForAllBodyParts(Action<BodyPart> action)
    {
        foreach (var p in CoreBodyParts) action(p);
        foreach (var p in LeftArmBodyParts) action(p);
        foreach (var p in RightArmBodyParts) action(p);
        foreach (var p in LeftLegBodyParts) action(p);
        foreach (var p in RightLegBodyParts) action(p);
    }

    /// <summary>Re-reads which groups are broken.</summary>
    public void CheckIsBroken()
    {
        isSpineBroken = IsBodyPartBroken(CoreBodyParts);
        isLeftArmBroken = IsBodyPartBroken(LeftArmBodyParts);
        isRightArmBroken = IsBodyPartBroken(RightArmBodyParts);
    }

    /// <summary>Whether any segment of the group is broken.</summary>
    public bool IsBodyPartBroken(List<BodyPart> parts)
    {
        foreach (var p in parts)
            if (p.isBroken) return true;
        return false;
    }

    /// <summary>Whether any group has a broken segment.</summary>
    public bool IsAnyBodyPartBroken() =>
        IsBodyPartBroken(CoreBodyParts) || IsBodyPartBroken(LeftArmBodyParts) || IsBodyPartBroken(RightArmBodyParts)
        || IsBodyPartBroken(LeftLegBodyParts) || IsBodyPartBroken(RightLegBodyParts);

    /// <summary>
    /// Makes the joints breakable (8000) or unbreakable (infinite). The last remaining arm never becomes
    /// breakable unless <see cref="isBreakLastHand"/> is set. Blocked by <see cref="isUnbreakable"/> and while a
    /// no-break window runs.
    /// </summary>
    public void ToggleBreakable(bool isBreakable)
    {
        if (isUnbreakable || _noBreakTimer > 0f) return;
        float force = isBreakable ? JointBreakForce : float.PositiveInfinity;
        SetBreakForce(CoreBodyParts, force);
        SetBreakForce(LeftLegBodyParts, force);
        SetBreakForce(RightLegBodyParts, force);
        if (!isBreakable || isBreakLastHand)
        {
            SetBreakForce(RightArmBodyParts, force);
            SetBreakForce(LeftArmBodyParts, force);
        }
        else
        {
            if (!IsBodyPartBroken(LeftArmBodyParts)) SetBreakForce(RightArmBodyParts, force);
            if (!IsBodyPartBroken(RightArmBodyParts)) SetBreakForce(LeftArmBodyParts, force);
        }
    }

    private static void SetBreakForce(List<BodyPart> parts, float force)
    {
        foreach (var p in parts)
            if (!p.isBroken) p.Joint!.BreakForce = force;
    }

    /// <summary>Makes the joints unbreakable and blocks changes for <paramref name="duration"/> seconds.</summary>
    public void SetUnbreakable(float duration)
    {
        ToggleBreakable(false);
        _noBreakTimer = duration;
    }

    /// <summary>Counts the no-break window down; once the level has ended, makes every joint breakable once.</summary>
    public void AdjustBreak(float deltaTime)
    {
        bool ended = _level != null && _level.End;
        if (isUnbreakable && !ended) return;
        _noBreakTimer -= deltaTime;
        if (ended && !_breakAdjusted)
        {
            _breakAdjusted = true;
            ForAllBodyParts(p =>
            {
                if (!p.isBroken) p.Joint!.BreakForce = JointBreakForce;
            });
        }
    }

    /// <summary>Switches gravity off for every body for <paramref name="duration"/> seconds.</summary>
    public void SetNoGravityTime(float duration) => _noGravityTimer = duration;

    /// <summary>Counts the no-gravity window down; gravity returns on the call that brings it to zero or below.</summary>
    public void AdjustGravity(float deltaTime)
    {
        if (_noGravityTimer < 0f) return;
        _noGravityTimer -= deltaTime;
        bool gravity = _noGravityTimer <= 0f;
        foreach (var rb in _allRb) rb.UseGravity = gravity;
    }

    /// <summary>Launches the body: a no-break window, 0.8 s without gravity, vertical speeds zeroed, an impulse on the pelvis.</summary>
    public void Launch(Vector3 value, float noBreakTime)
    {
        ToggleBreakable(false);
        _noBreakTimer = noBreakTime;
        _noGravityTimer = NOGRAV_TIME;
        foreach (var rb in _partsRb)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, 0f, v.Z);
        }
        RootRb?.AddForce(value, ForceMode.Impulse);
    }

    /// <summary>Marks the body dead, screaming once. The body keeps simulating.</summary>
    public void Kill()
    {
        if (DeadScreamClip != null && !isDead) CrashAudioSource?.PlayOneShot(DeadScreamClip);
        isDead = true;
    }

    /// <summary>Clears the dead flag (the hero's revive, once the body is reassembled).</summary>
    public void ClearDead() => isDead = false;

    /// <summary>
    /// Pause: stores every body's velocities, drags it to 40, switches gravity off and slows it to a fifth.
    /// Resume: drag 0, gravity on, and with a positive multiplier the stored velocities times the multiplier.
    /// </summary>
    public void TogglePauseRb(bool isPause, float resumeVelocityMultiplier)
    {
        if (isPause)
        {
            pauseRbVelocity = new Dictionary<Rigidbody, Vector3>();
            pauseRbAngularVelocity = new Dictionary<Rigidbody, Vector3>();
            isResumeVelocitySet = true;
            foreach (var rb in _allRb)
            {
                pauseRbVelocity[rb] = rb.Velocity;
                pauseRbAngularVelocity[rb] = rb.AngularVelocity;
                rb.Drag = 40f;
                rb.AngularDrag = 40f;
                rb.UseGravity = false;
                rb.Velocity /= 5f;
                rb.AngularVelocity /= 5f;
            }
            return;
        }

        foreach (var rb in _allRb)
        {
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
            rb.UseGravity = true;
            if (resumeVelocityMultiplier > 0f && isResumeVelocitySet
                && pauseRbVelocity.TryGetValue(rb, out var v) && pauseRbAngularVelocity.TryGetValue(rb, out var w))
            {
                rb.Velocity = v * resumeVelocityMultiplier;
                rb.AngularVelocity = w * resumeVelocityMultiplier;
            }
        }
    }

    /// <summary>Makes the collider of every body a trigger (true) or solid.</summary>
    public void ToggleTriggerPartsRb(bool value)
    {
        foreach (var rb in _allRb)
        {
            var col = rb.GameObject.GetComponent<Collider>();
            if (col != null) col.IsTrigger = value;
        }
    }

    /// <summary>Makes every body kinematic (true) or dynamic.</summary>
    public void ToggleKinematicPartsRb(bool value)
    {
        foreach (var rb in _allRb) rb.IsKinematic = value;
    }

    /// <summary>Adds a body to, or removes it from, the list of all bodies (guns, wearables).</summary>
    public void ModifyAllRb(Rigidbody rb, bool isAdd)
    {
        if (rb == null) return;
        if (isAdd)
        {
            if (!_allRb.Contains(rb)) _allRb.Add(rb);
        }
        else _allRb.Remove(rb);
    }

    /// <summary>Plays the joint-break sound, louder for harder breaks.</summary>
    public void HandleJointBreak(float breakForce)
    {
        if (JointBreakClip == null || CrashAudioSource == null) return;
        CrashAudioSource.PlayOneShot(JointBreakClip, JointBreakVolume(breakForce));
    }

    /// <summary>Volume of the joint-break sound for a break force.</summary>
    public static float JointBreakVolume(float breakForce) => Mathf.Clamp(breakForce / 40000f, 0.1f, 0.3f);
}
