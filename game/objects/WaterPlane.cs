using Torvane.Engine.Physics;

/// <summary>
/// Water: a hero body part that falls in splashes and is braked hard until it leaves. AI bots swim through unbraked.
/// </summary>
public class WaterPlane : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Drag of a hero body part inside the water, per second.</summary>
    public const float InsideDrag = 10f;

    public Template? Splash;

    private EffectPool? _splashes;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(HazardTargets.HeroTag)) return;
        LavaPlane.SplashAt(Scene, ref _splashes, Splash, Transform, other.Transform.Position);
        var rb = other.GetComponent<Rigidbody>();
        if (rb != null) rb.Drag = InsideDrag;
        HazardTargets.RecordOnHero(other, nameof(WaterPlane));
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(HazardTargets.HeroTag)) return;
        var rb = other.GetComponent<Rigidbody>();
        if (rb != null) rb.Drag = 0f;
    }
}
