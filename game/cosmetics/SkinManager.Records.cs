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

    /// <summary>One wearable: the object worn on the head and where it sits there.</summary>
    public sealed class Wearables
    {
        /// <summary>The wearable object (its name is the wearable's identity).</summary>
        public Template? Template;
        /// <summary>Local position under the head.</summary>
        public Vector3 OffsetPosition;
        /// <summary>Local rotation under the head, Euler angles in degrees.</summary>
        public Vector3 OffsetRotation;
        /// <summary>Local scale under the head.</summary>
        public Vector3 LocalScale = Vector3.One;
    }
}
