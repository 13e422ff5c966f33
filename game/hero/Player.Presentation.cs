using Torvane.Engine.Rendering;

public partial class Player
{
    public List<Transform> TrailsBold = new();
    private readonly List<Material> _trailMats = new();
    private readonly List<TrailRenderer> _trailRenderers = new();
    private ParticleSystem? _speedEffect;

    public float _minFovChangeSpeed = 80f;
    public float _maxFovChangeSpeed = 180f;
    public float _defaultFov = 60f;
    public float _maxFov = 100f;
    private float _smoothDampVelocity;
    public float _targetFov = -1f;

    private PostProcessVolume? _volume;
    private Bloom? _bloom;
    private LensDistortion? _lensDistortion;
    private ColorAdjustments? _colorAdjustments;
    public Color originalFilter = new(1f, 1f, 1f, 1f);
    public Color darkerFilter = new(0.9f, 0.9f, 0.9f, 1f);

    public bool HasTargetFov => _targetFov > 0f;

    private void StartTrails()
    {
        _trailMats.Clear();
        _trailRenderers.Clear();
        foreach (var t in TrailsBold)
        {
            if (t == null) continue;
            t.GameObject.SetActive(true);
            var trail = t.GameObject.GetComponent<TrailRenderer>();
            if (trail == null) continue;
            _trailRenderers.Add(trail);
            _trailMats.Add(trail.Material);
        }
    }

    private void StartSpeedEffect()
    {
        _speedEffect = _main?.SpeedEffect;
        if (_speedEffect == null) return;
        _speedEffect.Clear();
        _speedEffect.GameObject.SetActive(false);
    }

    private void StartVolume()
    {
        _volume = _mainCamera?.GameObject.GetComponentInChildren<PostProcessVolume>(true);
        var profile = _volume?.Profile;
        _bloom = profile != null && profile.TryGet(out Bloom bloom) ? bloom : null;
        // The slow-motion look needs lens distortion and colour adjustments: a profile without them gets them.
        _lensDistortion = profile == null ? null : profile.TryGet(out LensDistortion lens) ? lens : profile.Add<LensDistortion>();
        _colorAdjustments = profile == null ? null : profile.TryGet(out ColorAdjustments color) ? color : profile.Add<ColorAdjustments>();
        ToggleFloatVFX(false);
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

    /// <summary>Every frame: the trails grow more opaque with speed (10 % at rest, opaque from <see cref="speedAdjustEnd"/>).</summary>
    public void AdjustTrail()
    {
        if (_trailMats.Count == 0) return;
        float speed = MainRb != null ? MainRb.Velocity.Length() : 0f;
        float t = speedAdjustEnd != speedAdjustBegin ? Mathf.Clamp01((speed - speedAdjustBegin) / (speedAdjustEnd - speedAdjustBegin)) : 0f;
        var c = _trailMats[0].Color;
        c.A = 0.1f + 0.9f * t;
        foreach (var m in _trailMats) m.Color = c;
    }

    /// <summary>The field of view the camera eases to: forced, or widening with forward speed.</summary>
    public float TargetFieldOfView()
    {
        if (_targetFov > 0f) return _targetFov;
        float forward = MainRb != null ? MainRb.Velocity.Z : 0f;
        float t = _maxFovChangeSpeed != _minFovChangeSpeed
            ? Mathf.Clamp01((forward - _minFovChangeSpeed) / (_maxFovChangeSpeed - _minFovChangeSpeed))
            : 0f;
        return _defaultFov + t * (_maxFov - _defaultFov);
    }

    /// <summary>Every physics step: the camera's field of view follows the target with critically damped smoothing.</summary>
    public void AdjustCameraView(float dt)
    {
        if (_mainCamera == null) return;
        float smoothTime = HasTargetFov ? 1f : 0.3f;
        _mainCamera.FieldOfView = Mathf.SmoothDamp(_mainCamera.FieldOfView, TargetFieldOfView(), ref _smoothDampVelocity, smoothTime, float.PositiveInfinity, dt);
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
            filter = Color.Lerp(originalFilter, darkerFilter, p);
            intensity = -0.4f * p;
            scale = 1f - 0.05f * p;
        }
        else
        {
            saturation = -15f + 15f * p;
            filter = Color.Lerp(darkerFilter, originalFilter, p);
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
}
