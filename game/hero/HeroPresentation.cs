using Torvane.Engine.Rendering;

/// <summary>
/// How speed feels on screen: the camera's field of view widens with forward speed, the trails grow more opaque
/// with speed, and slow motion brings a desaturated, darker, slightly lens-distorted image.
/// </summary>
public sealed class HeroPresentation : HeroPart
{
    /// <summary>The authored look: trails, field-of-view speeds and angles, slow-motion colour filters.</summary>
    public sealed class Tuning
    {
        public List<Transform> TrailsBold = new();
        public float _minFovChangeSpeed = 80f;
        public float _maxFovChangeSpeed = 180f;
        public float _defaultFov = 60f;
        public float _maxFov = 100f;
        public Color originalFilter = new(1f, 1f, 1f, 1f);
        public Color darkerFilter = new(0.9f, 0.9f, 0.9f, 1f);
    }

    /// <summary>Real time the slow-motion look takes to fade back once the finger is down again, seconds.</summary>
    public const float ResetVfxTime = 0.25f;

    public Tuning tuning = new();

    private readonly List<Material> _trailMats = new();
    private readonly List<TrailRenderer> _trailRenderers = new();
    private ParticleSystem? _speedEffect;
    private float _smoothDampVelocity;
    private PostProcessVolume? _volume;
    private Bloom? _bloom;
    private LensDistortion? _lensDistortion;
    private ColorAdjustments? _colorAdjustments;
    private float _resetVfxTimer;

    public HeroPresentation(Player hero) : base(hero) { }

    /// <summary>Forced field of view; 0 or less = none. Aiming writes it directly (80, then -1).</summary>
    public float _targetFov = -1f;

    public bool HasTargetFov => _targetFov > 0f;

    /// <summary>Where the slow-motion look stands: 0 = fully slowed, <see cref="ResetVfxTime"/> = fully back.</summary>
    public float ResetVfxTimer => _resetVfxTimer;

    /// <summary>At the hero's start: every trail object is switched on and its material and renderer collected.</summary>
    public void StartTrails()
    {
        _trailMats.Clear();
        _trailRenderers.Clear();
        foreach (var t in tuning.TrailsBold)
        {
            if (t == null) continue;
            t.GameObject.SetActive(true);
            var trail = t.GameObject.GetComponent<TrailRenderer>();
            if (trail == null) continue;
            _trailRenderers.Add(trail);
            _trailMats.Add(trail.Material);
        }
    }

    /// <summary>At the hero's start: the driver's speed particles are cleared and stay off.</summary>
    public void StartSpeedEffect()
    {
        _speedEffect = Hero.Main?.SpeedEffect;
        if (_speedEffect == null) return;
        _speedEffect.Clear();
        _speedEffect.GameObject.SetActive(false);
    }

    /// <summary>At the hero's start: the volume under the main camera, with the slow-motion look off.</summary>
    public void StartVolume()
    {
        _volume = Hero.MainCamera?.GameObject.GetComponentInChildren<PostProcessVolume>(true);
        var profile = _volume?.Profile;
        _bloom = profile != null && profile.TryGet(out Bloom bloom) ? bloom : null;
        // The slow-motion look needs lens distortion and colour adjustments: a profile without them gets them.
        _lensDistortion = profile == null ? null : profile.TryGet(out LensDistortion lens) ? lens : profile.Add<LensDistortion>();
        _colorAdjustments = profile == null ? null : profile.TryGet(out ColorAdjustments color) ? color : profile.Add<ColorAdjustments>();
        ToggleFloatVFX(false);
    }

    /// <summary>At the hero's start: the camera begins at the default field of view.</summary>
    public void ResetFieldOfView()
    {
        var camera = Hero.MainCamera;
        if (camera != null) camera.FieldOfView = tuning._defaultFov;
    }

    /// <summary>Forces the field of view; -1 releases it.</summary>
    public void SetTargetFov(float targetFov) => _targetFov = targetFov;

    /// <summary>Switching off first clears every trail's points; then the trail renderers are enabled or disabled.</summary>
    public void ToggleTrail(bool isActive)
    {
        if (!isActive)
            foreach (var t in _trailRenderers) t.Clear();
        foreach (var t in _trailRenderers) t.Enabled = isActive;
    }

