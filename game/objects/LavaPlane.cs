using Torvane.Engine.Physics;

/// <summary>
/// A pool of lava: a body part that falls in splashes, is braked hard and sets its body burning; leaving it puts
/// the part's drag back and stops the burning of the whole body. Lava does not kill by itself: the burn does, over time.
/// </summary>
public class LavaPlane : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Drag of a body part inside the lava, per second.</summary>
    public const float InsideDrag = 10f;

    public Template? Splash;

    private EffectPool? _splashes;

    /// <summary>Makes a splash at a point under a hazard: a pooled copy when the template ends by itself.</summary>
    internal static void SplashAt(Scene scene, ref EffectPool? pool, Template? splash, Transform parent, Vector3 at)
    {
        if (splash == null) return;
        pool ??= new EffectPool(scene);
        pool.Spawn(splash, parent, at, Quaternion.Identity);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!HazardTargets.IsBodyPart(other)) return;
        SplashAt(Scene, ref _splashes, Splash, Transform, other.Transform.Position);
        var rb = other.GetComponent<Rigidbody>();
        if (rb != null) rb.Drag = InsideDrag;
        var burn = HazardTargets.BurnOf(other);
        if (burn != null) burn.isBurning = true;
        HazardTargets.RecordOnHero(other, nameof(LavaPlane));
    }

    public void OnTriggerExit(Collider other)
    {
        if (!HazardTargets.IsBodyPart(other)) return;
        var rb = other.GetComponent<Rigidbody>();
        if (rb != null) rb.Drag = 0f;
        var burn = HazardTargets.BurnOf(other);
        if (burn != null) burn.isBurning = false;
    }
}
