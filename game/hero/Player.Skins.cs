using Torvane.Engine.Rendering;

public partial class Player
{
    /// <summary>The body material's colour as the equipped skin sets it; the star power-up tints from and back to it.</summary>
    public Color OriginalColor = Color.White;

    /// <summary>Puts a body skin on: the body renderer draws its body material, the joint renderer its joint material.</summary>
    public void EquipBodySkin(SkinManager.BodySkin bodySkin)
    {
        ArgumentNullException.ThrowIfNull(bodySkin);
        var body = BodyRenderer;
        var joints = JointRenderer;
        if (body != null) body.SharedMaterials = [bodySkin.BodyMaterial];
        if (joints != null) joints.SharedMaterials = [bodySkin.JointMaterial];
        if (body != null) OriginalColor = body.SharedMaterial?.Color ?? Color.White;
    }

    /// <summary>
    /// Puts a wearable on the head: its template is created under the head body at the wearable's offset, rotation
    /// and scale. Returns the new object's transform, or null when there is no template or no head.
    /// </summary>
    public Transform? EquipWearable(SkinManager.Wearables wearable)
    {
        ArgumentNullException.ThrowIfNull(wearable);
        var head = HeadRb?.Transform;
        if (wearable.Template == null || head == null)
        {
            Log.Warning(wearable.Template == null ? "EquipWearable: the wearable has no template" : "EquipWearable: the hero has no head body");
            return null;
        }
        var obj = Scene.Instantiate(wearable.Template, head);
        var t = obj.Transform;
        t.LocalPosition = wearable.OffsetPosition;
        t.LocalRotation = Quat.Euler(wearable.OffsetRotation);
        t.LocalScale = wearable.LocalScale;
        return t;
    }
}
