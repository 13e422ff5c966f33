using Torvane.Engine.Physics;

/// <summary>
/// Break handler on every limb segment of a ragdoll. When the physics engine breaks the segment's joint, the
/// detached pieces lose the body's tag and get a forward kick, the body plays its break sound and a break effect
/// is attached at the joint.
/// </summary>
public class BotJointBreak : Component, IJointBreakHandler
{
    /// <summary>Forward kick given to every detached piece for one step, units/s².</summary>
    public const float BreakKick = 50f;

    private BreakableBot? _bot;
    private string _originalTag = "Untagged";
    private readonly List<Transform> _linkedTransforms = new();
    private Template? _jointBreakEffectTemplate;
    private GameObject? _effectInstance;
    private Transform? _effectParent;
    private Vector3 _effectLocalPos;

    public IReadOnlyList<Transform> LinkedTransforms => _linkedTransforms;
    public GameObject? EffectInstance => _effectInstance;

    /// <summary>Starts the handler; an empty linked list means the segment's own object tree detaches.</summary>
    public void ManualStart(BreakableBot bot, string originalTag, List<Transform> linkedTransforms, Template? breakEffect,
        Transform? effectParent, Vector3 effectLocalPos)
    {
        _bot = bot;
        _originalTag = originalTag;
        _jointBreakEffectTemplate = breakEffect;
        _effectParent = effectParent;
        _effectLocalPos = effectLocalPos;
        _linkedTransforms.Clear();
        if (linkedTransforms != null && linkedTransforms.Count > 0) _linkedTransforms.AddRange(linkedTransforms);
        else AddTree(Transform);
    }

    private void AddTree(Transform t)
    {
        _linkedTransforms.Add(t);
        for (int i = 0; i < t.ChildCount; i++) AddTree(t.GetChild(i));
    }

    public void OnJointBreak(float breakForce)
    {
        foreach (var t in _linkedTransforms)
        {
            t.GameObject.Tag = "Untagged";
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) rb.AddForce(Vec3.Forward * rb.Mass * BreakKick);
        }
        _bot?.HandleJointBreak(breakForce);
        if (_jointBreakEffectTemplate != null)
        {
            // A joint re-created and broken again replaces its old effect instead of leaving it behind.
            ClearEffect();
            _effectInstance = Scene.Instantiate(_jointBreakEffectTemplate, _effectParent);
            _effectInstance.Transform.LocalPosition = _effectLocalPos;
        }
    }

    /// <summary>Gives every linked piece the body's tag again (after a restore).</summary>
    public void ReTag()
    {
        foreach (var t in _linkedTransforms) t.GameObject.Tag = _originalTag;
    }

    /// <summary>Destroys the effect of the last break.</summary>
    public void ClearEffect()
    {
        if (_effectInstance != null && !_effectInstance.IsDestroyed) Scene.Destroy(_effectInstance);
        _effectInstance = null;
    }
}
