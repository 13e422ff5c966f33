using Torvane.Engine.Physics;

/// <summary>
/// A fireball shot by a <see cref="FireballSpawner"/>: a body part it touches adds a burst of burn to its body and
/// sets it burning; a part leaving it stops the body's burning (even while other parts are still inside).
/// </summary>
public class Fireball : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Burn progress added by a touch.</summary>
    public const float TouchBurn = 0.35f;

    public void OnTriggerEnter(Collider other)
    {
        if (!HazardTargets.IsBodyPart(other)) return;
        var burn = HazardTargets.BurnOf(other);
        if (burn != null)
        {
            burn.AddBurn(TouchBurn);
            burn.isBurning = true;
        }
        HazardTargets.RecordOnHero(other, nameof(Fireball));
    }

    public void OnTriggerExit(Collider other)
    {
        if (!HazardTargets.IsBodyPart(other)) return;
        var burn = HazardTargets.BurnOf(other);
        if (burn != null) burn.isBurning = false;
    }
}
