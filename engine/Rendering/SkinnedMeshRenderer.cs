using System.Numerics;
using Torvane.Engine.Physics;

namespace Torvane.Engine.Rendering;

/// <summary>One rigid piece of a body renderer: a mesh that follows a bone.</summary>
public sealed class BonePiece
{
    /// <summary>The bone whose transform carries the piece.</summary>
    public Transform? Bone;

    /// <summary>The piece's geometry.</summary>
    public Mesh? Mesh;

    /// <summary>Placement of the mesh in the bone's space (row-vector matrix).</summary>
    public Matrix4x4 Offset = Matrix4x4.Identity;

    /// <summary>Which of the renderer's material slots the piece uses.</summary>
    public int MaterialIndex;
}

/// <summary>Where a body renderer's pieces come from when none were added by hand.</summary>
public enum BodyPieceSource
{
    /// <summary>Only the pieces added to <see cref="SkinnedMeshRenderer.Pieces"/>.</summary>
    None,
    /// <summary>One piece per solid collider of the body: capsules, boxes and spheres shaped like the collider.</summary>
    Colliders,
    /// <summary>A ball at every jointed part of the body (the joints between limbs).</summary>
    Joints,
}

/// <summary>
/// A body drawn as rigid pieces that follow a list of bones (the ragdoll's limbs). It offers the bone list and root
/// bone of a skinned renderer, so bones can be rebound by name; each piece is drawn with its slot's material.
/// Without hand-made pieces, the pieces are made once from the body's colliders or joints (<see cref="AutoPieces"/>),
/// found below <see cref="RootBone"/> (or below this object's parent), so a ragdoll is visible and its broken-off
/// limbs fly away with their bodies.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<BonePiece> _autoPieces = new();
    private bool _autoBuilt;

    /// <summary>Where pieces come from while <see cref="Pieces"/> is empty.</summary>
    public BodyPieceSource AutoPieces { get; set; } = BodyPieceSource.Colliders;

    /// <summary>The pieces that are drawn: the hand-made ones, else the ones made from the body.</summary>
    public IReadOnlyList<BonePiece> DrawnPieces
    {
        get
        {
            if (Pieces.Count > 0 || AutoPieces == BodyPieceSource.None) return Pieces;
            if (!_autoBuilt) BuildAutoPieces();
            return _autoPieces;
        }
    }

    /// <summary>Makes the automatic pieces again on next use (after the body's parts changed).</summary>
    public void RebuildAutoPieces() => _autoBuilt = false;

    private void BuildAutoPieces()
    {
        _autoBuilt = true;
        _autoPieces.Clear();
        if (GameObjectOrNull == null) return;
        var root = RootBone ?? Transform.Parent ?? Transform;
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || c.GetComponent<Renderer>() != null) continue;
            var bone = c.Transform;
            if (AutoPieces == BodyPieceSource.Colliders)
            {
                switch (c)
                {
                    case CapsuleCollider cap:
                        float r = cap.Radius, h = Math.Max(cap.Height, 2 * r);
                        var turn = cap.Direction switch
                        {
                            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2),
                            2 => Matrix4x4.CreateRotationX(MathF.PI / 2),
                            _ => Matrix4x4.Identity,
                        };
                        _autoPieces.Add(new BonePiece { Bone = bone, Mesh = Mesh.Primitive(PrimitiveType.Capsule), Offset = Matrix4x4.CreateScale(2 * r, h / 2, 2 * r) * turn * Matrix4x4.CreateTranslation(cap.Center) });
                        break;
                    case BoxCollider box:
                        _autoPieces.Add(new BonePiece { Bone = bone, Mesh = Mesh.Primitive(PrimitiveType.Cube), Offset = Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) });
                        break;
                    case SphereCollider sphere:
                        _autoPieces.Add(new BonePiece { Bone = bone, Mesh = Mesh.Primitive(PrimitiveType.Sphere), Offset = Matrix4x4.CreateScale(2 * sphere.Radius) * Matrix4x4.CreateTranslation(sphere.Center) });
                        break;
                }
            }
            else if (c.GetComponent<Joint>() != null)
            {
                float size = c is CapsuleCollider cc ? cc.Radius * 2.3f : 0.15f;
                _autoPieces.Add(new BonePiece { Bone = bone, Mesh = Mesh.Primitive(PrimitiveType.Sphere), Offset = Matrix4x4.CreateScale(size) });
            }
            if (!Bones.Contains(bone)) Bones.Add(bone);
        }
    }

    /// <summary>The bones, in the order pieces and rebinding refer to them.</summary>
    public List<Transform> Bones { get; } = new();

    /// <summary>The body's root bone.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>The drawn pieces.</summary>
    public List<BonePiece> Pieces { get; } = new();

    /// <summary>Adds a piece on a bone and returns it.</summary>
    public BonePiece AddPiece(Transform bone, Mesh mesh, Matrix4x4 offset, int materialIndex = 0)
    {
        var p = new BonePiece { Bone = bone, Mesh = mesh, Offset = offset, MaterialIndex = materialIndex };
        Pieces.Add(p);
        if (!Bones.Contains(bone)) Bones.Add(bone);
        return p;
    }

    /// <summary>The world matrix of a piece (its offset then its bone's transform).</summary>
    public static Matrix4x4 PieceMatrix(BonePiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        return piece.Bone == null ? piece.Offset : piece.Offset * piece.Bone.LocalToWorldMatrix;
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            bool any = false;
            var b = new Bounds(Transform.Position, default);
            foreach (var p in DrawnPieces)
            {
                if (p.Mesh == null || p.Bone == null || p.Bone.GameObject.IsDestroyed) continue;
                var pb = p.Mesh.Bounds.Transformed(PieceMatrix(p));
                if (!any) { b = pb; any = true; }
                else b.Encapsulate(pb);
            }
            return b;
        }
    }
}
