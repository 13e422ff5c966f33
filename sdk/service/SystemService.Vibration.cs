namespace Quavex.HyperCasual;

/// <summary>Vibration: the player's setting and the two strengths, carried out by <see cref="Pulses"/>.</summary>
public sealed partial class SystemService : IVibrator
{
    /// <summary>What buzzes; set by the scene (on the desktop a camera shake, or nothing). None: nothing to feel.</summary>
    public IVibrationDevice? vibrationDevice;

    private Vibrator? _pulses;

    /// <summary>The vibration interface: the component itself.</summary>
    public IVibrator Vibrator => this;

    /// <summary>The pulses and their interval gate, made on first use over <see cref="vibrationDevice"/>.</summary>
    public Vibrator Pulses => _pulses ??= new Vibrator(vibrationDevice ?? new NoVibrationDevice(), () => Scene.Time.UnscaledElapsed);

    public bool HasVibrator => Pulses.Enabled;

    public bool VibrationEnabled => Store.Data.vibrationEnabled;

    public void SetEnableVibration(bool enabled)
    {
        Store.Data.vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak()
    {
        if (VibrationEnabled) Pulses.VibrateWeak();
    }

    public void VibrateStrong()
    {
        if (VibrationEnabled) Pulses.VibrateStrong();
    }
}
