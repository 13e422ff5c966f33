using System.Numerics;

namespace Torvane.Engine.Audio;

/// <summary>One sound playing on a source: its main clip or a one-shot.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, float volumeScale, bool isOneShot)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
    }

    /// <summary>The clip heard.</summary>
    public AudioClip Clip { get; private set; }

    /// <summary>Multiplies the source's volume (one-shots carry their own scale).</summary>
    public float VolumeScale { get; private set; }

    /// <summary>True for a fire-and-forget one-shot.</summary>
    public bool IsOneShot { get; private set; }

    /// <summary>Play position in seconds.</summary>
    public float Time { get; internal set; }

    /// <summary>Increases whenever the position jumps (start, seek); the mixer resynchronises when it changes.</summary>
    public int SeekVersion { get; internal set; }

    /// <summary>Starts a finished voice over as a new sound; the new seek version makes the mixer start afresh.</summary>
    internal void Restart(AudioClip clip, float volumeScale, bool isOneShot, float time)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
        Time = time;
        SeekVersion++;
    }
}

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, <see cref="Stop"/>, loop, <see cref="Time"/>) and any number of
/// one-shots. Play positions advance in real (unscaled) time times <see cref="Pitch"/>, so headless runs see the same
/// state a player would hear; the desktop mixes the voices. A source that is disabled stops.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private AudioVoice? _main;
    // Taken with the first one-shot (a destroyed source's list, or a new one with room for a few overlapping ones) and
    // handed back when the source is destroyed; finished voices go back to the scene's spares.
    private List<AudioVoice>? _oneShots;
    private bool _paused;

    /// <summary>The main clip.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1].</summary>
    [ValueRange(0, 1)]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch factor (kept within [-3, 3]; 0 holds the sound still).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Start the main clip when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = fully positional (fades with distance from the listener).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance within which a positional sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a positional sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Skip the scene's reverb for this source.</summary>
    public bool BypassReverbZones { get; set; }

    /// <summary>True while the main clip or any one-shot plays (false while paused).</summary>
    public bool IsPlaying => !_paused && (_main != null || _oneShots is { Count: > 0 });

    /// <summary>Play position of the main clip in seconds (0 when stopped); setting it seeks.</summary>
    public new float Time
    {
        get => _main?.Time ?? _stoppedTime;
        set
        {
            float len = Clip?.Length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            if (_main != null)
            {
                _main.Time = t;
                _main.SeekVersion++;
            }
            else _stoppedTime = t;
        }
    }

    private float _stoppedTime;

    /// <summary>The voices playing now (the main one first), for the mixer.</summary>
    public void GetVoices(List<AudioVoice> output)
    {
        if (_paused) return;
        if (_main != null) output.Add(_main);
        if (_oneShots != null) output.AddRange(_oneShots);
    }

    /// <summary>
    /// Starts the main clip from the position set by <see cref="Time"/> (0 normally); restarts it if playing.
    /// A source that is disabled or on an inactive object does not play.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        _paused = false;
        if (Clip == null) { Recycle(_main); _main = null; return; }
        float start = _main == null ? _stoppedTime : 0f;
        Recycle(_main);
        _main = NewVoice(Clip, 1f, isOneShot: false, start >= Clip.Length ? 0f : start);
        _stoppedTime = 0f;
        if (IsAlive) Scene.Audio.Register(this);
    }

    /// <summary>Plays a clip once over whatever plays, at a volume scale; does not change <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        (_oneShots ??= Scene.Audio.TakeOneShotList()).Add(NewVoice(clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), isOneShot: true, 0f));
        if (IsAlive) Scene.Audio.Register(this);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        RecycleAll();
        _paused = false;
        _stoppedTime = 0f;
    }

    /// <summary>Holds playback where it is.</summary>
    public void Pause()
    {
        if (_main != null || _oneShots is { Count: > 0 }) _paused = true;
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Stops every voice but keeps the main clip's position (an audio-device reset does this).</summary>
    internal void CutOff()
    {
        if (_main != null) _stoppedTime = _main.Time;
        RecycleAll();
        _paused = false;
    }

    /// <summary>Advances play positions by real seconds; ends one-shots and non-looping clips that reached their end.</summary>
    internal void Advance(float seconds)
    {
        if (_paused) return;
        float step = seconds * _pitch;
        if (_main != null)
        {
            var clip = _main.Clip;
            float t = _main.Time + step;
            float len = clip.Length;
            if (t >= len)
            {
                if (Loop && len > 0) t %= len;
                else { Recycle(_main); _main = null; _stoppedTime = 0f; }
            }
            else if (t < 0) t = Loop && len > 0 ? len + t % len : 0f;
            if (_main != null) _main.Time = t;
        }
        var oneShots = _oneShots;
        if (oneShots == null) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Time += Math.Abs(step);
            if (v.Time >= v.Clip.Length)
            {
                oneShots.RemoveAt(i);
                Recycle(v);
            }
        }
    }

    private AudioVoice NewVoice(AudioClip clip, float volumeScale, bool isOneShot, float time) =>
        Scene.Audio.TakeVoice(clip, volumeScale, isOneShot, time);

    private void Recycle(AudioVoice? v)
    {
        if (v != null) Scene.Audio.ReturnVoice(v);
    }

    private void RecycleAll()
    {
        Recycle(_main);
        _main = null;
        if (_oneShots == null) return;
        for (int i = 0; i < _oneShots.Count; i++) Recycle(_oneShots[i]);
        _oneShots.Clear();
    }

    /// <summary>Gain (0..1) and stereo pan (-1 left .. 1 right) for a listener, combining volume, mute and distance.</summary>
    public (float Gain, float Pan) ComputeMix(AudioListener? listener)
    {
        if (Mute) return (0f, 0f);
        float gain = _volume;
        float pan = 0f;
        if (_spatialBlend > 0f && listener != null && listener.IsAlive)
        {
            var lp = listener.Transform.Position;
            var sp = Transform.Position;
            float d = Vector3.Distance(lp, sp);
            float min = MathF.Max(0.01f, MinDistance);
            // Logarithmic roll-off: full volume inside MinDistance, then min/d, held beyond MaxDistance.
            float att = d <= min ? 1f : min / MathF.Min(d, MathF.Max(min, MaxDistance));
            gain *= 1f - _spatialBlend + _spatialBlend * att;
            if (d > 1e-4f)
            {
                var local = listener.Transform.InverseTransformDirection((sp - lp) / d);
                pan = Math.Clamp(local.X, -1f, 1f) * _spatialBlend;
            }
        }
        return (gain, pan);
    }

    protected override void OnEnable()
    {
        Scene.Audio.Register(this);
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Scene.Audio.Unregister(this);
    }

    protected override void OnDestroy()
    {
        if (_oneShots == null) return;
        RecycleAll();
        Scene.Audio.ReturnOneShotList(_oneShots);
        _oneShots = null;
    }
}
