using Torvane.Engine.Rendering;

/// <summary>
/// A grappling gun held in a hand. It carries its hook record, animates the rope's waves from its owner's throw and
/// retract timers and, for guns with a rope effect, lines effect objects up along the rope every frame.
/// </summary>
public class GrapplingGun : Behaviour
{
    public GrapplingHook GrapplingHook = new();
    public EquipmentManager.EquipmentStats? EquipmentStats;
    public bool isAnimateRope;

    private readonly List<GameObject> _ropeEffects = new();
    private int _lineSize;
    private float _animationPullDelay;
    private float _animationRetractDelay;
    public float originalAmplitude;
    public float originalFrequency;
    public float stretchAmplitude;
    public float stretchFrequency;

    public IReadOnlyList<GameObject> RopeEffects => _ropeEffects;

    /// <summary>Once after the gun is created; <paramref name="isObjectDisplay"/> is true for a gun shown on a stand.</summary>
    public void Initialize(float pullDelay, float retractDelay, bool isObjectDisplay)
    {
        _animationPullDelay = pullDelay * 1.2f;
        _animationRetractDelay = retractDelay * 5f;
        var hook = GrapplingHook;
        hook.Random = Random;

        if (hook.RopeMesh != null)
        {
            originalAmplitude = hook.RopeMesh.WaveAmplitude;
            originalFrequency = hook.RopeMesh.WaveFrequency;
        }
        stretchAmplitude = originalAmplitude / 6f;
        stretchFrequency = originalFrequency / 3f;

        if (hook.RopeEffectTemplate != null && hook.Rope != null)
        {
            _lineSize = hook.Rope.PointCount + 1;
            _ropeEffects.Clear();
            for (int i = 0; i < _lineSize; i++)
            {
                var effect = Scene.Instantiate(hook.RopeEffectTemplate, hook.Rope.Transform);
                effect.SetActive(false);
                _ropeEffects.Add(effect);
                var animator = effect.GetComponent<AxisValueAnimator>();
                if (animator == null) continue;
                animator.startOffsetPercent = 100f - (10 * i % 100);
                if (isObjectDisplay)
                {
                    animator.scaleStart *= 0.5f;
                    animator.scaleEnd *= 0.5f;
                }
            }
        }
    }

    /// <summary>Every frame from the owner: the current gun's rope straightens as the hook flies, the other's goes slack.</summary>
    public void ManualUpdate(bool isCurrentGun, float hookThrowTimer, float hookRetractTimer)
    {
        var mesh = GrapplingHook.RopeMesh;
        if (!isAnimateRope || mesh == null || !mesh.IsWavy) return;
        if (isCurrentGun)
        {
            float r = _animationPullDelay > 0f ? hookThrowTimer / _animationPullDelay : 1f;
            if (r <= 0f) return;
            float e = Mathf.Clamp01(r * r * r * r * r);
            mesh.WaveAmplitude = originalAmplitude + (stretchAmplitude - originalAmplitude) * e;
            mesh.WaveFrequency = originalFrequency + (stretchFrequency - originalFrequency) * e;
        }
        else
        {
            float r = _animationRetractDelay > 0f ? hookRetractTimer / _animationRetractDelay : 1f;
            if (r <= 0f) return;
            // Ease-out over the slack time; past its end the rope stays slack (the curve would turn back otherwise).
            float q = MathF.Min(r, 1f);
            float e = Mathf.Clamp01(1f - (1f - q) * (1f - q));
            mesh.WaveAmplitude = stretchAmplitude + (originalAmplitude - stretchAmplitude) * e;
            mesh.WaveFrequency = stretchFrequency + (originalFrequency - stretchFrequency) * e;
        }
    }

    protected override void Update()
    {
        var hook = GrapplingHook;
        if (hook.RopeEffectTemplate == null || hook.Rope == null || _lineSize == 0) return;
        if (hook.Rope.Line == null) return;
        bool visible = hook.Renderer != null && hook.Renderer.Enabled;
        for (int i = 0; i < _lineSize && i < _ropeEffects.Count; i++)
        {
            var effect = _ropeEffects[i];
            if (effect.ActiveSelf != visible) effect.SetActive(visible);
            effect.Transform.Position = hook.Rope.GetPointAt((float)i / _lineSize);
        }
    }
}
