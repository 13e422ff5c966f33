/*
 * Drives AudioMixer against a real scene and inspects the samples it writes. Setup builds a scene
 * with one speaker; a test starts sounds on the source, calls Mix with the scene's audio state,
 * and reads the buffer as interleaved stereo, so frame n sits at indices 2n and 2n + 1. Clips of
 * constant or rising values make the expected sample at a frame easy to work out.
 */
using Torvane.Engine.Audio;

namespace Torvane.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;

    private static (Scene scene, AudioSource source, AudioMixer mixer) Setup(AudioClip clip)
    {
        var scene = new Scene();
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return (scene, source, new AudioMixer(Rate));
    }

    /// <summary>
    /// Left samples are at even indices and right ones at odd. The sums are kept in double so that
    /// thousands of small squares lose little precision. The buffer must hold at least one frame,
    /// or the division gives NaN.
    /// </summary>
    private static (float Left, float Right) Rms(float[] buf)
    {
        double l = 0, r = 0;
        for (int i = 0; i < buf.Length; i += 2) { l += buf[i] * buf[i]; r += buf[i + 1] * buf[i + 1]; }
        int n = buf.Length / 2;
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }

    [Fact]
    public void Tone_comes_out_at_the_source_volume_on_both_sides()
    {
        var (scene, source, mixer) = Setup(AudioClip.CreateTone("a", 441, 1f, amplitude: 0.5f));
        source.Volume = 0.5f;
        source.Play();
        var buf = new float[4410 * 2];
        mixer.Mix(scene.Audio, buf);
        var (l, r) = Rms(buf);
        // A sine of amplitude 0.5 at half volume: RMS 0.25 / sqrt 2 (a little less for the tone's 5 ms fade-in).
        Assert.InRange(l, 0.25f / MathF.Sqrt(2) * 0.97f, 0.25f / MathF.Sqrt(2));
        Assert.Equal(l, r, 4);
    }

    [Fact]
    public void Silence_when_stopped_paused_muted_or_the_scene_audio_is_paused()
    {
        var (scene, source, mixer) = Setup(AudioClip.CreateTone("a", 441, 1f));
        var buf = new float[1024];
        // The steps share one source and run in this order, so state carries over. The last one
        // clears Mute first, which leaves the scene's pause as the reason for silence.
        foreach (var setup in new Action[]
        {
            () => { source.Play(); source.Stop(); },
            () => { source.Play(); source.Pause(); },
            () => { source.Play(); source.Mute = true; },
            () => { source.Mute = false; source.Play(); scene.Audio.Paused = true; },
        })
        {
            setup();
            mixer.Mix(scene.Audio, buf);
            Assert.All(buf, s => Assert.Equal(0f, s));
        }
    }

    [Fact]
    public void One_shot_ends_inside_the_buffer_and_a_loop_wraps()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 100).ToArray(), 1, Rate);
        var (scene, source, mixer) = Setup(clip);
        source.PlayOneShot(clip);
        var buf = new float[400];
        mixer.Mix(scene.Audio, buf);
        // The buffer holds 200 frames and the clip 100: frame 99 is its last sample and frame 150
        // lies past the end. With looping on, frame 150 is frame 50 of the second pass.
        Assert.Equal(0.5f, buf[2 * 99], 3);
        Assert.Equal(0f, buf[2 * 150]);

        source.Stop();
        source.Loop = true;
        source.Play();
        var loopBuf = new float[400];
        // A new mixer has no read position left from the one-shot above.
        new AudioMixer(Rate).Mix(scene.Audio, loopBuf);
        Assert.Equal(0.5f, loopBuf[2 * 150], 3);
    }

    [Fact]
    public void A_sound_played_on_a_finished_voice_starts_from_its_own_beginning()
    {
        // Sources reuse the voices of finished sounds; the mixer must not carry the old sound's read position over.
        var first = new AudioClip("first", Enumerable.Repeat(0.5f, 100).ToArray(), 1, Rate);
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 20000).Select(i => i / 40000f).ToArray(), 1, Rate);
        var (scene, source, mixer) = Setup(first);
        var loop = new GameLoop(scene);
        var buf = new float[400];
        source.PlayOneShot(first);
        mixer.Mix(scene.Audio, buf);
        loop.Tick(0.1f); // the first sound ends in the engine's model
        Assert.False(source.IsPlaying);

        source.PlayOneShot(ramp);
        mixer.Mix(scene.Audio, buf);
        Assert.Equal(0f, buf[0], 4);
        // A position carried over from the first clip would show here: starting at frame 100 would
        // put 0.0025 in frame 0 instead of 0.
        Assert.Equal(150 / 40000f, buf[2 * 150], 4);
        Assert.Equal(1, mixer.TrackedVoices);
    }

    [Fact]
    public void Reverb_leaves_a_tail_after_the_sound_ends()
    {
        var clip = new AudioClip("click", Enumerable.Repeat(0.8f, 200).ToArray(), 1, Rate);
        var (scene, source, mixer) = Setup(clip);
        scene.CreateObject("Room").AddComponent<AudioReverbFilter>().ReverbPreset = AudioReverbPreset.Cave;
        source.PlayOneShot(clip);
        var buf = new float[8192 * 2];
        mixer.Mix(scene.Audio, buf);
        float tail = 0;
        // Starts at frame 2000, well past the click's 200 frames, and scans both channels, so a
        // signal found here comes from the reverb.
        for (int i = 2 * 2000; i < buf.Length; i++) tail = MathF.Max(tail, MathF.Abs(buf[i]));
        Assert.True(tail > 0.001f, $"reverb tail {tail}");
    }
}
