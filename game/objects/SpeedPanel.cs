using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// A speed panel: a body part that touches it plays the panel's sound and launches its body forward (world +z) with
/// a one-second no-break window. Every part raises its own entry, so a body is launched once per part that enters.
/// </summary>
public class SpeedPanel : Behaviour, ITriggerEnterHandler
{
    /// <summary>No-break window of a launch, seconds.</summary>
    public const float LaunchNoBreakTime = 1f;

    /// <summary>The launch impulse along world forward.</summary>
    public float speedValue = 100f;
    public AudioClip? SpeedClip;
    public AudioSource? AudioSource;

    public void OnTriggerEnter(Collider other)
    {
        if (!HazardTargets.IsBodyPart(other)) return;
        if (SpeedClip != null) AudioSource?.PlayOneShot(SpeedClip);
        var body = HazardTargets.BodyOf(other);
        if (body == null) return;
        body.Launch(new Vector3(0f, 0f, speedValue), LaunchNoBreakTime);
        HazardTargets.RecordOnHero(other, nameof(SpeedPanel));
    }
}
