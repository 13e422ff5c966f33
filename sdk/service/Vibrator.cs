using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>The service layer's vibration interface (the service component implements it).</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    bool VibrationEnabled { get; }
    void SetEnableVibration(bool enabled);
    void VibrateWeak();
    void VibrateStrong();
}

/// <summary>What actually buzzes: a phone's vibrator, or on the desktop a camera shake or nothing.</summary>
public interface IVibrationDevice
{
    /// <summary>Whether there is anything to feel.</summary>
    bool HasVibrator { get; }

    /// <summary>A pulse of so many milliseconds.</summary>
    void Vibrate(int milliseconds);

    /// <summary>The device's own default vibration.</summary>
    void VibrateDefault();
}

/// <summary>
/// Haptic pulses: a short weak one and a longer strong one, at most one every <see cref="MinimumInterval"/>
/// seconds (requests in between are dropped). The service layer owns one and only calls it while the player's
/// vibration setting is on.
/// </summary>
public sealed class Vibrator(IVibrationDevice device, Func<double> clock)
{
    public const int AndroidWeakDuration = 16;
    public const int AndroidStrongDuration = 125;
    public const double MinimumInterval = 0.125;

    private double lastFireTime = double.NegativeInfinity;

    /// <summary>Whether the device reports a vibrator.</summary>
    public bool Enabled => device.HasVibrator;

    /// <summary>Called after an error of the device was logged.</summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Pulses carried out so far.</summary>
    public int PulseCount { get; private set; }

    public void VibrateWeak() => Fire(() => device.Vibrate(AndroidWeakDuration));

    public void VibrateStrong() => Fire(() => device.Vibrate(AndroidStrongDuration));

    public void VibrateDefault() => Fire(device.VibrateDefault);

    /// <summary>The engine's own handheld vibration: the default pulse, when the device has a vibrator.</summary>
    public void VibrateEngineApi()
    {
        if (device.HasVibrator) Fire(device.VibrateDefault);
    }

    public void OnErrorInner(Exception exception)
    {
        Log.Exception(exception);
        OnError?.Invoke(exception);
    }

    private void Fire(Action pulse)
    {
        double now = clock();
        if (now - lastFireTime < MinimumInterval) return;
        lastFireTime = now;
        PulseCount++;
        try
        {
            pulse();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnErrorInner(e);
        }
    }
}

/// <summary>A device with nothing to feel: pulses are only logged.</summary>
public sealed class NoVibrationDevice : IVibrationDevice
{
    public bool HasVibrator => false;
    public void Vibrate(int milliseconds) => Log.Message("Vibrate: " + milliseconds + "ms (no vibrator)");
    public void VibrateDefault() => Log.Message("Vibrate: default (no vibrator)");
}

/// <summary>
/// The desktop's stand-in for a vibrator: every pulse shakes the main camera for as long as the pulse lasts (at least
/// <see cref="MinimumShakeSeconds"/>), a few centimetres, fading out. Logged like any pulse.
/// </summary>
public sealed class CameraShake : Behaviour, IVibrationDevice
{
    /// <summary>The shortest shake, seconds: a 16 ms pulse would not be seen.</summary>
    public const float MinimumShakeSeconds = 0.12f;

    /// <summary>How far the camera moves at the start of a shake, world units.</summary>
    public float amplitude = 0.06f;

    private float _timeLeft, _duration;
    private Vector3 _applied;
    private Transform? _shaken;
    private int _step;

    public bool HasVibrator => true;

    /// <summary>Whether a shake is running.</summary>
    public bool Shaking => _timeLeft > 0;

    public void Vibrate(int milliseconds)
    {
        Log.Message("Vibrate: " + milliseconds + "ms (camera shake)");
        _duration = MathF.Max(MinimumShakeSeconds, milliseconds / 1000f);
        _timeLeft = _duration;
    }

    public void VibrateDefault() => Vibrate(400);

    protected override void LateUpdate()
    {
        var camera = Scene.Rendering.MainCamera?.Transform;
        // Take back last frame's offset if the camera was not moved since (a follow camera sets its own place).
        if (_shaken != null && _applied != Vector3.Zero && !_shaken.GameObject.IsDestroyed) _shaken.Position -= _applied;
        _applied = Vector3.Zero;
        _shaken = camera;
        if (camera == null || _timeLeft <= 0) return;
        _timeLeft -= Time.UnscaledDeltaTime;
        float k = MathF.Max(0, _timeLeft / _duration) * amplitude;
        _step++;
        // A fixed zig-zag rather than noise, so a run is the same every time.
        float x = (_step % 2 == 0 ? 1f : -1f) * k;
        float y = (_step % 3 - 1) * 0.6f * k;
        _applied = camera.Right * x + camera.Up * y;
        camera.Position += _applied;
    }
}

/// <summary>The vibration on/off button: hidden on a device without a vibrator; the owner reads a click and applies it.</summary>
public sealed class VibrationToggleButton : Component
{
    public Button? button;
    public Image? icon;
    public Sprite? onSprite;
    public Sprite? offSprite;

    private bool isOn;
    private bool wired;

    public bool IsOn => isOn;
    public bool Clicked { get; private set; }

    public void ManualStart(bool supported, bool isOn)
    {
        if (!supported)
        {
            GameObject.SetActive(false);
            return;
        }
        this.isOn = isOn;
        if (!wired && button != null)
        {
            button.OnClick.AddListener(OnClick);
            wired = true;
        }
        UpdateIcon();
    }

    public void ResetClicked() => Clicked = false;

    private void OnClick()
    {
        Clicked = true;
        isOn = !isOn;
        UpdateIcon();
    }

    private void UpdateIcon()
    {
        if (icon != null) icon.Sprite = isOn ? onSprite : offSprite;
    }
}
