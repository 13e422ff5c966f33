namespace Quavex;

/// <summary>
/// The base library's audio player, as the service layer uses it: the master level in decibels with its fade, and the
/// audio-device reset used after adverts. It has no music or effect channels, so it plays nothing and
/// <see cref="StopAllSe"/> has nothing to stop; the game's own sounds play through the engine's audio sources.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The started sound manager, if any.</summary>
    public static SoundManager? Instance { get; private set; }

    public int seChannelCount = 4;
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public string assetRootPath = string.Empty;
    public float silenceDb = -80f;
    public int clipCacheSize = 32;

    private float masterVolumeFadeStart;
    private float masterVolumeFadeDuration;
    private float masterVolumeFadeTarget;
    private float masterVolumeFadeTimer;

    public void ManualStart() => Instance = this;

    public void ManualUpdate(float deltaTime)
    {
        if (masterVolumeFadeDuration > 0)
        {
            masterVolumeFadeTimer += deltaTime;
            float t = Math.Clamp(masterVolumeFadeTimer / masterVolumeFadeDuration, 0f, 1f);
            masterVolume = masterVolumeFadeStart + (masterVolumeFadeTarget - masterVolumeFadeStart) * t;
        }
    }

    /// <summary>The master level in dB; setting it applies at once and cancels a fade.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            masterVolumeFadeDuration = 0;
        }
    }

    public float SilenceThresholdDb => silenceDb;

    /// <summary>Moves the master level linearly to the target over the duration.</summary>
    public void FadeMasterVolume(float targetVolume, float duration)
    {
        masterVolumeFadeStart = masterVolume;
        masterVolumeFadeTarget = targetVolume;
        masterVolumeFadeDuration = duration;
        masterVolumeFadeTimer = 0;
        if (duration <= 0) masterVolume = targetVolume;
    }

    /// <summary>Stops every effect channel at once (there are none, see the class summary).</summary>
    public void StopAllSe() { }

    /// <summary>Re-applies the audio configuration, which restarts the audio output.</summary>
    public void ResetAudioDevice() => Scene.Audio.ResetDevice();

    public static float ToDecibel(float v) => v > 0 ? 20f * MathF.Log10(v) : float.MinValue;

    public static float FromDecibel(float db) => MathF.Pow(10f, db / 20f);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
