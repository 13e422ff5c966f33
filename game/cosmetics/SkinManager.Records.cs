using Torvane.Engine.Rendering;

public partial class SkinManager
{
    /// <summary>One body skin: the materials of the ragdoll's body and of its joints. Its name is the body material's.</summary>
    public sealed class BodySkin
    {
        public Material? BodyMaterial;
        public Material? JointMaterial;

        /// <summary>The skin's identity, as the player's record stores it.</summary>
        public string Name => BodyMaterial?.Name ?? string.Empty;
    }

    /// <summary>One wearable: the object worn on the head, its rarity, and where it sits there.</summary>
    public sealed class Wearables
    {
        /// <summary>The wearable object (its name is the wearable's identity).</summary>
        public Template? Template;
        /// <summary>Rarity class used by the capsule roll.</summary>
        public RarityManager.Rarity Rarity;
        /// <summary>Local position under the head.</summary>
        public Vector3 OffsetPosition;
        /// <summary>Local rotation under the head, Euler angles in degrees.</summary>
        public Vector3 OffsetRotation;
        /// <summary>Local scale under the head.</summary>
        public Vector3 LocalScale = Vector3.One;

        /// <summary>The wearable's identity, as the player's record stores it.</summary>
        public string Name => Template?.Name ?? string.Empty;
    }

    /// <summary>A list of body skins kept in one content file.</summary>
    public sealed class BodySkinCatalogue
    {
        public List<BodySkin> Contents = new();
    }

    /// <summary>What the reward screen handed out or advanced at its last opening.</summary>
    public readonly record struct RewardOutcome(string Kind, string Name, float Progress, bool Earned)
    {
        public const string GunKind = "gun";
        public const string BodySkinKind = "body_skin";
    }
}

/// <summary>A list of wearables kept in one content file.</summary>
public sealed class WearablePool
{
    public List<SkinManager.Wearables> Contents = new();
}
