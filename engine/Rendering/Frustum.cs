using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>View-volume helpers for culling.</summary>
public static class Frustum
{
    /// <summary>
    /// Extracts six inward-facing planes (left, right, bottom, top, near, far) from a world-to-clip matrix in the
    /// row-vector convention with OpenGL-style depth. A point p is inside when Dot(Normal, p) + D ≥ 0 for all six.
    /// </summary>
    public static void FromMatrix(in Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are needed", nameof(planes));
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalise(c4 + c1);
        planes[1] = Normalise(c4 - c1);
        planes[2] = Normalise(c4 + c2);
        planes[3] = Normalise(c4 - c2);
        planes[4] = Normalise(c4 + c3);
        planes[5] = Normalise(c4 - c3);
    }

    /// <summary>Whether a box is at least partly inside the planes (conservative: may keep some boxes just outside).</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, in Bounds box)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            float r = box.Extents.X * MathF.Abs(n.X) + box.Extents.Y * MathF.Abs(n.Y) + box.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, box.Center) + p.D < -r) return false;
        }
        return true;
    }

    private static Plane Normalise(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 1e-12f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0, 0, 0, 1);
    }
}
