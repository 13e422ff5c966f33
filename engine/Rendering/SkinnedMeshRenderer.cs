using System.Numerics;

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

/// <summary>
/// A body drawn as rigid pieces that follow a list of bones (the ragdoll's limbs). It offers the bone list and root
/// bone of a skinned renderer, so bones can be rebound by name; each piece is drawn with its slot's material.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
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
            foreach (var p in Pieces)
            {
                if (p.Mesh == null || p.Bone == null) continue;
                var pb = p.Mesh.Bounds.Transformed(PieceMatrix(p));
                if (!any) { b = pb; any = true; }
                else b.Encapsulate(pb);
            }
            return b;
        }
    }
}
