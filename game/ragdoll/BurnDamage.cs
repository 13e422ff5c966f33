using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// Lava and fire damage: while burning the body is tinted along a gradient, every limb shows flames, the hero's
/// screen edges darken and a full burn can kill. Burn progress never decreases; flames fade within a second of
/// leaving the fire and disappear at 1.8 s.
/// </summary>
public class BurnDamage : Behaviour
{
    /// <summary>Flame emission per second while burning.</summary>
    public const float FlameRate = 20f;
    /// <summary>Seconds after the fire at which the flames are switched off.</summary>
    public const float FlameOffTime = 1.8f;

    public Gradient? DamageGradient;
    public PostProcessVolume? LavaPostProcess;
    public bool isChangeColor = true;
    public bool isBurning;
    public bool killOnAllBurn;
    public Template? BurnEffectTemplate;
    public AudioSource? AudioSource;
    public AudioClip? FireBurn;
    public List<GameObject> BurnEffectInstances = new();
    public List<ParticleSystem> BurnEffectParticle = new();
    public float _allBurnTime = 3f;
    /// <summary>The colour the hero's screen edges darken to while burning (for a burn volume without a vignette of its own).</summary>
    public Color VignetteColor = new(0.35f, 0.04f, 0f, 1f);

    private float _burnProgress;
    private float _burnTime;
    private float _cancelBurnTime;
    private Vignette? _vignette;
    private BreakableBot? _bot;
    private Player? _player;

    public float BurnProgress => _burnProgress;
    public float BurnTime => _burnTime;

    /// <summary>From the owner's start: flames on every limb, switched off as if the fire ended 2 s ago.</summary>
    public void Initialize(BreakableBot bot)
    {
        _bot = bot;
        _player = GetComponent<Player>() ?? GetComponentInParent<Player>();
        if (_player != null && LavaPostProcess != null) _vignette = BurnVignette(LavaPostProcess.Profile);
        AudioSource = bot.CrashAudioSource;
        BurnEffectInstances.Clear();
        BurnEffectParticle.Clear();
        if (BurnEffectTemplate != null)
        {
            foreach (var rb in bot.PartsRb)
            {
                var flame = Scene.Instantiate(BurnEffectTemplate, rb.Transform, rb.Transform.Position, Quaternion.Identity);
                BurnEffectInstances.Add(flame);
                flame.GetComponentsInChildren(BurnEffectParticle, includeInactive: true);
            }
        }
        _cancelBurnTime = 2f;
        ToggleBurnEffects(false, _cancelBurnTime);
    }

    // The burn volume's vignette; a profile without one gets one in the burn colour, shown only once burning sets in.
    private Vignette BurnVignette(VolumeProfile profile)
    {
        if (profile.TryGet(out Vignette vignette)) return vignette;
        vignette = profile.Add<Vignette>();
        vignette.Color.Override(VignetteColor);
        vignette.Smoothness.Override(0.6f);
        return vignette;
    }

    /// <summary>Adds burn from a hazard: progress / full-burn time of burning time.</summary>
    public void AddBurn(float progress)
    {
        if (_allBurnTime == 0f) return;
        _burnTime += Mathf.Clamp01(progress / _allBurnTime);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of burning or cooling down.</summary>
    public void Tick(float dt)
    {
        if (_bot == null) return;
        if (!isBurning)
        {
            _cancelBurnTime += dt;
            ToggleBurnEffects(false, _cancelBurnTime);
            return;
        }

        _burnTime += dt;
        _burnProgress = _allBurnTime > 0f ? Mathf.Clamp01(_burnTime / _allBurnTime) : 1f;
        if (isChangeColor && DamageGradient != null && _bot.BodyRenderer != null)
            _bot.BodyRenderer.Material.Color = DamageGradient.Evaluate(_burnProgress);
        _cancelBurnTime = 0f;
        ToggleBurnEffects(true, 0f);
        _vignette?.Intensity.Override(Mathf.Clamp01(_burnProgress) * 0.5f);
        if (killOnAllBurn && _burnProgress >= 1f)
        {
            if (_player != null) _player.Kill();
            else _bot.Kill();
        }
        if (AudioSource != null && FireBurn != null && !AudioSource.IsPlaying)
        {
            AudioSource.Clip = FireBurn;
            AudioSource.Play();
        }
    }

    /// <summary>Flames on, or fading out with the time since the fire.</summary>
    public void ToggleBurnEffects(bool isActive, float progress)
    {
        float rate = isActive || progress < 0f ? FlameRate : FlameRate * (1f - MathF.Min(progress, 1f));
        foreach (var ps in BurnEffectParticle) ps.EmissionRate = rate;
        if (isActive)
        {
            foreach (var f in BurnEffectInstances)
                if (!f.ActiveSelf) f.SetActive(true);
        }
        else if (progress >= FlameOffTime)
        {
            foreach (var f in BurnEffectInstances)
                if (f.ActiveSelf) f.SetActive(false);
        }
    }
}
