/*
 * Generates vertex and index data for the built-in shapes: cube, sphere, capsule, cylinder, plane
 * and quad. Each shape method fills a fresh Builder with vertices, joins them into triangles by
 * index, and ends with Build, which hands the arrays to Mesh.FromArrays. Vertices have to be added
 * before the triangles that use them, because Tri reads their positions and normals to choose the
 * winding. The band, tube and disc helpers append to the caller's Builder and offset their indices
 * by its vertex count, so one mesh can combine several.
 */
using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>Builds the built-in primitive meshes with normals and clockwise front faces.</summary>
internal static class PrimitiveMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, ordering its corners so that its face points along the corners' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Drops triangles with almost no area. Sphere poles need this: a whole row of vertices
            // meets at one point there, so one half of each quad collapses.
            if (face.LengthSquared() < 1e-14f) return;
            var outward = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, in either direction, because the quad is split along
        /// the a–c diagonal.
        /// </summary>
        public void QuadFace(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name) => Mesh.FromArrays(name, V.ToArray(), N.ToArray(), UV.ToArray(), I.ToArray());
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero. For n = +X, u is +Y
            // and w is +Z, so i0 lands at (0.5, -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - w * 0.5f, n, new(0, 0));
            int i1 = b.Add(c + u * 0.5f - w * 0.5f, n, new(1, 0));
            int i2 = b.Add(c + u * 0.5f + w * 0.5f, n, new(1, 1));
            int i3 = b.Add(c - u * 0.5f + w * 0.5f, n, new(0, 1));
            b.QuadFace(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(int slices, int stacks)
    {
        var b = new Builder();
        AddSphereBand(b, 0.5f, Vector3.Zero, 0, MathF.PI, slices, stacks);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(int slices, int capStacks)
    {
        var b = new Builder();
        const float r = 0.5f;
        // The caps are centred on the tube's ends, so the capsule spans y from -1 to 1.
        AddSphereBand(b, r, new Vector3(0, 0.5f, 0), 0, MathF.PI / 2, slices, capStacks);
        AddTube(b, r, -0.5f, 0.5f, slices);
        AddSphereBand(b, r, new Vector3(0, -0.5f, 0), MathF.PI / 2, MathF.PI, slices, capStacks);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        AddTube(b, 0.5f, -1f, 1f, slices);
        // The discs add their own rim vertices instead of reusing the tube's, since the normals
        // there point up or down, not sideways.
        AddDisc(b, 0.5f, 1f, Vector3.UnitY, slices);
        AddDisc(b, 0.5f, -1f, -Vector3.UnitY, slices);
        return b.Build("Cylinder");
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        const int cells = 4;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float fx = x / (float)cells, fz = z / (float)cells;
                b.Add(new Vector3(5 - 10 * fx, 0, 5 - 10 * fz), Vector3.UnitY, new(fx, fz));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 = 5 vertices, so x = 1, z = 2 gives i = 11 and the quad
                // 11, 12, 17, 16.
                int i = z * (cells + 1) + x;
                b.QuadFace(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new(-0.5f, -0.5f, 0), n, new(0, 0));
        int i1 = b.Add(new(0.5f, -0.5f, 0), n, new(1, 0));
        int i2 = b.Add(new(0.5f, 0.5f, 0), n, new(1, 1));
        int i3 = b.Add(new(-0.5f, 0.5f, 0), n, new(0, 1));
        b.QuadFace(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    // A band of a sphere between two polar angles (0 = top), as rows of vertices joined by quads.
    private static void AddSphereBand(Builder b, float r, Vector3 centre, float theta0, float theta1, int slices, int stacks)
    {
        int start = b.V.Count;
        for (int s = 0; s <= stacks; s++)
        {
            float theta = theta0 + (theta1 - theta0) * s / stacks;
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            // The last column repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the closing quad.
            for (int k = 0; k <= slices; k++)
            {
                float phi = 2 * MathF.PI * k / slices;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                // v is measured over the full half-turn from pole to pole, so a top hemisphere
                // covers only 1 down to 0.5.
                b.Add(centre + n * r, n, new(k / (float)slices, 1 - (theta / MathF.PI)));
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        {
            for (int k = 0; k < slices; k++)
            {
                int a = start + s * row + k;
                b.QuadFace(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    private static void AddTube(Builder b, float r, float y0, float y1, int slices)
    {
        int start = b.V.Count;
        for (int k = 0; k <= slices; k++)
        {
            float phi = 2 * MathF.PI * k / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Add(new Vector3(n.X * r, y0, n.Z * r), n, new(k / (float)slices, 0));
            b.Add(new Vector3(n.X * r, y1, n.Z * r), n, new(k / (float)slices, 1));
        }
        for (int k = 0; k < slices; k++)
        {
            // Vertices alternate bottom, top, so each step round the tube advances two indices.
            int a = start + k * 2;
            b.QuadFace(a, a + 2, a + 3, a + 1);
        }
    }

    private static void AddDisc(Builder b, float r, float y, Vector3 n, int slices)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.V.Count;
        for (int k = 0; k <= slices; k++)
        {
            float phi = 2 * MathF.PI * k / slices;
            b.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n, new(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        // A fan around the centre; the repeated rim vertex closes it without wrapping the index.
        for (int k = 0; k < slices; k++) b.Tri(centre, first + k, first + k + 1);
    }
}
