using Raylib_cs;
using Torvane.Engine.Rendering;
using RMaterial = Raylib_cs.Material;

namespace Torvane.Desktop;

/// <summary>
/// The sun's shadows: before a camera draws, the level's opaque meshes, the bodies and the ropes are drawn from the
/// sun into the shadow map (one tile per cascade); the lit shader then takes the sun's share away where the map is
/// nearer the sun, looking it up from the point pushed out along its normal by about a texel (and a little depth
/// bias), so lit faces do not shadow themselves while shadows stay attached to what casts them. The pipeline's
/// shadow quality picks the cascades: off, low (one map over the shadow distance) or high (a sharp near cascade and
/// a far one out to the distance).
/// </summary>
public sealed partial class RaylibRenderer
{
    private const int ShadowUnit = 7;
    // How far beyond a cascade's slice, towards the sun, casters are still caught (the tallest buildings).
    private const float CasterReach = 160f;
    // Normal offset and depth bias, in texels of the cascade.
    private const float NormalOffsetTexels = 1.2f, DepthBiasTexels = 0.6f;

    private readonly ShadowMap _shadow = new();
    private readonly Plane[] _shadowPlanes = new Plane[6];
    private ShaderProgram? _depth;
    private RMaterial _depthMaterial;
    private int _shadowCascades;
    private float _shadowSplit, _shadowDistance;
    private bool _shadowFailed;

    private void LoadShadowShader(string vertexPath, string fragmentPath)
    {
        _depth = new ShaderProgram(vertexPath, fragmentPath);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth.Shader;
        _lit.Set("shadowMap", ShadowUnit);
    }

    // One shadow map for the screen: fitted to the first camera that draws the scene (overlay cameras reuse it).
    private void PrepareScreenShadows(RenderWorld world, float aspect)
    {
        _shadowCascades = 0;
        for (int i = 0; i < _screenCameras.Count; i++)
        {
            if (_screenCameras[i].ClearFlags == CameraClearMode.Depth) continue;
            PrepareShadows(world, _screenCameras[i], aspect);
            return;
        }
        if (_screenCameras.Count > 0) PrepareShadows(world, _screenCameras[0], aspect);
    }

