using Torvane.Engine.Rendering;

/// <summary>
/// A see-through copy of a hero's body in another scene: the same pieces on copies of its bones, drawn in one pale
/// translucent material. It has no colliders, bodies or sounds, so nothing in its scene can touch it; each
/// <see cref="Sync"/> puts every bone copy where its hero's bone is, so it takes the hero's ragdoll pose.
/// </summary>
public sealed class GhostFigure : Component
{
    private readonly List<(Transform Source, Transform Copy)> _bones = new();
    private readonly Dictionary<Transform, Transform> _copies = new();

    /// <summary>The one material the copy is drawn in.</summary>
    public Material? GhostMaterial { get; private set; }

    /// <summary>Copies the pieces of <paramref name="bodies"/> (a hero's body renderers) in <paramref name="tint"/>.</summary>
    public void Build(IEnumerable<SkinnedMeshRenderer> bodies, Color tint)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        GhostMaterial = new Material("Ghost") { Color = tint, Blend = BlendMode.Transparent };
        GhostMaterial.EnableKeyword(Material.EmissionKeyword);
        GhostMaterial.EmissionColor = new Color(tint.R * 0.35f, tint.G * 0.35f, tint.B * 0.35f, 1f);
        foreach (var body in bodies)
        {
            var copy = Scene.CreateObject(body.GameObject.Name, Transform).AddComponent<SkinnedMeshRenderer>();
            copy.AutoPieces = BodyPieceSource.None;
            copy.SharedMaterial = GhostMaterial;
            foreach (var piece in body.DrawnPieces)
            {
                if (piece.Bone == null || piece.Mesh == null) continue;
                copy.AddPiece(CopyOf(piece.Bone), piece.Mesh, piece.Offset);
            }
        }
        Sync();
    }

    private Transform CopyOf(Transform bone)
    {
        if (_copies.TryGetValue(bone, out var known)) return known;
        var copy = Scene.CreateObject(bone.GameObject.Name, Transform).Transform;
        _copies[bone] = copy;
        _bones.Add((bone, copy));
        return copy;
    }

    /// <summary>Bones copied.</summary>
    public int BoneCount => _bones.Count;

    /// <summary>Puts every bone copy where its bone is (a bone gone or switched off shrinks its copy to nothing).</summary>
    public void Sync()
    {
        foreach (var (source, copy) in _bones)
        {
            if (source.GameObject.IsDestroyed || !source.GameObject.ActiveInHierarchy)
            {
                copy.LocalScale = Vector3.Zero;
                continue;
            }
            copy.Position = source.Position;
            copy.Rotation = source.Rotation;
            copy.LocalScale = source.LossyScale;
        }
    }
}
