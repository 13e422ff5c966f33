using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// The pieces of one hook and its rope, set in the gun template: the pull body joined to the hand, the flying hook
/// head, the rope, sounds and effects. The owner's controller moves and drives them.
/// </summary>
public class GrapplingHook
{
    public Rope? Rope;
    public Rigidbody? PullRb;
    public MeshRenderer? Renderer;
    public RopeMesh? RopeMesh;
    public Transform? NextTarget;
    public Transform? HookStart;
    public Transform? HookEnd;
    public AudioSource? AudioSource;
    public AudioSource? LoopAudioSource;
    public GameObject? PropelEffect;
    public Template? HookPointTemplate;
    public Template? RopeEffectTemplate;
    public Template? RocketTemplate;
    public Transform? GrabRoot;
    public bool isShooting;
    public AudioClip? HookThrowClip;
    public AudioClip? HookClutchClip;
    public AudioClip? HookRetractClip;
    public AudioClip? JetPropelClip;

    /// <summary>Random pitch source for one-shot sounds; the gun hands it the scene's random generator.</summary>
    internal GameRandom? Random;

    /// <summary>Plays a one-shot sound at a slightly random pitch (0.95 to 1.05).</summary>
    public void PlaySFX(AudioClip? clip)
    {
        if (clip == null || AudioSource == null) return;
        AudioSource.Pitch = Random != null ? Random.Range(0.95f, 1.05f) : 1f;
        AudioSource.PlayOneShot(clip);
    }

    /// <summary>Starts (unless already playing) or stops the looping jet sound.</summary>
    public void ToggleLoopSFX(bool isOn)
    {
        if (LoopAudioSource == null) return;
        if (!isOn)
        {
            LoopAudioSource.Stop();
            return;
        }
        if (LoopAudioSource.IsPlaying) return;
        LoopAudioSource.Clip = JetPropelClip;
        LoopAudioSource.Loop = true;
        LoopAudioSource.Play();
    }
}
