using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>The built-in shapes, sized like the usual engine primitives.</summary>
public enum PrimitiveType
{
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    Capsule,
    /// <summary>A cylinder of diameter 1 and height 2 along Y.</summary>
    Cylinder,
    /// <summary>A 10 × 10 plane on XZ facing +Y.</summary>
    Plane,
    /// <summary>A 1 × 1 quad on XY facing −Z (towards a camera looking along +Z).</summary>
    Quad,
}

/// <summary>
/// Triangle geometry in the object's local space: positions, normals, optional texture coordinates and vertex colours,
/// and triangle indices. Front faces wind clockwise when seen from outside, so that
/// cross(b − a, c − a) points along the outward normal in this left-handed world.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh>[] BuiltIn =
    [
        new(() => PrimitiveMeshes.Cube()),
        new(() => PrimitiveMeshes.Sphere(24, 16)),
        new(() => PrimitiveMeshes.Capsule(24, 8)),
        new(() => PrimitiveMeshes.Cylinder(24)),
        new(() => PrimitiveMeshes.Plane()),
        new(() => PrimitiveMeshes.Quad()),
    ];

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); }
    }

    /// <summary>Vertex normals (same length as <see cref="Vertices"/>).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    /// <summary>Optional texture coordinates (same length as <see cref="Vertices"/>).</summary>
    public Vector2[]? UV { get; set; }

    /// <summary>Optional vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Triangle indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; Version++; }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the geometry changes, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>True for the shared built-in primitives, which must not be modified.</summary>
    public bool IsBuiltIn { get; private init; }

    /// <summary>The shared built-in mesh of a primitive shape (do not modify it; create a copy with <see cref="Create"/>).</summary>
    public static Mesh Primitive(PrimitiveType type) => BuiltIn[(int)type].Value;

    /// <summary>A fresh, modifiable mesh of a primitive shape.</summary>
    public static Mesh Create(PrimitiveType type) => Combine(type.ToString(), [(Primitive(type), Matrix4x4.Identity)]);

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices and marks the mesh changed.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            for (int i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Computes smooth vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Normals = n;
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkModified() => RecalculateBounds();

    /// <summary>
    /// One mesh made of several meshes, each placed by a local matrix (row-vector convention, as
    /// <see cref="Transform.LocalToWorldMatrix"/>). Vertex colours are kept when every part has them.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vCount = 0, iCount = 0;
        bool allColors = parts.Count > 0, allUv = parts.Count > 0;
        foreach (var (m, _) in parts)
        {
            vCount += m.VertexCount;
            iCount += m.Triangles.Length;
            allColors &= m.Colors != null;
            allUv &= m.UV != null;
        }
        var v = new Vector3[vCount];
        var n = new Vector3[vCount];
        var idx = new int[iCount];
        var col = allColors ? new Color[vCount] : null;
        var uv = allUv ? new Vector2[vCount] : null;
        int vo = 0, io = 0;
        foreach (var (m, t) in parts)
        {
            var normalMatrix = NormalMatrix(t);
            bool mirrored = t.GetDeterminant() < 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.Vertices[i], t);
                var nn = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                float len = nn.Length();
                n[vo + i] = len > 1e-12f ? nn / len : Vector3.UnitY;
                if (col != null) col[vo + i] = m.Colors![i];
                if (uv != null) uv[vo + i] = m.UV![i];
            }
            for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
            {
                // A mirroring transform turns the winding inside out; swap two corners to keep front faces in front.
                idx[io + i] = m.Triangles[i] + vo;
                idx[io + i + 1] = m.Triangles[mirrored ? i + 2 : i + 1] + vo;
                idx[io + i + 2] = m.Triangles[mirrored ? i + 1 : i + 2] + vo;
            }
            vo += m.VertexCount;
            io += m.Triangles.Length;
        }
        var mesh = new Mesh(name) { _normals = n, _triangles = idx, Colors = col, UV = uv };
        mesh.Vertices = v;
        return mesh;
    }

    /// <summary>The matrix that carries normals under a transform (inverse transpose of its 3 × 3 part).</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var r = m;
        r.M41 = r.M42 = r.M43 = 0;
        if (!Matrix4x4.Invert(r, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }

    internal static Mesh FromArrays(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] idx) =>
        new(name) { _vertices = v, _normals = n, UV = uv, _triangles = idx, IsBuiltIn = true, Bounds = ComputeBounds(v) };

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {Triangles.Length / 3} triangles)";
}
