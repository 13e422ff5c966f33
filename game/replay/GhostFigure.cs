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
    private readonly List<(RopeMesh Source, LineRenderer Copy)> _ropes = new();

    /// <summary>The one material the copy is drawn in.</summary>
    public Material? GhostMaterial { get; private set; }

    /// <summary>
    /// Copies the pieces of <paramref name="bodies"/> (a hero's body renderers) and the hero's <paramref name="ropes"/>
    /// (drawn as thin lines while their hook is out) in <paramref name="tint"/>.
    /// </summary>
    public void Build(IEnumerable<SkinnedMeshRenderer> bodies, IEnumerable<RopeMesh> ropes, Color tint)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        ArgumentNullException.ThrowIfNull(ropes);
        GhostMaterial = new Material("Ghost") { Color = tint, Blend = BlendMode.Transparent };
        GhostMaterial.EnableKeyword(Material.EmissionKeyword);
        GhostMaterial.EmissionColor = new Color(tint.R * 0.75f, tint.G * 0.75f, tint.B * 0.75f, 1f);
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
        foreach (var rope in ropes)
        {
            var line = Scene.CreateObject("Rope", Transform).AddComponent<LineRenderer>();
            line.SharedMaterial = GhostMaterial;
            line.StartWidth = line.EndWidth = rope.Radius * 1.5f;
            line.StartColor = line.EndColor = tint;
            _ropes.Add((rope, line));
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
        foreach (var (source, line) in _ropes)
        {
            var rope = source.Rope;
            var points = rope != null ? rope.Points : default;
            bool shown = !source.GameObject.IsDestroyed && source.IsActiveAndEnabled && !source.ForceRenderingOff && points.Length >= 2;
            line.ForceRenderingOff = !shown;
            if (shown) line.SetPositions(points);
        }
    }
}
