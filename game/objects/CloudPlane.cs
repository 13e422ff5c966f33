using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// A bounce cloud: a body part that touches it throws its body upwards with a short no-break window, with the
/// cloud's sound on the body's crash source and the body's bounce effect (once per entering part); a breakable
/// prop that lands on it only plays the sound.
/// </summary>
public class CloudPlane : Behaviour, ITriggerEnterHandler
{
    public AudioClip? CloudClip;
    public AudioSource? CloudAudioSource;
    /// <summary>The upward launch impulse.</summary>
    public float BounceStrength = 100f;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        if (HazardTargets.IsBodyPart(other))
        {
            var body = HazardTargets.BodyOf(other);
            if (body == null) return;
            if (CloudClip != null) body.CrashAudioSource?.PlayOneShot(CloudClip);
            body.Launch(new Vector3(0f, BounceStrength, 0f), BreakableBot.NOBREAK_TIME);
            body.HandleBounce();
            HazardTargets.RecordOnHero(other, nameof(CloudPlane));
        }
        else if (other.GameObject.CompareTag(HazardTargets.BreakableTag) && CloudClip != null)
        {
            CloudAudioSource?.PlayOneShot(CloudClip);
        }
    }
}
