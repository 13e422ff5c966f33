namespace Torvane.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples in [-1, 1] at a sample rate, with one or two channels.
/// Clips are immutable once made; the front end reads <see cref="Samples"/> to mix them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Creates a clip from interleaved samples (the array is kept, not copied).</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"audio clip '{name}': {channels} channels are not supported");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), $"audio clip '{name}': sample rate must be positive");
        Name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
    }

    /// <summary>The clip's name (its content path without extension when loaded from a file).</summary>
    public string Name { get; }

    /// <summary>Number of interleaved channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip of silence (handy for tests and placeholders).</summary>
    public static AudioClip CreateSilent(string name, float seconds, int frequency = 44100, int channels = 1) =>
        new(name, new float[Math.Max(1, (int)(seconds * frequency)) * channels], channels, frequency);

    /// <summary>A sine tone (for tests and the demo).</summary>
    public static AudioClip CreateTone(string name, float hz, float seconds, float amplitude = 0.3f, int frequency = 44100)
    {
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (0.005f * frequency));
            s[i] = amplitude * env * MathF.Sin(2 * MathF.PI * hz * i / frequency);
        }
        return new AudioClip(name, s, 1, frequency);
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