    /// <summary>Draws the shadow map for a camera about to draw into a target of this aspect; no shadows when the quality is off or there is no sun.</summary>
    private void PrepareShadows(RenderWorld world, Camera cam, float aspect)
    {
        _shadowCascades = 0;
        var pipeline = world.Pipeline;
        var quality = pipeline.Shadows;
        var sun = world.Sun;
        if (quality == ShadowQuality.Off || sun == null || sun.Intensity <= 0 || _depth == null || _shadowFailed) return;
        int cascades = quality == ShadowQuality.High ? 2 : 1;
        int size = Math.Clamp(pipeline.ShadowMapResolution, 256, 4096);
        int tile = size / cascades;
        if (!_shadow.Ensure(tile, cascades))
        {
            _shadowFailed = true;
            Log.Warning("RaylibRenderer: no depth texture for the shadow map; drawing without shadows");
            return;
        }

        float distance = MathF.Min(pipeline.ShadowDistance, cam.FarClipPlane);
        if (distance <= cam.NearClipPlane) return;
        var sunDir = Vector3.Normalize(sun.Direction);
        _shadowSplit = _shadow.FitView(cam, aspect, distance, pipeline.ShadowCascadeSplit, sunDir, CasterReach);
        _shadowDistance = distance;

        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        for (int i = 0; i < cascades; i++)
        {
            Rlgl.Viewport(i * tile, 0, tile, tile);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_shadow.ViewProjection[i]));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Frustum.FromMatrix(_shadow.ViewProjection[i], _shadowPlanes);
            DrawCasters(world, cam.CullingMask, sunDir);
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        _shadowCascades = cascades;
    }

    private void DrawCasters(RenderWorld world, LayerMask mask, Vector3 sunDir)
    {
        ReadOnlySpan<Plane> planes = _shadowPlanes;
        // Both faces: level dressing builds only the faces the follow camera sees, so a building seen from the sun
        // is often an open shell. The lit shader's normal offset and bias keep lit faces from shadowing themselves.
        Rlgl.DisableBackfaceCulling();
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (mask.Contains(b.Layer) && Frustum.Intersects(planes, b.Bounds)) DrawCaster(b.Mesh, Matrix4x4.Identity);
        }
        var loose = _batcher.Loose;
        for (int i = 0; i < loose.Count; i++) DrawCaster(loose[i], mask, planes);
        var dynamic = world.DynamicMeshes;
        for (int i = 0; i < dynamic.Count; i++) DrawCaster(dynamic[i], mask, planes);
        var bodies = world.Bodies;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var body = bodies[bi];
            if (body.ForceRenderingOff || !mask.Contains(body.Layer)) continue;
            var pieces = body.DrawnPieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (piece.Mesh == null || piece.Bone == null || piece.Bone.GameObject.IsDestroyed) continue;
                var mat = body.GetSharedMaterial(piece.MaterialIndex);
                if (mat != null && mat.IsTransparent) continue;
                var m = SkinnedMeshRenderer.PieceMatrix(piece);
                if (Frustum.Intersects(planes, piece.Mesh.Bounds.Transformed(m)) && _meshes.TryGet(piece.Mesh, out var gpu)) DrawCaster(gpu, m);
            }
        }

        // Ropes are flat ribbons: both faces, turned to face the sun.
        var ropes = world.RopeMeshes;
        bool any = false;
        for (int i = 0; i < ropes.Count; i++)
        {
            var rope = ropes[i];
            if (rope.ForceRenderingOff || !mask.Contains(rope.Layer) || !Frustum.Intersects(planes, rope.Bounds)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginShaderMode(_depth!.Shader);
                var centre = rope.Bounds.Center;
                var f = sunDir;
                var upRef = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
                var right = Vector3.Normalize(Vector3.Cross(upRef, f));
                _effects.SetCamera(centre - f * CasterReach, right, Vector3.Cross(f, right));
                any = true;
            }
            _effects.DrawRope(rope, rope.SharedMaterial);
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCaster(MeshRenderer r, LayerMask mask, ReadOnlySpan<Plane> planes)
    {
        if (r.Mesh == null || r.ForceRenderingOff || !mask.Contains(r.Layer)) return;
        var mat = r.SharedMaterial;
        if (mat != null && (mat.IsTransparent || mat.Unlit)) return;
        if (!Frustum.Intersects(planes, r.Bounds)) return;
        if (_meshes.TryGet(r.Mesh, out var gpu)) DrawCaster(gpu, r.Transform.LocalToWorldMatrix);
    }

    private void DrawCaster(Raylib_cs.Mesh mesh, in Matrix4x4 world)
    {
        Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(world));
        _stats.ShadowDraws++;
    }

    /// <summary>Hands the prepared shadow map to the lit shader (or switches shadows off in it).</summary>
    private void SetShadowUniforms()
    {
        int n = _shadowCascades;
        _lit.Set("shadowParams", new Vector4(n, _shadowSplit, _shadowDistance * 0.8f, _shadowDistance));
        if (n == 0) return;
        int tile = _shadow.Tile;
        float t0 = _shadow.TexelWorld[0], t1 = n > 1 ? _shadow.TexelWorld[1] : t0;
        _lit.Set("shadowMatrix0", _shadow.TileMatrix[0]);
        _lit.Set("shadowMatrix1", n > 1 ? _shadow.TileMatrix[1] : _shadow.TileMatrix[0]);
        _lit.Set("shadowOffset", new Vector4(t0 * NormalOffsetTexels, t1 * NormalOffsetTexels, 0, 0));
        _lit.Set("shadowTexel", new Vector4(1f / (tile * n), 1f / tile,
            DepthBiasTexels * t0 / _shadow.DepthRange[0], DepthBiasTexels * t1 / _shadow.DepthRange[n > 1 ? 1 : 0]));
        GlNative.BindTexture(ShadowUnit, _shadow.Texture);
    }

    private void UnbindShadowMap()
    {
        if (_shadowCascades > 0) GlNative.BindTexture(ShadowUnit, 0);
    }
}
