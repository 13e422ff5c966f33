using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// A smooth path through a list of points in the object's local space (a centre line, a rail): a Catmull-Rom curve
/// that passes through every point, evaluated by a normalised parameter from 0 (first point) to 1 (last point).
/// </summary>
public sealed class PathSpline : Component
{
    /// <summary>The points the path passes through, in the object's local space, in order.</summary>
    public List<Vector3> Points = new();

    /// <summary>The point at parameter <paramref name="t"/> (clamped to 0..1), in the object's local space.</summary>
    public Vector3 GetLocalPoint(float t)
    {
        int n = Points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return Points[0];
        Segment(t, out int i, out float u);
        GetControls(i, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The path's direction at parameter <paramref name="t"/>, unit length, in the object's local space.</summary>
    public Vector3 GetLocalTangent(float t)
    {
        int n = Points.Count;
        if (n < 2) return Vector3.UnitZ;
        Segment(t, out int i, out float u);
        GetControls(i, out var p0, out var p1, out var p2, out var p3);
        float u2 = u * u;
        var d = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u2);
        float len = d.Length();
        if (len < 1e-6f)
        {
            d = p2 - p1;
            len = d.Length();
            if (len < 1e-6f) return Vector3.UnitZ;
        }
        return d / len;
    }

    /// <summary>The point at parameter <paramref name="t"/> in world space.</summary>
    public Vector3 GetPoint(float t) => Transform.TransformPoint(GetLocalPoint(t));

    /// <summary>The direction at parameter <paramref name="t"/> in world space (unit length).</summary>
    public Vector3 GetTangent(float t)
    {
        var d = Transform.TransformDirection(GetLocalTangent(t));
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    // The segment holding t (between points i and i + 1) and the position u in it, 0..1.
    private void Segment(float t, out int i, out float u)
    {
        int segments = Points.Count - 1;
        float s = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f) * segments;
        i = Math.Min((int)s, segments - 1);
        u = s - i;
    }

    // The four points around segment i; the ends repeat their mirror so the curve starts and ends on its points.
    private void GetControls(int i, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = Points.Count;
        p1 = Points[i];
        p2 = Points[i + 1];
        p0 = i > 0 ? Points[i - 1] : 2f * p1 - p2;
        p3 = i + 2 < n ? Points[i + 2] : 2f * p2 - p1;
    }
}
