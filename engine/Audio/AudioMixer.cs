namespace Torvane.Engine.Audio;

/// <summary>
/// Mixes the scene's playing voices into interleaved stereo float samples. Each voice keeps its own read cursor,
/// started from the engine's play position and nudged back to it when the two drift apart (a seek, a pause), so
/// the engine's model stays the truth and the sound stays smooth. A small comb-and-all-pass reverb follows the
/// scene's reverb filter. Pure code, no device: the desktop feeds the result to the sound card, tools can write it to a file.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Cursor
    {
        public double Frame;
        public int SeekVersion;
        public long LastSeen;
    }

    private readonly Dictionary<AudioVoice, Cursor> _cursors = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioVoice> _stale = new();
    private readonly Reverb _reverb;
    private float[] _wet = Array.Empty<float>();
    private long _block;

    /// <summary>Creates a mixer for an output rate.</summary>
    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _reverb = new Reverb(sampleRate);
    }

    /// <summary>Output sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Largest drift in seconds between a cursor and the engine before the cursor jumps to the engine's position.</summary>
    public float ResyncThreshold { get; set; } = 0.25f;

    /// <summary>Fills <paramref name="output"/> (interleaved stereo, cleared first) with the scene's sound.</summary>
    public void Mix(AudioSystem audio, Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        _block++;
        if (audio.Paused || audio.Volume <= 0f) return;
        if (_wet.Length < output.Length) _wet = new float[output.Length];
        var wet = _wet.AsSpan(0, output.Length);
        wet.Clear();
        var listener = audio.Listener;
        var reverb = audio.Reverb;
        bool useReverb = reverb is { IsAudible: true, IsActiveAndEnabled: true };
        var sources = audio.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            if (!src.IsPlaying) continue;
            var (gain, pan) = src.ComputeMix(listener);
            gain *= audio.Volume;
            if (gain <= 0f) { TouchVoices(src); continue; }
            float left = gain * MathF.Min(1f, 1f - pan);
            float right = gain * MathF.Min(1f, 1f + pan);
            _voices.Clear();
            src.GetVoices(_voices);
            bool sendWet = useReverb && !src.BypassReverbZones;
            foreach (var v in _voices)
            {
                var cur = CursorFor(v);
                bool loop = !v.IsOneShot && src.Loop;
                Render(v, cur, output, sendWet ? wet : default, left * v.VolumeScale, right * v.VolumeScale, src.Pitch, loop, frames);
            }
        }
        if (useReverb)
        {
            _reverb.Set(reverb!.DecayTime);
            float dry = reverb.DryLevel, mix = reverb.WetMix;
            _reverb.Process(wet, frames);
            for (int i = 0; i < output.Length; i++) output[i] = output[i] * dry + wet[i] * mix;
        }
        for (int i = 0; i < output.Length; i++) output[i] = MathF.Max(-1f, MathF.Min(1f, output[i]));
        Prune();
    }

    private void TouchVoices(AudioSource src)
    {
        _voices.Clear();
        src.GetVoices(_voices);
        foreach (var v in _voices) CursorFor(v);
    }

    private Cursor CursorFor(AudioVoice v)
    {
        if (!_cursors.TryGetValue(v, out var c))
        {
            c = new Cursor { Frame = v.Time * (double)v.Clip.Frequency, SeekVersion = v.SeekVersion };
            _cursors[v] = c;
        }
        else
        {
            double clipLen = v.Clip.Length;
            double mine = c.Frame / v.Clip.Frequency;
            double drift = Math.Abs(mine - v.Time);
            if (clipLen > 0) drift = Math.Min(drift, clipLen - drift); // across a loop's seam
            if (c.SeekVersion != v.SeekVersion || drift > ResyncThreshold)
            {
                c.Frame = v.Time * (double)v.Clip.Frequency;
                c.SeekVersion = v.SeekVersion;
            }
        }
        c.LastSeen = _block;
        return c;
    }

    private void Render(AudioVoice v, Cursor c, Span<float> dry, Span<float> wet, float left, float right, float pitch, bool loop, int frames)
    {
        var clip = v.Clip;
        var s = clip.Samples;
        int ch = clip.Channels;
        int n = clip.SampleFrames;
        if (n == 0) return;
        double step = Math.Abs(pitch) * clip.Frequency / SampleRate;
        if (step <= 0) return;
        double pos = c.Frame;
        bool hasWet = wet.Length > 0;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!loop) break;
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(pos - i0);
            float l, r;
            if (ch == 1)
            {
                l = r = s[i0] + (s[i1] - s[i0]) * t;
            }
            else
            {
                float a0 = s[i0 * ch], a1 = s[i1 * ch];
                float b0 = s[i0 * ch + 1], b1 = s[i1 * ch + 1];
                l = a0 + (a1 - a0) * t;
                r = b0 + (b1 - b0) * t;
            }
            dry[i * 2] += l * left;
            dry[i * 2 + 1] += r * right;
            if (hasWet)
            {
                wet[i * 2] += l * left;
                wet[i * 2 + 1] += r * right;
            }
            pos += step;
        }
        c.Frame = loop && pos >= n ? pos % n : pos;
    }

    private void Prune()
    {
        _stale.Clear();
        foreach (var kv in _cursors)
            if (kv.Value.LastSeen != _block) _stale.Add(kv.Key);
        foreach (var v in _stale) _cursors.Remove(v);
    }

    /// <summary>Number of voices with a cursor (for checks).</summary>
    public int TrackedVoices => _cursors.Count;

    /// <summary>A Schroeder reverb: four parallel combs and two all-passes per channel.</summary>
    private sealed class Reverb
    {
        private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
        private static readonly int[] AllPassDelays = [556, 441];
        private readonly float[][][] _comb;
        private readonly int[][] _combPos;
        private readonly float[][][] _ap;
        private readonly int[][] _apPos;
        private readonly float[] _feedback = new float[4];
        private readonly int _rate;
        private float _decay = -1;

        public Reverb(int rate)
        {
            _rate = rate;
            float k = rate / 44100f;
            _comb = new float[2][][];
            _ap = new float[2][][];
            _combPos = new int[2][];
            _apPos = new int[2][];
            for (int c = 0; c < 2; c++)
            {
                // The right channel's delays are a little longer for width.
                _comb[c] = CombDelays.Select(d => new float[Math.Max(1, (int)((d + c * 23) * k))]).ToArray();
                _ap[c] = AllPassDelays.Select(d => new float[Math.Max(1, (int)((d + c * 23) * k))]).ToArray();
                _combPos[c] = new int[4];
                _apPos[c] = new int[2];
            }
        }

        public void Set(float decaySeconds)
        {
            if (decaySeconds == _decay) return;
            _decay = decaySeconds;
            for (int i = 0; i < 4; i++)
            {
                float delaySeconds = _comb[0][i].Length / (float)_rate;
                // Each pass through a comb loses delay/decay of the 60 dB fall.
                _feedback[i] = decaySeconds > 0 ? MathF.Pow(10f, -3f * delaySeconds / decaySeconds) : 0f;
            }
        }

        public void Process(Span<float> buffer, int frames)
        {
            for (int c = 0; c < 2; c++)
            {
                for (int i = 0; i < frames; i++)
                {
                    float x = buffer[i * 2 + c] * 0.25f;
                    float sum = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        var line = _comb[c][k];
                        int p = _combPos[c][k];
                        float y = line[p];
                        line[p] = x + y * _feedback[k];
                        _combPos[c][k] = p + 1 == line.Length ? 0 : p + 1;
                        sum += y;
                    }
                    for (int k = 0; k < 2; k++)
                    {
                        var line = _ap[c][k];
                        int p = _apPos[c][k];
                        float b = line[p];
                        float y = -sum + b;
                        line[p] = sum + b * 0.5f;
                        _apPos[c][k] = p + 1 == line.Length ? 0 : p + 1;
                        sum = y;
                    }
                    buffer[i * 2 + c] = sum;
                }
            }
        }
    }
}