    /// <summary>Moves every trail point back along world z when the endless level shifts the world.</summary>
    public void RepositionTrail(float value)
    {
        var shift = new Vector3(0f, 0f, -value);
        foreach (var t in _trailRenderers) t.ShiftPositions(shift);
    }

    /// <summary>Every frame: the trails grow more opaque with speed (10 % at rest, opaque from the hero's speedAdjustEnd).</summary>
    public void AdjustTrail()
    {
        if (_trailMats.Count == 0) return;
        var main = Hero.MainRb;
        var stats = Hero.EquipmentStats;
        float speed = main != null ? main.Velocity.Length() : 0f;
        float t = stats.speedAdjustEnd != stats.speedAdjustBegin
            ? Mathf.Clamp01((speed - stats.speedAdjustBegin) / (stats.speedAdjustEnd - stats.speedAdjustBegin))
            : 0f;
        var c = _trailMats[0].Color;
        c.A = 0.1f + 0.9f * t;
        foreach (var m in _trailMats) m.Color = c;
    }

    /// <summary>The field of view the camera eases to: forced, or widening with forward speed.</summary>
    public float TargetFieldOfView()
    {
        if (_targetFov > 0f) return _targetFov;
        var main = Hero.MainRb;
        var k = tuning;
        float forward = main != null ? main.Velocity.Z : 0f;
        float t = k._maxFovChangeSpeed != k._minFovChangeSpeed
            ? Mathf.Clamp01((forward - k._minFovChangeSpeed) / (k._maxFovChangeSpeed - k._minFovChangeSpeed))
            : 0f;
        return k._defaultFov + t * (k._maxFov - k._defaultFov);
    }

    /// <summary>Every physics step: the camera's field of view follows the target with critically damped smoothing.</summary>
    public void AdjustCameraView(float dt)
    {
        var camera = Hero.MainCamera;
        if (camera == null) return;
        float smoothTime = HasTargetFov ? 1f : 0.3f;
        camera.FieldOfView = Mathf.SmoothDamp(camera.FieldOfView, TargetFieldOfView(), ref _smoothDampVelocity, smoothTime, float.PositiveInfinity, dt);
    }

    /// <summary>Switches the slow-motion look on or off (bloom always off, colour filter white).</summary>
    public void ToggleFloatVFX(bool isOn)
    {
        if (_bloom != null) _bloom.Active = false;
        if (_lensDistortion != null) _lensDistortion.Active = isOn;
        if (_colorAdjustments != null)
        {
            _colorAdjustments.Saturation.OverrideState = isOn;
            _colorAdjustments.ColorFilter.Override(Color.White);
        }
    }

    /// <summary>The slow-motion look at a progress: darker, desaturated and lens-distorted while slowing down.</summary>
    public void PlayFloatVFX(bool isSlowdown, float progress)
    {
        ToggleFloatVFX(true);
        _resetVfxTimer = (isSlowdown ? 1f - progress : progress) * ResetVfxTime;
        float p = Mathf.Clamp01(progress);
        float saturation, intensity, scale;
        Color filter;
        if (isSlowdown)
        {
            saturation = -15f * p;
            filter = Color.Lerp(tuning.originalFilter, tuning.darkerFilter, p);
            intensity = -0.4f * p;
            scale = 1f - 0.05f * p;
        }
        else
        {
            saturation = -15f + 15f * p;
            filter = Color.Lerp(tuning.darkerFilter, tuning.originalFilter, p);
            intensity = -0.4f + 0.4f * p;
            scale = 0.95f + 0.05f * p;
        }
        if (_colorAdjustments != null)
        {
            _colorAdjustments.Saturation.Value = saturation;
            _colorAdjustments.ColorFilter.Override(filter);
        }
        if (_lensDistortion != null)
        {
            _lensDistortion.Intensity.Override(intensity);
            _lensDistortion.Scale.Override(scale);
        }
    }

    /// <summary>Held frames after the first press: the look fades back from wherever it stands within <see cref="ResetVfxTime"/> of real time.</summary>
    public void FadeBackFloatVFX(float unscaledDeltaTime)
    {
        _resetVfxTimer += unscaledDeltaTime;
        PlayFloatVFX(false, Mathf.Clamp01(4f * _resetVfxTimer));
    }

    /// <summary>Before the first press there is no look to fade back from.</summary>
    public void SkipFloatVFXFadeBack() => _resetVfxTimer = ResetVfxTime;
}
