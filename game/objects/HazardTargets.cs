using Torvane.Engine.Physics;

/// <summary>
/// How hazards and zones recognise what entered them: a body part carries the tag "Player" (the hero) or "Enemy" (an
/// AI bot); the body, its burn component and the hero are found on the part's object or one of its parents.
/// </summary>
public static class HazardTargets
{
    public const string HeroTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string BreakableTag = "Breakable";

    /// <summary>Whether the collider is a part of the hero or of an AI bot.</summary>
    public static bool IsBodyPart(Collider? other) =>
        other != null && (other.GameObject.CompareTag(HeroTag) || other.GameObject.CompareTag(EnemyTag));

    /// <summary>The burn component of the body the collider belongs to, if it has one.</summary>
    public static BurnDamage? BurnOf(Collider other) => other.GameObject.GetComponentInParent<BurnDamage>(true);

    /// <summary>The ragdoll body the collider belongs to, if any.</summary>
    public static BreakableBot? BodyOf(Collider other) => other.GameObject.GetComponentInParent<BreakableBot>(true);

    /// <summary>Counts one action of a hazard on the hero (nothing for an AI bot's part).</summary>
    public static void RecordOnHero(Collider other, string hazard)
    {
        if (!other.GameObject.CompareTag(HeroTag)) return;
        var hero = other.GameObject.GetComponentInParent<Player>(true);
        if (hero != null) LevelObjectRecord.Of(hero).CountHazard(hazard);
    }
}
