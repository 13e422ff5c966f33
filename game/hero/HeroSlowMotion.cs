using Torvane.Engine.Audio;

/// <summary>
/// Slow motion after a release: <see cref="Tuning.FloatDelayTime"/> after the finger leaves the screen the game slows
/// to <see cref="Tuning.FloatTimescale"/> over <see cref="Tuning.FloatProgressTime"/> and returns to normal speed over
/// <see cref="Tuning.FloatDecayTime"/>, with a sound and the slow-motion look; the next press ends it at once.
/// </summary>
public sealed class HeroSlowMotion : HeroPart
{
    /// <summary>The authored timings, time scales and sounds.</summary>
    public sealed class Tuning
    {
        public float FloatDelayTime = 1f;
        public float FloatProgressTime = 0.8f;
        public float FloatDecayTime = 0.75f;
        public float DefaultTimescale = 1f;
        public float FloatTimescale = 0.5f;
        public AudioClip? SlowdownClip;
        public AudioClip? SpeedupClip;
    }

    public Tuning tuning = new();

    /// <summary>Which of the two sounds played last.</summary>
    public bool isSlowdownPlayed;
    public bool isSpeedupPlayed;

    public HeroSlowMotion(Player hero) : base(hero) { }

    /// <summary>Released frames: slows the game down and back up, timed from the release.</summary>
    public void AdjustFloat()
    {
        var level = Hero.Level;
        if ((level != null && level.End) || !Hero.IsClickedOnce)
        {
            ResetFloat();
            return;
        }
        var k = tuning;
        float r = Hero.HookRetractTimer;
        if (r < k.FloatDelayTime) return;
        if (r < k.FloatDelayTime + k.FloatProgressTime)
        {
            PlayFloatSFX(true);
            float p = (r - k.FloatDelayTime) / k.FloatProgressTime;
            Hero.Presentation.PlayFloatVFX(true, p);
            Time.TimeScale = k.DefaultTimescale + (k.FloatTimescale - k.DefaultTimescale) * Mathf.Clamp01(p);
        }
        else
        {
            PlayFloatSFX(false);
            float p = k.FloatDecayTime > 0f ? (r - k.FloatDelayTime - k.FloatProgressTime) / k.FloatDecayTime : 1f;
            Hero.Presentation.PlayFloatVFX(false, p);
            Time.TimeScale = k.FloatTimescale + (k.DefaultTimescale - k.FloatTimescale) * Mathf.Clamp01(p);
        }
    }

    /// <summary>Held frames, level end and before the first press: normal speed at once, the look fades back.</summary>
    public void ResetFloat()
    {
        if (isSlowdownPlayed) PlayFloatSFX(false);
        if (Hero.IsClickedOnce) Hero.Presentation.FadeBackFloatVFX(Time.UnscaledDeltaTime);
        else Hero.Presentation.SkipFloatVFXFadeBack();
        Time.TimeScale = tuning.DefaultTimescale;
    }

    /// <summary>Plays the slow-down or the speed-up sound, each once until the other has played.</summary>
    public void PlayFloatSFX(bool isSlowdown)
    {
        var source = Hero.CrashAudioSource;
        if (isSlowdown)
        {
            if (isSlowdownPlayed) return;
            if (tuning.SlowdownClip != null) source?.PlayOneShot(tuning.SlowdownClip);
            isSlowdownPlayed = true;
            isSpeedupPlayed = false;
        }
        else
        {
            if (isSpeedupPlayed) return;
            if (tuning.SpeedupClip != null) source?.PlayOneShot(tuning.SpeedupClip);
            isSpeedupPlayed = true;
            isSlowdownPlayed = false;
        }
    }
}
