using Torvane.Engine.Audio;

namespace Torvane.Tests.Game.Hero;

/// <summary>Counts the one-shot sounds a source is playing (test clips are long, so none has ended).</summary>
public static class AudioProbe
{
    private static readonly List<AudioVoice> Voices = new();

    public static int OneShots(this AudioSource source)
    {
        lock (Voices)
        {
            Voices.Clear();
            source.GetVoices(Voices);
            return Voices.Count(v => v.IsOneShot);
        }
    }

    public static int OneShots(this AudioSource source, AudioClip clip)
    {
        lock (Voices)
        {
            Voices.Clear();
            source.GetVoices(Voices);
            return Voices.Count(v => v.IsOneShot && v.Clip == clip);
        }
    }

    public static AudioClip Clip(string name) => AudioClip.CreateSilent(name, 30f, 8000);
}
