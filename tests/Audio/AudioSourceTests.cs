/*
 * Tests the engine's own model of playback, with no mixer: positions move when GameLoop ticks, and
 * the tests read them through IsPlaying, Time and the source's voices. Setup gives a scene, its
 * loop and one speaker, and Run advances them in fixed steps. Silent clips are enough, since their
 * length is what matters here. The last tests need no ticks: they check distance gain and pan, and
 * how a reverb filter attaches to the scene.
 */
using Torvane.Engine.Audio;

namespace Torvane.Tests.Audio;

public class AudioSourceTests
{
    private static (Scene scene, GameLoop loop, AudioSource source) Setup()
    {
        var scene = new Scene();
        var loop = new GameLoop(scene);
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        return (scene, loop, source);
    }

    /// <summary>
    /// Ticks in steps of 0.05 s, so 0.5 s is ten ticks. The small margin stops rounding in the
    /// running sum from adding one tick too many. A length of zero ticks nothing.
    /// </summary>
    private static void Run(GameLoop loop, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) loop.Tick(0.05f);
    }

    [Fact]
    public void One_shot_clip_plays_to_its_end_in_real_time_whatever_the_time_scale()
    {
        var (scene, loop, source) = Setup();
        source.Clip = AudioClip.CreateSilent("beep", 1f);
        scene.Time.TimeScale = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        Run(loop, 0.5f);
        Assert.Equal(0.5f, source.Time, 2);
        // Brings the total to 1.1 s, past the 1 s clip. Were the half time scale applied, the
        // position would be 0.55 s and the source still playing.
        Run(loop, 0.6f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_clip_wraps_and_pitch_speeds_it_up()
    {
        var (_, loop, source) = Setup();
        source.Clip = AudioClip.CreateSilent("loop", 1f);
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        Run(loop, 0.75f); // 1.5 s of clip
        Assert.True(source.IsPlaying);
        // Twice the speed for 0.75 s covers 1.5 s of clip; taking off one full pass of 1 s leaves
        // 0.5.
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Finished_voices_serve_any_source_of_the_scene_and_sounds_playing_together_never_share_one()
    {
        var (scene, loop, old) = Setup();
        var beep = AudioClip.CreateSilent("beep", 0.5f);
        var boom = AudioClip.CreateSilent("boom", 2f);
        var voices = new List<AudioVoice>();
        old.PlayOneShot(beep);
        old.GetVoices(voices);
        var voice = Assert.Single(voices);
        scene.Destroy(old.GameObject); // a level unloaded in mid-sound: its source is cut off
        // The tick comes between the destruction and the next sound, so the scene has run a step
        // without the old source before a voice is asked for.
        loop.Tick(0.05f);

        var fresh = scene.CreateObject("New speaker").AddComponent<AudioSource>();
        fresh.PlayOneShot(boom);
        Run(loop, 0.2f);
        // The 2 s boom is only 0.2 s in, so its voice is still busy and the beep must get a second
        // one.
        fresh.PlayOneShot(beep);
        voices.Clear();
        fresh.GetVoices(voices);
        Assert.Equal(2, voices.Count);
        Assert.Same(voice, voices[0]);
        Assert.Same(boom, voice.Clip);
        Assert.Equal(0.2f, voice.Time, 3); // started afresh, not where the beep was cut off
        Assert.NotSame(voices[0], voices[1]);
    }

    [Fact]
    public void Stop_pause_and_one_shots()
    {
        var (_, loop, source) = Setup();
        source.Clip = AudioClip.CreateSilent("music", 10f);
        source.Play();
        Run(loop, 1f);
        source.Pause();
        Run(loop, 1f);
        Assert.False(source.IsPlaying);
        source.UnPause();
        // The second spent paused does not count: the position is still where Pause left it. Stop,
        // by contrast, rewinds to 0.
        Assert.Equal(1f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A one-shot keeps the source playing until it ends, without touching the main clip.
        source.PlayOneShot(AudioClip.CreateSilent("hit", 0.2f), 0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal("music", source.Clip!.Name);
        Run(loop, 0.3f);
        Assert.False(source.IsPlaying);
        // A null clip is accepted and starts nothing.
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Scene_audio_pause_holds_every_position()
    {
        var (scene, loop, source) = Setup();
        source.Clip = AudioClip.CreateSilent("music", 10f);
        source.Play();
        Run(loop, 1f);
        scene.Audio.Paused = true;
        Run(loop, 1f);
        Assert.Equal(1f, source.Time, 2);
        // Unlike Pause on the source, the scene's pause leaves IsPlaying true, so code waiting for
        // a sound to end keeps waiting.
        Assert.True(source.IsPlaying);
        scene.Audio.Paused = false;
        Run(loop, 1f);
        Assert.Equal(2f, source.Time, 2);
    }

    [Fact]
    public void Device_reset_cuts_off_playing_sources_but_keeps_the_position_to_resume_from()
    {
        var (scene, loop, source) = Setup();
        source.Clip = AudioClip.CreateSilent("music", 10f);
        source.Loop = true;
        source.Play();
        Run(loop, 2f);
        int generation = scene.Audio.DeviceGeneration;
        scene.Audio.ResetDevice();
        Assert.False(source.IsPlaying);
        Assert.Equal(generation + 1, scene.Audio.DeviceGeneration);
        // A reset differs from Stop in keeping the position: Play then carries on from 2 s. The
        // generation count rises by one, which lets other code notice the reset.
        Assert.Equal(2f, source.Time, 2);
        source.Play();
        Assert.Equal(2f, source.Time, 2);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_does_not_play()
    {
        var (_, _, source) = Setup();
        source.Clip = AudioClip.CreateSilent("x", 1f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        // With the object active again, the component's own switch is tested by itself.
        source.GameObject.SetActive(true);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Positional_sound_fades_with_distance_and_pans_to_its_side()
    {
        var (scene, _, source) = Setup();
        var listener = scene.CreateObject("Ears").AddComponent<AudioListener>();
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.Transform.Position = new Vector3(10, 0, 0);
        var (gain, pan) = source.ComputeMix(listener);
        // At distance 10 with a minimum distance of 1 the gain is 1 / 10. The source lies along
        // positive X from the listener, which gives a pan of 1. With no spatial blend the position
        // is ignored: full gain, centred.
        Assert.Equal(0.1f, gain, 3);
        Assert.Equal(1f, pan, 3);
        source.SpatialBlend = 0f;
        Assert.Equal((1f, 0f), source.ComputeMix(listener));
    }

    [Fact]
    public void Reverb_preset_sets_its_parameters()
    {
        using var scene = new Scene();
        var f = scene.CreateObject("Reverb").AddComponent<AudioReverbFilter>();
        f.ReverbPreset = AudioReverbPreset.Off;
        Assert.False(f.IsAudible);
        f.ReverbPreset = AudioReverbPreset.Cave;
        Assert.True(f.IsAudible);
        // The scene's audio state must point to this very filter, without the test registering it.
        Assert.Same(f, scene.Audio.Reverb);
    }
}
