using Torvane.Engine.Audio;
using Raylib_cs;

namespace Torvane.Desktop.Audio;

/// <summary>
/// Plays the scene's audio through the sound card: one raylib stereo stream fed by the <see cref="Torvane.Engine.Audio.AudioMixer"/> from the
/// main thread each frame. Without a device (no sound card, CI) everything stays silent and nothing fails. An
/// audio-device reset in the engine closes and reopens the device.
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
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no audio device: the game runs silent");
                _open = false;
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.PlayAudioStream(_stream);
            _open = true;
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
        }
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    /// <summary>Closes the device.</summary>
    public void Dispose() => Close();
}
