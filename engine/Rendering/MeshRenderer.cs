namespace Torvane.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> at its object's transform with its first material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private bool _isStatic;

    /// <summary>The geometry drawn (null draws nothing).</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            if (IsActiveAndEnabled) Scene.Rendering.NotifyChanged(this);
        }
    }

    /// <summary>
    /// Marks level geometry that does not move: the renderer may merge it with its neighbours into one batch.
    /// A static renderer's transform and material may still change; the batch is rebuilt when they do.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            if (IsActiveAndEnabled) Scene.Rendering.Remove(this);
            _isStatic = value;
            if (IsActiveAndEnabled) Scene.Rendering.Add(this);
        }
    }

    /// <inheritdoc />
    public override Bounds Bounds => _mesh == null
        ? new Bounds(Transform.Position, default)
        : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
