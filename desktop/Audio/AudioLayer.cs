using Torvane.Engine.Audio;
using System.Diagnostics;
using Raylib_cs;

namespace Torvane.Desktop.Audio;

/// <summary>
/// Plays the scene's audio through the sound card: one raylib stereo stream fed by the <see cref="Torvane.Engine.Audio.AudioMixer"/> from the
/// main thread each frame. Without a device (no sound card, CI) everything stays silent and nothing fails. An
/// audio-device reset in the engine closes and reopens the device.
/// A device that takes samples far faster than it could play them (ALSA's "null" sink, used on machines without a
/// sound card) is closed as soon as a half second shows it: its thread would otherwise spin a whole core and hold
/// the audio lock the main thread needs, for sound nobody hears.
/// </summary>
public sealed class AudioLayer : IDesktopLayer, IDisposable
{
    /// <summary>Output rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer (about 46 ms).</summary>
    public const int BufferFrames = 2048;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;
    private int _generation;
    private Scene? _scene;
    private long _windowStart;
    private long _windowFrames;

    /// <summary>Wall time over which the device's pace is judged, window after window.</summary>
    public const double RateWindowSeconds = 0.5;

    /// <summary>True when a real device plays the sound.</summary>
    public bool DeviceReady => _open;

    /// <inheritdoc />
    public void Initialize(DesktopContext context)
    {
        _scene = context.Scene;
        _generation = context.Scene.Audio.DeviceGeneration;
        Open();
    }

    private void Open()
    {
        try
        {
            // The sound library's own complaints about a missing card, and raylib's, would print a screenful; the
            // one warning below says what matters.
            AlsaErrors.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!ready)
            {
                Log.Warning("no audio device: the game runs silent");
                _open = false;
                return;
            }
            AlsaErrors.Restore();
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.PlayAudioStream(_stream);
            _open = true;
            _windowStart = Stopwatch.GetTimestamp();
            _windowFrames = 0;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            _open = false;
        }
    }

    private void Close()
    {
        if (_open)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        _open = false;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context)
    {
        var scene = context.Scene;
        if (scene != _scene)
        {
            _scene = scene;
            _generation = scene.Audio.DeviceGeneration;
        }
        if (scene.Audio.DeviceGeneration != _generation)
        {
            _generation = scene.Audio.DeviceGeneration;
            Close();
            Open();
        }
        if (!_open) return;
        // Refill every buffer the device has finished with (at most two per frame).
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(scene.Audio, _buffer);
            unsafe
            {
                fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
            _windowFrames += BufferFrames;
        }
        CheckRate();
    }

    private void CheckRate()
    {
        double seconds = Stopwatch.GetElapsedTime(_windowStart).TotalSeconds;
        if (seconds < RateWindowSeconds) return;
        long frames = _windowFrames;
        _windowStart = Stopwatch.GetTimestamp();
        _windowFrames = 0;
        if (!IsFasterThanRealTime(frames, seconds)) return;
        Log.Warning($"the sound device took {frames} sample frames in {seconds:0.00} s (it plays {SampleRate} a second): a sink that discards sound; closing it, the game runs silent");
        Close();
    }

    /// <summary>
    /// Whether a device that took <paramref name="fedFrames"/> sample frames in <paramref name="seconds"/> of wall
    /// time consumes them faster than any real one could: more than twice the output rate, after the two buffers
    /// that may be refilled at once after a stall.
    /// </summary>
    public static bool IsFasterThanRealTime(long fedFrames, double seconds) =>
        fedFrames > 2.0 * SampleRate * seconds + 2 * BufferFrames;

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    /// <summary>Closes the device.</summary>
    public void Dispose() => Close();
}
