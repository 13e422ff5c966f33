using Raylib_cs;
using Torvane.Engine.Rendering;
using Color = Torvane.Engine.Color;
using EMaterial = Torvane.Engine.Rendering.Material;

namespace Torvane.Desktop;

/// <summary>
/// Draws the camera-facing effects into raylib's immediate-mode batch: lines, trails and ropes as ribbons, particles
/// as quads. The caller sets the blend mode, the effect shader and the texture first.
/// </summary>
internal sealed class EffectDrawer
{
    private Vector3 _cameraPosition, _cameraRight, _cameraUp;

    /// <summary>The camera the effects face for the next draws.</summary>
    public void SetCamera(Vector3 position, Vector3 right, Vector3 up)
    {
        _cameraPosition = position;
        _cameraRight = right;
        _cameraUp = up;
    }

    /// <summary>A rope as a ribbon as thick as the rope.</summary>
    public void DrawRope(RopeMesh rope, EMaterial? mat) =>
        DrawRibbon(rope.DisplayPoints, rope.Radius * 2, rope.Radius * 2, RenderColors.Tint(mat), RenderColors.Tint(mat));

    /// <summary>A line renderer's points as a ribbon.</summary>
    public void DrawLine(LineRenderer line, EMaterial? mat)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        Span<Vector3> pts = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) pts[i] = line.GetWorldPosition(i);
        var tint = RenderColors.Tint(mat);
        DrawRibbon(pts, line.StartWidth * line.WidthMultiplier, line.EndWidth * line.WidthMultiplier, line.StartColor * tint, line.EndColor * tint);
    }

    /// <summary>A trail as a ribbon from the object back through its recorded points, thinning and fading with age.</summary>
    public void DrawTrail(TrailRenderer trail, EMaterial? mat)
    {
        int n = trail.PositionCount;
        if (n == 0) return;
        var tint = RenderColors.Tint(mat);
        float life = Math.Max(trail.Time, 1e-4f);
        // Newest first, with the object's own position as the head.
        int count = 0;
        Span<Vector3> pts = n + 1 <= 513 ? stackalloc Vector3[n + 1] : new Vector3[n + 1];
        Span<float> ts = n + 1 <= 513 ? stackalloc float[n + 1] : new float[n + 1];
        pts[count] = trail.Transform.Position;
        ts[count++] = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            var p = trail.GetPosition(i);
            if (Vector3.DistanceSquared(p, pts[count - 1]) < 1e-8f) continue;
            pts[count] = p;
            ts[count++] = Mathf.Clamp01(trail.GetAge(i) / life);
        }
        float w0 = trail.StartWidth * trail.WidthMultiplier, w1 = trail.EndWidth * trail.WidthMultiplier;
        int smooth = (count - 1) * TrailSubdivisions + 1;
        if (count < 3 || smooth > 1537)
        {
            Strip(pts[..count], ts[..count], w0, w1, trail.StartColor * tint, trail.EndColor * tint);
            return;
        }
        // The trail's points are a frame apart, so a fast turn shows as a kink: draw a Catmull-Rom curve through them.
        Span<Vector3> curve = stackalloc Vector3[smooth];
        Span<float> curveTs = stackalloc float[smooth];
        int k = 0;
        for (int i = 0; i + 1 < count; i++)
        {
            var p0 = pts[Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(i + 2, count - 1)];
            for (int j = 0; j < TrailSubdivisions; j++)
            {
                float t = j / (float)TrailSubdivisions;
                curve[k] = CatmullRom(p0, p1, p2, p3, t);
                curveTs[k++] = ts[i] + (ts[i + 1] - ts[i]) * t;
            }
        }
        curve[k] = pts[count - 1];
        curveTs[k++] = ts[count - 1];
        Strip(curve[..k], curveTs[..k], w0, w1, trail.StartColor * tint, trail.EndColor * tint);
    }

    /// <summary>Pieces each segment of a trail is drawn in (a smooth curve through its points).</summary>
    public const int TrailSubdivisions = 3;

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>A ribbon through the points, its width and colour running from start to end.</summary>
    public void DrawRibbon(ReadOnlySpan<Vector3> pts, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = pts.Length;
        if (n < 2) return;
        Span<float> ts = n <= 512 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++) ts[i] = i / (float)(n - 1);
        Strip(pts, ts, startWidth, endWidth, startColor, endColor);
    }

    // A camera-facing strip through the points; each point's side direction is shared by the two quads that meet
    // there, so the edges run without gaps or overlaps.
    private void Strip(ReadOnlySpan<Vector3> pts, ReadOnlySpan<float> ts, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = pts.Length;
        if (n < 2) return;
        Vector3 prevSide = default;
        bool hasPrev = false;
        for (int i = 0; i < n; i++)
        {
            var tangent = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, _cameraPosition - pts[i]);
            float len = side.Length();
            side = len > 1e-8f ? side / len : prevSide;
            if (hasPrev && Vector3.Dot(side, prevSide) < 0) side = -side;
            if (hasPrev)
            {
                float t0 = ts[i - 1], t1 = ts[i];
                float w0 = Mathf.Lerp(startWidth, endWidth, t0) * 0.5f, w1 = Mathf.Lerp(startWidth, endWidth, t1) * 0.5f;
                var c0 = Color.Lerp(startColor, endColor, t0);
                var c1 = Color.Lerp(startColor, endColor, t1);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Vertex(pts[i - 1] - prevSide * w0, 0, t0, c0);
                Vertex(pts[i] - side * w1, 0, t1, c1);
                Vertex(pts[i] + side * w1, 1, t1, c1);
                Vertex(pts[i - 1] + prevSide * w0, 1, t0, c0);
                Rlgl.End();
            }
            prevSide = side;
            hasPrev = true;
        }
    }

    /// <summary>The system's live particles as camera-facing quads; returns how many were drawn.</summary>
    public int DrawParticles(ParticleSystem ps, EMaterial? mat)
    {
        int drawn = 0;
        var tint = RenderColors.Tint(mat);
        var right = _cameraRight;
        var up = _cameraUp;
        foreach (ref readonly var p in ps.Particles)
        {
            var pos = ps.GetWorldPosition(p);
            float half = ps.GetSize(p) * 0.5f;
            if (half <= 0) continue;
            var c = ps.GetColor(p) * tint;
            var r = right * half;
            var u = up * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(pos - r - u, 0, 1, c);
            Vertex(pos + r - u, 1, 1, c);
            Vertex(pos + r + u, 1, 0, c);
            Vertex(pos - r + u, 0, 0, c);
            Rlgl.End();
            drawn++;
        }
        return drawn;
    }

    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
