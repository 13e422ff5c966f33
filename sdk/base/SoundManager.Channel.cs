using Torvane.Engine.Audio;

namespace Quavex;

public sealed partial class SoundManager
{
    /// <summary>
    /// One playing voice: an audio source on its own child object, the clip requested on it (holding one reference),
    /// its requested level, a fade in dB per second and a start delay. The level applied to the source is the faded
    /// level plus the manager's modifier (master + music or effects).
    /// </summary>
    public sealed class Channel
    {
        private readonly SoundManager owner;
        private readonly GameObject obj;
        private readonly AudioSource source;
        private bool playRequested;
        private bool actuallyStarted;
        private float delay;
        private float fadeSpeed;
        private float fadedVolume;
        private bool paused;
        private float lastTime;

        internal Channel(SoundManager owner, string name)
        {
            this.owner = owner;
            obj = owner.Scene.CreateObject(name, owner.Transform);
            source = obj.AddComponent<AudioSource>();
        }

        public bool Playing { get; private set; }
        public Clip? Clip { get; private set; }
        /// <summary>The requested level in dB (at most 0).</summary>
        public float BaseVolume { get; private set; }
        /// <summary>The level last applied to the source in dB.</summary>
        public float Volume { get; private set; }
        /// <summary>When a one-shot is expected to end, on the manager's clock; the largest value for loops.</summary>
        public double EstimatedEndTime { get; private set; }
        public bool Busy => playRequested || Playing;
        public string? ClipName => Clip?.Name;
        public float Time => source.Time;
        public bool Looping => source.Loop;
        public bool Paused => paused;
        /// <summary>The faded level in dB, before the modifier.</summary>
        public float FadedVolume => fadedVolume;
        public AudioSource Source => source;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay, float fadeDuration,
            bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception != null) return;
            StopImmediately();
            BaseVolume = Volume = MathF.Min(baseVolume, 0f);
            source.Loop = loop;
            source.Pitch = pitch;
            clip.AddReference();
            Clip = clip;
            playRequested = true;
            if (fadeDuration <= 0)
            {
                fadeSpeed = 0;
                fadedVolume = BaseVolume;
            }
            else
            {
                fadeSpeed = (BaseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            source.Volume = FromDecibel(fadedVolume + volumeModifier);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? double.MaxValue : owner.Now + clip.Length;
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested)
            {
                float before = delay;
                delay -= deltaTime;
                if (before > 0 || Clip == null || Clip.Loading) return;
                playRequested = false;
                if (Clip.AudioClip is { } audio)
                {
                    source.Clip = audio;
                    source.Time = 0;
                    source.Play();
                    Playing = true;
                    lastTime = 0;
                    if (!source.Loop) EstimatedEndTime = owner.Now + audio.Length;
                }
                else ReleaseClip(); // a failed clip never plays
            }
            if (!Playing) return;

            if (float.IsNegativeInfinity(fadeSpeed))
            {
                StopImmediately(); // stopped without a fade
                return;
            }
            if (fadeSpeed != 0)
            {
                // A fade-in ends at the requested level, not at full level.
                fadedVolume = Math.Clamp(fadedVolume + fadeSpeed * deltaTime, silenceDb, fadeSpeed > 0 ? BaseVolume : 0f);
                if (fadeSpeed > 0 && fadedVolume >= BaseVolume) fadeSpeed = 0;
                if (fadeSpeed < 0 && fadedVolume <= silenceDb)
                {
                    StopImmediately();
                    return;
                }
            }

            if (source.IsPlaying)
            {
                lastTime = source.Time;
                float level = fadedVolume + volumeModifier;
                if (level != Volume)
                {
                    Volume = level;
                    source.Volume = level <= silenceDb ? 0f : FromDecibel(level);
                }
                if (source.Time > 0) actuallyStarted = true;
            }
            else if (actuallyStarted)
            {
                if (source.Loop)
                {
                    // Cut off by an audio-device reset: carry on where it was.
                    source.Time = lastTime;
                    source.Play();
                }
                else StopImmediately();
            }
        }

        /// <summary>Fades the channel out to the silence floor over <paramref name="fadeDuration"/> (0: at its next update) and stops it.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            if (!Busy) return;
            if (fadeDuration <= 0)
            {
                fadeSpeed = float.NegativeInfinity;
                if (!Playing) StopImmediately();
                return;
            }
            fadeSpeed = (silenceDb - BaseVolume) / fadeDuration;
        }

        public void StopImmediately()
        {
            source.Stop();
            ReleaseClip();
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
            paused = false;
        }

        public void SetPitch(float pitch) => source.Pitch = pitch;

        public void SetVolume(float volume) => fadedVolume = volume;

        public void EndPause() => paused = false;

        public void Dispose()
        {
            StopImmediately();
            if (!obj.IsDestroyed) owner.Scene.Destroy(obj);
        }

        private void ReleaseClip()
        {
            Clip?.RemoveReference();
            Clip = null;
        }
    }
}
