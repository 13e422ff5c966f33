using Raylib_cs;
using Torvane.Engine.Rendering;

namespace Torvane.Desktop;

/// <summary>
/// The sun's shadow map: one depth texture holding the cascades side by side (one square tile each), and for each
/// cascade the sun's orthographic view of a slice of the camera's view. Each tile covers the bounding sphere of its
/// slice, so its size does not change as the camera turns, and its centre moves in whole texels, so shadow edges do
/// not crawl while the camera follows the hero.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int MaxCascades = 2;

    // The far cascade starts a little before the split, so points at the split's edge are inside one of the two.
    private const float FarCascadeOverlap = 0.7f;

    private uint _framebuffer, _depth;
    private int _tile, _cascades;

    /// <summary>Sun view times projection per cascade (world to clip space).</summary>
    public readonly Matrix4x4[] ViewProjection = new Matrix4x4[MaxCascades];

    /// <summary>World to the cascade's tile: x, y and depth in [0, 1].</summary>
    public readonly Matrix4x4[] TileMatrix = new Matrix4x4[MaxCascades];

    /// <summary>World size of one texel per cascade.</summary>
    public readonly float[] TexelWorld = new float[MaxCascades];

    /// <summary>Depth range (world units) of each cascade's projection.</summary>
    public readonly float[] DepthRange = new float[MaxCascades];

    public int Tile => _tile;
    public int Cascades => _cascades;
    public uint Texture => _depth;
    public bool IsValid => _framebuffer != 0;

    /// <summary>The map as a raylib target for its drawing mode (depth only).</summary>
    public RenderTexture2D Target => new() { Id = _framebuffer, Texture = new Texture2D { Id = 0, Width = _tile * _cascades, Height = _tile } };

    /// <summary>Makes (or remakes) the map for this tile size and cascade count; false when the driver refuses a depth texture.</summary>
    public bool Ensure(int tile, int cascades)
    {
        if (_framebuffer != 0 && tile == _tile && cascades == _cascades) return true;
        Release();
        Layout(tile, cascades);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) return false;
        _depth = Rlgl.LoadTextureDepth(tile * cascades, tile, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_depth == 0 || !Rlgl.FramebufferComplete(_framebuffer) || !GlNative.MakeShadowSampler(_depth))
        {
            Release();
            return false;
        }
        return true;
    }

    /// <summary>Sets the tile size and cascade count the cascades are fitted for (the texture is made by <see cref="Ensure"/>).</summary>
    internal void Layout(int tile, int cascades)
    {
        _tile = tile;
        _cascades = Math.Clamp(cascades, 1, MaxCascades);
    }

    /// <summary>
    /// Fits the cascades to the camera's view as it is drawn (turned by its <see cref="Camera.ViewTurn"/>, which looks
    /// at other ground than its transform): with two, a sharp one from the near plane to the split (a share
    /// <paramref name="splitShare"/> of <paramref name="distance"/>) and one from just before the split out to the
    /// distance; with one, a single cascade to the distance. Returns the split distance (the distance itself with one).
    /// </summary>
    public float FitView(Camera camera, float aspect, float distance, float splitShare, Vector3 sunDirection, float casterReach)
    {
        var position = camera.Transform.Position;
        var drawn = camera.DrawnRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, drawn);
        var right = Vector3.Transform(Vector3.UnitX, drawn);
        var up = Vector3.Transform(Vector3.UnitY, drawn);
        float tan = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float near = camera.NearClipPlane;
        float split = _cascades == 2 ? MathF.Max(near + 1f, distance * Math.Clamp(splitShare, 0.05f, 0.95f)) : distance;
        Fit(0, position, forward, right, up, tan, aspect, near, split, sunDirection, casterReach);
        if (_cascades == 2) Fit(1, position, forward, right, up, tan, aspect, split * FarCascadeOverlap, distance, sunDirection, casterReach);
        return split;
    }

    /// <summary>
    /// Fits cascade <paramref name="index"/> to the view slice between <paramref name="near"/> and <paramref name="far"/>
    /// (distances along the camera's view) as the sun travelling along <paramref name="sunDirection"/> sees it, with
    /// room for casters up to <paramref name="casterReach"/> units towards the sun outside the slice.
    /// </summary>
    public void Fit(int index, Vector3 cameraPosition, Vector3 forward, Vector3 right, Vector3 up, float tanHalfFov, float aspect,
        float near, float far, Vector3 sunDirection, float casterReach)
    {
        // The slice's bounding sphere: its centre sits on the view axis where it is nearest to all eight corners.
        float hn = near * tanHalfFov, hf = far * tanHalfFov;
        float wn = hn * aspect, wf = hf * aspect;
        float rn2 = hn * hn + wn * wn, rf2 = hf * hf + wf * wf;
        float z = Math.Clamp((far * far - near * near + rf2 - rn2) / (2f * (far - near)), near, far);
        float radius = MathF.Sqrt(MathF.Max((far - z) * (far - z) + rf2, (z - near) * (z - near) + rn2));
        radius = MathF.Ceiling(radius * 4f) / 4f;
        var centre = cameraPosition + forward * z;

        var f = Vector3.Normalize(sunDirection);
        var upRef = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(upRef, f));
        var u = Vector3.Cross(f, r);

        // Move in whole texels across the sun's view.
        float texel = 2f * radius / _tile;
        float cx = MathF.Floor(Vector3.Dot(centre, r) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(centre, u) / texel) * texel;
        centre = r * cx + u * cy + f * Vector3.Dot(centre, f);

        var eye = centre - f * (radius + casterReach);
        var view = new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
        float depth = 2f * radius + casterReach;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        ViewProjection[index] = view * projection;
        TileMatrix[index] = ViewProjection[index] * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        TexelWorld[index] = texel;
        DepthRange[index] = depth;
    }

    private void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer); // takes its depth texture with it
        else if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _framebuffer = _depth = 0;
    }

    public void Dispose() => Release();
}
