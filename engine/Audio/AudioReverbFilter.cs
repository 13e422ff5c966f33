namespace Torvane.Engine.Audio;

/// <summary>Named room sounds for <see cref="AudioReverbFilter"/>.</summary>
public enum AudioReverbPreset
{
    Off, Generic, PaddedCell, Room, Bathroom, Livingroom, Stoneroom, Auditorium, Concerthall, Cave, Arena, Hangar,
    CarpetedHallway, Hallway, StoneCorridor, Alley, Forest, City, Mountains, Quarry, Plain, ParkingLot, SewerPipe,
    Underwater, Drugged, Dizzy, Psychotic, User,
}

/// <summary>
/// A room echo applied to everything the listener hears. A preset sets <see cref="DecayTime"/>, <see cref="WetMix"/>
/// and <see cref="DryLevel"/> to a rough likeness of the named room; <see cref="AudioReverbPreset.User"/> keeps
/// values set by hand. The desktop mixer renders it with a small comb-and-all-pass reverb.
/// </summary>
public sealed class AudioReverbFilter : Component
{
    private AudioReverbPreset _preset = AudioReverbPreset.User;

    /// <summary>The room likeness; setting it overwrites the parameters (except for User).</summary>
    public AudioReverbPreset ReverbPreset
    {
        get => _preset;
        set
        {
            _preset = value;
            if (value == AudioReverbPreset.User) return;
            var (decay, wet, dry) = Parameters(value);
            DecayTime = decay;
            WetMix = wet;
            DryLevel = dry;
        }
    }

    /// <summary>Seconds for the echo to fade by 60 dB.</summary>
    public float DecayTime { get; set; } = 1.49f;

    /// <summary>Level of the echo added to the sound, 0..1.</summary>
    public float WetMix { get; set; } = 0.2f;

    /// <summary>Level of the original sound, 0..1.</summary>
    public float DryLevel { get; set; } = 1f;

    /// <summary>True when the filter changes the sound at all.</summary>
    public bool IsAudible => WetMix > 0f && DecayTime > 0f;

    /// <summary>The decay, wet and dry values a preset stands for.</summary>
    public static (float DecayTime, float WetMix, float DryLevel) Parameters(AudioReverbPreset preset) => preset switch
    {
        AudioReverbPreset.Off => (0f, 0f, 1f),
        AudioReverbPreset.Generic => (1.49f, 0.2f, 1f),
        AudioReverbPreset.PaddedCell => (0.17f, 0.05f, 1f),
        AudioReverbPreset.Room => (0.4f, 0.12f, 1f),
        AudioReverbPreset.Bathroom => (1.49f, 0.35f, 0.9f),
        AudioReverbPreset.Livingroom => (0.5f, 0.08f, 1f),
        AudioReverbPreset.Stoneroom => (2.31f, 0.3f, 0.9f),
        AudioReverbPreset.Auditorium => (4.32f, 0.3f, 0.9f),
        AudioReverbPreset.Concerthall => (3.92f, 0.3f, 0.9f),
        AudioReverbPreset.Cave => (2.91f, 0.4f, 0.85f),
        AudioReverbPreset.Arena => (7.24f, 0.3f, 0.85f),
        AudioReverbPreset.Hangar => (10.05f, 0.3f, 0.85f),
        AudioReverbPreset.CarpetedHallway => (0.3f, 0.05f, 1f),
        AudioReverbPreset.Hallway => (1.49f, 0.2f, 1f),
        AudioReverbPreset.StoneCorridor => (2.7f, 0.25f, 0.9f),
        AudioReverbPreset.Alley => (1.49f, 0.2f, 1f),
        AudioReverbPreset.Forest => (1.49f, 0.1f, 1f),
        AudioReverbPreset.City => (1.49f, 0.08f, 1f),
        AudioReverbPreset.Mountains => (1.49f, 0.15f, 1f),
        AudioReverbPreset.Quarry => (1.49f, 0.25f, 1f),
        AudioReverbPreset.Plain => (1.49f, 0.05f, 1f),
        AudioReverbPreset.ParkingLot => (1.65f, 0.15f, 1f),
        AudioReverbPreset.SewerPipe => (2.81f, 0.4f, 0.85f),
        AudioReverbPreset.Underwater => (1.49f, 0.5f, 0.6f),
        AudioReverbPreset.Drugged => (8.39f, 0.4f, 0.8f),
        AudioReverbPreset.Dizzy => (17.23f, 0.35f, 0.8f),
        AudioReverbPreset.Psychotic => (7.56f, 0.4f, 0.8f),
        _ => (1.49f, 0.2f, 1f),
    };

    protected override void OnEnable() => Scene.Audio.RegisterReverb(this);

    protected override void OnDisable() => Scene.Audio.UnregisterReverb(this);
}
