using Torvane.Engine.Audio;

/// <summary>
/// Rarity classes of wearables, the roll that picks a capsule's rarity, and the reveal effect and sound of each class.
/// </summary>
public class RarityManager : Component
{
    public enum Rarity
    {
        Normal = 0,
        Rare = 1,
        Epic = 2,
        Hero = 3,
    }

    /// <summary>The reveal effect and sound of one rarity class.</summary>
    public sealed class RarityEffect
    {
        public Rarity RarityClass;
        public Template? EffectTemplate;
        public AudioClip? EffectAudio;
    }

    // Chances of Normal, Rare, Epic, Hero in that order. Epic and Hero come only as a capsule's fixed content.
    private static readonly float[] _chances = [0.7f, 0.3f, 0f, 0f];

    public List<RarityEffect> RarityEffects = new();
    public AudioSource? AudioSource;

    /// <summary>The chance of each class, in class order.</summary>
    public static IReadOnlyList<float> Chances => _chances;

    /// <summary>Rolls a rarity with a uniform draw in [0, 1]: Normal 70 %, Rare 30 %.</summary>
    public static Rarity Roll(float u)
    {
        float sum = 0f;
        for (int i = 0; i < _chances.Length; i++)
        {
            sum += _chances[i];
            if (sum >= u) return i is (int)Rarity.Epic or (int)Rarity.Hero ? Rarity.Normal : (Rarity)i;
        }
        return Rarity.Normal;
    }

    /// <summary>Rolls a rarity with the scene's seeded generator.</summary>
    public Rarity Roll() => Roll(Random.Value);

    /// <summary>Reads a rarity's name ("Normal", "Rare", "Epic", "Hero"); unknown names are Normal.</summary>
    public static Rarity Parse(string? name) => Enum.TryParse<Rarity>(name, ignoreCase: true, out var r) && Enum.IsDefined(r) ? r : Rarity.Normal;

    /// <summary>Plays the reveal effect and sound of a class at a place; returns the effect object, if any.</summary>
    public GameObject? PlayEffect(Rarity rarity, Transform parent)
    {
        var effect = RarityEffects.Find(e => e.RarityClass == rarity);
        if (effect == null) return null;
        if (effect.EffectAudio != null) AudioSource?.PlayOneShot(effect.EffectAudio);
        return effect.EffectTemplate != null ? Scene.Instantiate(effect.EffectTemplate, parent) : null;
    }
}
