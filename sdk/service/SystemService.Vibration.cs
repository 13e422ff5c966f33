namespace Quavex.HyperCasual;

/// <summary>Vibration: the player's setting and the two strengths. A desktop build has no vibrator, so nothing buzzes.</summary>
public sealed partial class SystemService
{
    /// <summary>The vibration interface: the component itself.</summary>
    public SystemService Vibrator => this;

    public bool HasVibrator => false;

    public bool VibrationEnabled => Store.Data.vibrationEnabled;

    public void SetEnableVibration(bool enable)
    {
        Store.Data.vibrationEnabled = enable;
        Save();
    }

    public void VibrateWeak() { }

    public void VibrateStrong() { }
}
