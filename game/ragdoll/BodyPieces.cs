using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// Dresses a ragdoll's body renderer with one rigid piece per collider (capsules, boxes and spheres drawn as the
/// built-in meshes of the same size) and its joint renderer with a ball at every joint, so the body drawn is the
/// body simulated. Renderers that already carry pieces are left as they are.
/// </summary>
public static class BodyPieces
{
    /// <summary>Joint balls are this much wider than the limb they sit on.</summary>
    public const float JointBallScale = 1.15f;

    public static void Build(BreakableBot bot)
    {
        if (bot.RootBone == null) return;
        var colliders = new List<Collider>();
        bot.RootBone.GameObject.GetComponentsInChildren(colliders, includeInactive: false);

        if (bot.BodyRenderer != null && bot.BodyRenderer.Pieces.Count == 0)
        {
            foreach (var c in colliders)
            {
                if (c.IsTrigger || c.GetComponent<Rigidbody>() == null) continue;
                var (mesh, offset) = Shape(c);
                if (mesh != null) bot.BodyRenderer.AddPiece(c.Transform, mesh, offset);
            }
        }

        if (bot.JointRenderer != null && bot.JointRenderer.Pieces.Count == 0)
        {
            var sphere = Mesh.Primitive(PrimitiveType.Sphere);
            bot.ForAllBodyParts(part =>
            {
                if (part.Joint == null) return;
                var col = part.Joint.GameObject.GetComponent<Collider>();
                float radius = col switch
                {
                    CapsuleCollider cap => cap.Radius,
                    SphereCollider s => s.Radius * 0.6f,
                    BoxCollider b => MathF.Min(b.Size.X, b.Size.Z) * 0.3f,
                    _ => 0.05f,
                };
                float d = 2f * radius * JointBallScale;
                bot.JointRenderer.AddPiece(part.Joint.Transform, sphere, Matrix4x4.CreateScale(d));
            });
        }
    }

    private static (Mesh? mesh, Matrix4x4 offset) Shape(Collider c)
    {
        switch (c)
        {
            case CapsuleCollider cap:
            {
                // The built-in capsule is 1 wide and 2 tall along Y.
                var scale = Matrix4x4.CreateScale(2f * cap.Radius, cap.Height / 2f, 2f * cap.Radius);
                var turn = cap.Direction switch
                {
                    0 => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
                    2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
                    _ => Matrix4x4.Identity,
                };
                return (Mesh.Primitive(PrimitiveType.Capsule), scale * turn * Matrix4x4.CreateTranslation(cap.Center));
            }
            case BoxCollider box:
                return (Mesh.Primitive(PrimitiveType.Cube), Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center));
            case SphereCollider s:
                return (Mesh.Primitive(PrimitiveType.Sphere), Matrix4x4.CreateScale(2f * s.Radius) * Matrix4x4.CreateTranslation(s.Center));
            default:
                return (null, Matrix4x4.Identity);
        }
    }
}
