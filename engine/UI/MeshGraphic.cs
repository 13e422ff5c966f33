using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>One corner of a UI mesh: position in the graphic's local space, texture coordinate (0..1, v up) and colour.</summary>
public struct UIVertex
{
    /// <summary>Position relative to the pivot, canvas units.</summary>
    public Vector2 Position;
    /// <summary>Texture coordinate, lower-left origin.</summary>
    public Vector2 Uv;
    /// <summary>Vertex colour (multiplied by the graphic's colour).</summary>
    public Color Color;

    /// <summary>Creates a vertex.</summary>
    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>Vertices and triangles a <see cref="MeshGraphic"/> builds.</summary>
public sealed class UIMesh
{
    /// <summary>The corners.</summary>
    public List<UIVertex> Vertices { get; } = new();

    /// <summary>Three vertex indices per triangle.</summary>
    public List<int> Indices { get; } = new();

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Vertices.Add(new UIVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

/// <summary>
/// A graphic that builds its own mesh (a self-drawing text for developer screens, a custom shape). The mesh is
/// rebuilt when <see cref="SetVerticesDirty"/> was called or the rectangle changed, the next time it is asked for.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private readonly UIMesh _mesh = new();
    private bool _dirty = true;
    private Rect _builtFor;

    /// <summary>The texture sampled: a rendering <c>RenderTexture</c>, a <see cref="Sprite"/> (content picture), or null for plain colour.</summary>
    public object? MainTexture { get; set; }

    /// <summary>Asks for the mesh to be rebuilt.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The mesh for a rectangle (rebuilt when needed).</summary>
    public UIMesh GetMesh(Rect rect)
    {
        if (_dirty || rect != _builtFor)
        {
            _mesh.Clear();
            PopulateMesh(_mesh, rect);
            _builtFor = rect;
            _dirty = false;
        }
        return _mesh;
    }

    /// <summary>Fills the (cleared) mesh for the graphic's rectangle (relative to its pivot).</summary>
    protected abstract void PopulateMesh(UIMesh mesh, Rect rect);
}
