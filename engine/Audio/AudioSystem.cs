using Torvane.Engine.Audio;

namespace Torvane.Engine.Audio
{
    /// <summary>
    /// The scene's audio: the active sources, the listener, the reverb, a master volume and pause, and the
    /// audio-device reset. Every frame it advances the play positions of all sources by real time.
    /// </summary>
    public sealed class AudioSystem : ISceneSystem
    {
        private readonly List<AudioSource> _sources = new();
        private readonly List<AudioReverbFilter> _reverbs = new();
        private AudioListener? _listener;
        private float _volume = 1f;

        internal AudioSystem(Scene scene) => Scene = scene;

        /// <summary>The scene served.</summary>
        public Scene Scene { get; }

        /// <summary>Sources that play or may play.</summary>
        public IReadOnlyList<AudioSource> Sources => _sources;

        /// <summary>The active listener, or null (then positional sounds are heard as flat).</summary>
        public AudioListener? Listener => _listener is { IsAlive: true } l ? l : null;

        /// <summary>The first active reverb filter, or null.</summary>
        public AudioReverbFilter? Reverb => _reverbs.Count > 0 ? _reverbs[0] : null;

        /// <summary>Overall volume in [0, 1].</summary>
        public float Volume
        {
            get => _volume;
            set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }

        /// <summary>Holds every source still (positions do not advance) while true.</summary>
        public bool Paused { get; set; }

        /// <summary>Counts audio-device resets; the front end reopens its output when it changes.</summary>
        public int DeviceGeneration { get; private set; }

        /// <summary>Raised after the audio device was reset.</summary>
        public event Action? DeviceReset;

        /// <summary>Restarts the audio output: every playing source is cut off (the main clip keeps its position).</summary>
        public void ResetDevice()
        {
            foreach (var s in _sources) s.CutOff();
            DeviceGeneration++;
            DeviceReset?.Invoke();
        }

        internal void Register(AudioSource s)
        {
            if (!_sources.Contains(s)) _sources.Add(s);
        }

        internal void Unregister(AudioSource s) => _sources.Remove(s);

        // Finished voices of every source, reused by the next sound anywhere in the scene: a new level's sources play
        // their first sounds with the voices that the last level's sources left, so playing allocates nothing.
        private readonly Stack<AudioVoice> _spareVoices = new();

        internal AudioVoice TakeVoice(AudioClip clip, float volumeScale, bool isOneShot, float time)
        {
            if (!_spareVoices.TryPop(out var v)) return new AudioVoice(clip, volumeScale, isOneShot) { Time = time };
            v.Restart(clip, volumeScale, isOneShot, time);
            return v;
        }

        internal void ReturnVoice(AudioVoice v) => _spareVoices.Push(v);

        // The one-shot lists of destroyed sources, for the next source that plays its first one-shot.
        private readonly Stack<List<AudioVoice>> _spareOneShotLists = new();

        internal List<AudioVoice> TakeOneShotList() => _spareOneShotLists.TryPop(out var list) ? list : new List<AudioVoice>(4);

        internal void ReturnOneShotList(List<AudioVoice> list)
        {
            list.Clear();
            _spareOneShotLists.Push(list);
        }

        internal void SetListener(AudioListener l) => _listener = l;

        internal void ClearListener(AudioListener l)
        {
            if (_listener == l) _listener = null;
        }

        internal void RegisterReverb(AudioReverbFilter f)
        {
            if (!_reverbs.Contains(f)) _reverbs.Add(f);
        }

        internal void UnregisterReverb(AudioReverbFilter f) => _reverbs.Remove(f);

        /// <summary>Advances every source by the frame's real time.</summary>
        public void OnUpdate()
        {
            if (Paused) return;
            float dt = Scene.Time.UnscaledDeltaTime;
            for (int i = _sources.Count - 1; i >= 0; i--)
            {
                var s = _sources[i];
                if (s.IsDestroyed) { _sources.RemoveAt(i); continue; }
                s.Advance(dt);
            }
        }
    }
}

namespace Torvane.Engine
{
    public sealed partial class Scene
    {
        private AudioSystem? _audio;

        /// <summary>The scene's audio sources, listener, reverb and device (created on first use).</summary>
        public AudioSystem Audio => _audio ?? Install(ref _audio, new AudioSystem(this));
    }
}
