using Raylib_cs;
using Torvane.Engine.Rendering;
using Color = Torvane.Engine.Color;
using EMaterial = Torvane.Engine.Rendering.Material;
using EMesh = Torvane.Engine.Rendering.Mesh;
using ERenderTexture = Torvane.Engine.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Torvane.Desktop;

internal readonly record struct OpaqueItem(float Distance, RMesh Mesh, EMaterial? Material, Matrix4x4 World, bool IsBatch);

/// <summary>Counts from the last drawn frame.</summary>
public struct RenderStats
{
    /// <summary>Mesh draw calls (batches and single meshes).</summary>
    public int MeshDraws;
    /// <summary>Renderers and batches left out by the view volume.</summary>
    public int Culled;
    /// <summary>Static batches drawn.</summary>
    public int BatchesDrawn;
    /// <summary>Particles drawn.</summary>
    public int Particles;
    /// <summary>Static batch rebuilds so far.</summary>
    public int BatchRebuilds;
}

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> with raylib: off-screen cameras into their targets, then the screen
/// cameras into a scene texture (at the pipeline's render scale) with sky, lit meshes, static batches, lines,
/// trails, ropes and particles, then the post-processing pass onto the window.
/// The world is left-handed (+X right, +Y up, +Z forward); front faces wind clockwise.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly ShaderProgram _lit, _effect, _sky, _post, _bloom;
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatcher _batcher = new();
    private readonly Dictionary<ERenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ERenderTexture, long> _targetUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<ERenderTexture> _staleTargets = new();
    private long _frame;
    private readonly List<(float Distance, Renderer Renderer, int Piece)> _transparent = new();
    private readonly List<Camera> _screenCameras = new();
    private readonly List<OpaqueItem> _opaque = new();
    private RMaterial _litMaterial;
    private Texture2D _white, _black, _disc;
    private RenderTexture2D _sceneRT, _scratchRT, _bloomA;
    private readonly Plane[] _planes = new Plane[6];
    private Vector3 _cameraPosition, _cameraRight, _cameraUp;
    private Vector3 _lastEmission = new(-1);
    private float _lastUnlit = -1;
    private RenderStats _stats;

    /// <summary>Loads the shaders from the content folder's "shaders" directory and makes the GPU resources.</summary>
    public RaylibRenderer(string contentFolder)
    {
        string dir = Path.Combine(contentFolder, "shaders");
        string P(string f) => Path.Combine(dir, f);
        foreach (var f in new[] { "lit.vs", "lit.fs", "effect.vs", "effect.fs", "sky.vs", "sky.fs", "post.fs", "bloom.fs" })
        {
            if (!File.Exists(P(f))) throw new FileNotFoundException($"shader file missing: {P(f)}");
        }
        _lit = new ShaderProgram(P("lit.vs"), P("lit.fs"));
        _effect = new ShaderProgram(P("effect.vs"), P("effect.fs"));
        _sky = new ShaderProgram(P("sky.vs"), P("sky.fs"));
        _post = new ShaderProgram(null, P("post.fs"));
        _bloom = new ShaderProgram(null, P("bloom.fs"));

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;

        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageColor(2, 2, RColor.Black);
        _black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageGradientRadial(64, 64, 0.05f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Counts from the last frame.</summary>
    public RenderStats Stats => _stats;

    /// <summary>The GPU picture behind an engine render texture (stored bottom row first: draw it flipped).</summary>
    public bool TryGetTexture(ERenderTexture texture, out Texture2D gpu)
    {
        if (_targets.TryGetValue(texture, out var rt))
        {
            _targetUse[texture] = _frame;
            gpu = rt.Texture;
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>Draws every camera of the world; call between BeginDrawing and the UI.</summary>
    public void Render(RenderWorld world, int screenWidth, int screenHeight)
    {
        _stats = default;
        _batcher.Update(world);
        ClearVisible(world.DynamicMeshes);
        ClearVisible(world.StaticMeshes);
        ClearVisible(world.Bodies);
        ClearVisible(world.Lines);
        ClearVisible(world.Trails);
        ClearVisible(world.ParticleSystems);
        ClearVisible(world.RopeMeshes);

        RenderOffscreen(world);

        _screenCameras.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture == null) _screenCameras.Add(cameras[i]);
        }
        _screenCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        var post = world.EvaluatePostProcess();
        float scale = world.Pipeline.RenderScale;
        if (post.IsNeutral && MathF.Abs(scale - 1f) < 1e-3f)
        {
            // Nothing to post-process: draw straight into the window and save a full-screen pass.
            if (_screenCameras.Count == 0) Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < _screenCameras.Count; i++) DrawCamera(world, _screenCameras[i], screenWidth, screenHeight, clear: true);
        }
        else
        {
            int w = Math.Max(1, (int)(screenWidth * scale)), h = Math.Max(1, (int)(screenHeight * scale));
            EnsureTarget(ref _sceneRT, w, h);
            Raylib.BeginTextureMode(_sceneRT);
            if (_screenCameras.Count == 0) Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < _screenCameras.Count; i++) DrawCamera(world, _screenCameras[i], w, h, clear: true);
            Raylib.EndTextureMode();
            Composite(post, _sceneRT, screenWidth, screenHeight, null);
        }
        _stats.BatchRebuilds = _batcher.Rebuilds;
        _meshes.EndFrame();
        EvictTargets(world);
    }

    // Frees the GPU side of render textures that no camera or picture used for a while.
    private void EvictTargets(RenderWorld world)
    {
        _frame++;
        if (_frame % 120 != 0) return;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is { } t) _targetUse[t] = _frame;
        }
        foreach (var (rt, gpu) in _targets)
        {
            if (!_targetUse.TryGetValue(rt, out long used) || _frame - used > 600) _staleTargets.Add(rt);
        }
        foreach (var rt in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[rt]);
            _targets.Remove(rt);
            _targetUse.Remove(rt);
        }
        _staleTargets.Clear();
    }

    private static void ClearVisible<T>(IReadOnlyList<T> list) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++) list[i].IsVisible = false;
    }

    /// <summary>Reads the window's current image (call after everything was drawn, before EndDrawing).</summary>
    public static Image CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Serves the world's screen-capture requests from the window's current image.</summary>
    public static void ServeScreenCaptures(RenderWorld world)
    {
        var pending = world.PendingScreenCaptures;
        if (pending.Count == 0) return;
        var img = CaptureScreen();
        try
        {
            foreach (var rt in pending)
            {
                var copy = Raylib.ImageCopy(img);
                Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
                if (copy.Width != rt.Width || copy.Height != rt.Height) Raylib.ImageResize(ref copy, rt.Width, rt.Height);
                rt.SetPixels(new ReadOnlySpan<byte>(copy.Data, rt.Width * rt.Height * 4));
                Raylib.UnloadImage(copy);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            pending.Clear();
        }
    }

    private void RenderOffscreen(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture != null && c.PendingRenders == 0) RenderToTarget(world, c, readBack: false);
        }
        var requests = world.PendingRenders;
        for (int i = 0; i < requests.Count; i++)
        {
            var c = requests[i];
            if (c.IsAlive && c.TargetTexture != null) RenderToTarget(world, c, readBack: true);
            c.MarkRendered();
        }
        requests.Clear();
    }

    private void RenderToTarget(RenderWorld world, Camera camera, bool readBack)
    {
        var target = camera.TargetTexture!;
        if (!_targets.TryGetValue(target, out var rt))
        {
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            _targets[target] = rt;
        }
        _targetUse[target] = _frame;
        var post = camera.PostProcessing ? world.EvaluatePostProcess() : PostProcessState.Neutral;
        if (post.IsNeutral)
        {
            Raylib.BeginTextureMode(rt);
            DrawCamera(world, camera, target.Width, target.Height, clear: true);
            Raylib.EndTextureMode();
        }
        else
        {
            // The photo gets the same look as the screen: draw into a scratch target, then post-process into the photo.
            EnsureTarget(ref _scratchRT, target.Width, target.Height);
            Raylib.BeginTextureMode(_scratchRT);
            DrawCamera(world, camera, target.Width, target.Height, clear: true);
            Raylib.EndTextureMode();
            Composite(post, _scratchRT, target.Width, target.Height, rt);
        }
        if (!readBack) return;
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        target.SetPixels(new ReadOnlySpan<byte>(img.Data, target.Width * target.Height * 4));
        Raylib.UnloadImage(img);
    }

    private void DrawCamera(RenderWorld world, Camera cam, int w, int h, bool clear)
    {
        var settings = world.Settings;
        var t = cam.Transform;
        _cameraPosition = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        float aspect = w / (float)h;
        var sun = world.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;

        bool drawSky = false;
        if (clear)
        {
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    settings.GetSkyColors(out var top, out var horizon, out var bottom);
                    Raylib.ClearBackground(ToRaylib(horizon));
                    float tanY = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
                    _sky.Set("resolution", new Vector2(w, h));
                    _sky.Set("cameraRight", _cameraRight);
                    _sky.Set("cameraUp", _cameraUp);
                    _sky.Set("cameraForward", t.Forward);
                    _sky.Set("tanHalfFov", new Vector2(tanY * aspect, tanY));
                    _sky.Set("skyTop", Rgb(top));
                    _sky.Set("skyHorizon", Rgb(horizon));
                    _sky.Set("skyBottom", Rgb(bottom));
                    _sky.Set("sunDirection", sunDir);
                    _sky.Set("sunColor", sunColor);
                    drawSky = true;
                    break;
                case CameraClearFlags.SolidColor:
                    Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                    break;
                case CameraClearFlags.Depth:
                    Rlgl.DrawRenderBatchActive();
                    GlNative.ClearDepth();
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();

        var view = cam.WorldToCameraMatrix;
        var proj = Camera.Perspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Frustum.FromMatrix(view * proj, _planes);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // clockwise front faces

        SetSceneUniforms(_lit, settings, sunDir, sunColor);
        SetSceneUniforms(_effect, settings, sunDir, sunColor);
        _lastEmission = new Vector3(-1);
        _lastUnlit = -1;

        var mask = cam.CullingMask;
        ReadOnlySpan<Plane> planes = _planes;

        // Opaque: static batches, single meshes and body pieces, near to far so hidden pixels are rejected early;
        // transparent ones are collected for later.
        _opaque.Clear();
        _transparent.Clear();
        var batches = _batcher.Batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if (!mask.Contains(b.Layer)) continue;
            if (!Frustum.Intersects(planes, b.Bounds)) { _stats.Culled++; continue; }
            _opaque.Add(new OpaqueItem(BoxDistance(b.Bounds), b.Mesh, null, Matrix4x4.Identity, true));
            foreach (var member in b.Members) member.IsVisible = true;
        }
        var loose = _batcher.Loose;
        for (int i = 0; i < loose.Count; i++) DrawOrCollect(loose[i], mask, planes);
        var dynamic = world.DynamicMeshes;
        for (int i = 0; i < dynamic.Count; i++) DrawOrCollect(dynamic[i], mask, planes);
        var bodies = world.Bodies;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var body = bodies[bi];
            if (body.ForceRenderingOff || !mask.Contains(body.Layer)) continue;
            body.IsVisible = true;
            var pieces = body.DrawnPieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (piece.Mesh == null || piece.Bone == null || piece.Bone.GameObject.IsDestroyed) continue;
                var mat = body.GetSharedMaterial(piece.MaterialIndex);
                var m = SkinnedMeshRenderer.PieceMatrix(piece);
                float d = Vector3.Distance(_cameraPosition, m.Translation);
                if (mat != null && mat.IsTransparent) { _transparent.Add((d, body, i)); continue; }
                if (_meshes.TryGet(piece.Mesh, out var gpu)) _opaque.Add(new OpaqueItem(d, gpu, mat, m, false));
            }
        }
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var item in _opaque)
        {
            DrawGpuMesh(item.Mesh, item.Material, item.World);
            if (item.IsBatch) _stats.BatchesDrawn++;
        }

        if (drawSky)
        {
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_sky.Shader);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Vertex3f(-1, -1, 0);
            Rlgl.Vertex3f(1, -1, 0);
            Rlgl.Vertex3f(1, 1, 0);
            Rlgl.Vertex3f(-1, 1, 0);
            Rlgl.End();
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        // Effects and transparent meshes, far to near, without depth writes and with both faces.
        Collect(world.Lines, mask, planes);
        Collect(world.Trails, mask, planes);
        Collect(world.RopeMeshes, mask, planes);
        Collect(world.ParticleSystems, mask, planes);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance) is var c && c != 0 ? c : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, r, piece) in _transparent) DrawTransparent(r, piece);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        // Back to the 2D state of the target (the window or a texture) for whatever is drawn next.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawOrCollect(MeshRenderer r, LayerMask mask, ReadOnlySpan<Plane> planes)
    {
        if (r.Mesh == null || r.ForceRenderingOff || !mask.Contains(r.Layer)) return;
        var bounds = r.Bounds;
        if (!Frustum.Intersects(planes, bounds)) { _stats.Culled++; return; }
        r.IsVisible = true;
        var mat = r.SharedMaterial;
        if (mat != null && mat.IsTransparent)
        {
            _transparent.Add((Vector3.Distance(_cameraPosition, bounds.Center), r, -1));
            return;
        }
        if (_meshes.TryGet(r.Mesh, out var gpu)) _opaque.Add(new OpaqueItem(BoxDistance(bounds), gpu, mat, r.Transform.LocalToWorldMatrix, false));
    }

    // Distance from the camera to the nearest point of a box (0 inside it).
    private float BoxDistance(in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(_cameraPosition - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    private void Collect<T>(IReadOnlyList<T> list, LayerMask mask, ReadOnlySpan<Plane> planes) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.ForceRenderingOff || !mask.Contains(r.Layer)) continue;
            var b = r.Bounds;
            if (!Frustum.Intersects(planes, b)) { _stats.Culled++; continue; }
            r.IsVisible = true;
            _transparent.Add((Vector3.Distance(_cameraPosition, b.Center), r, -1));
        }
    }

    private void DrawTransparent(Renderer r, int piece)
    {
        var mat = r.SharedMaterial;
        switch (r)
        {
            case MeshRenderer m:
                Rlgl.DrawRenderBatchActive();
                SetBlend(mat);
                if (m.Mesh != null && _meshes.TryGet(m.Mesh, out var gpu)) DrawGpuMesh(gpu, mat, m.Transform.LocalToWorldMatrix);
                break;
            case SkinnedMeshRenderer body:
                var p = body.DrawnPieces[piece];
                var pm = body.GetSharedMaterial(p.MaterialIndex);
                Rlgl.DrawRenderBatchActive();
                SetBlend(pm);
                if (p.Mesh != null && _meshes.TryGet(p.Mesh, out var pg)) DrawGpuMesh(pg, pm, SkinnedMeshRenderer.PieceMatrix(p));
                break;
            case LineRenderer line:
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                DrawLine(line, mat);
                break;
            case TrailRenderer trail:
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                DrawTrail(trail, mat);
                break;
            case RopeMesh rope:
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                DrawRibbon(rope.DisplayPoints, rope.Radius * 2, rope.Radius * 2, Tint(mat), Tint(mat));
                break;
            case ParticleSystem ps:
                BeginEffect(mat, _disc.Id);
                DrawParticles(ps, mat);
                break;
        }
    }

    private void BeginEffect(EMaterial? mat, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        SetBlend(mat);
        Raylib.BeginShaderMode(_effect.Shader);
        Rlgl.SetTexture(texture);
    }

    private static void SetBlend(EMaterial? mat)
    {
        Raylib.BeginBlendMode(mat?.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    private void DrawGpuMesh(RMesh mesh, EMaterial? mat, in Matrix4x4 world)
    {
        var color = mat?.Color ?? Color.White;
        var emission = mat != null ? Rgb(mat.EffectiveEmission) : Vector3.Zero;
        float unlit = mat?.Unlit == true ? 1 : 0;
        if (emission != _lastEmission)
        {
            _lit.Set("emission", emission);
            _lastEmission = emission;
        }
        if (unlit != _lastUnlit)
        {
            _lit.Set("unlit", unlit);
            _lastUnlit = unlit;
        }
        _litMaterial.Maps[0].Color = ToRaylib(color);
        _litMaterial.Maps[0].Texture = _white;
        Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(world));
        _stats.MeshDraws++;
    }

    private void DrawLine(LineRenderer line, EMaterial? mat)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        Span<Vector3> pts = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) pts[i] = line.GetWorldPosition(i);
        var tint = Tint(mat);
        DrawRibbon(pts, line.StartWidth * line.WidthMultiplier, line.EndWidth * line.WidthMultiplier, line.StartColor * tint, line.EndColor * tint);
    }

    private void DrawTrail(TrailRenderer trail, EMaterial? mat)
    {
        int n = trail.PositionCount;
        if (n == 0) return;
        var tint = Tint(mat);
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
        Strip(pts[..count], ts[..count], trail.StartWidth * trail.WidthMultiplier, trail.EndWidth * trail.WidthMultiplier, trail.StartColor * tint, trail.EndColor * tint);
    }

    private void DrawRibbon(ReadOnlySpan<Vector3> pts, float startWidth, float endWidth, Color startColor, Color endColor)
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

    private void DrawParticles(ParticleSystem ps, EMaterial? mat)
    {
        var tint = Tint(mat);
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
            _stats.Particles++;
        }
    }

    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // Post-processes a drawn scene into the window (dest null, inside BeginDrawing) or into another target.
    private void Composite(PostProcessState s, RenderTexture2D source, int screenWidth, int screenHeight, RenderTexture2D? dest)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        bool bloom = s.BloomIntensity > 0.001f;
        if (bloom)
        {
            int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
            EnsureTarget(ref _bloomA, bw, bh);
            _bloom.Set("threshold", s.BloomThreshold);
            _bloom.Set("texel", new Vector2(1f / bw, 1f / bh));
            Pass(_bloom, source, _bloomA);
        }
        _post.Set("bloomIntensity", bloom ? s.BloomIntensity : 0f);
        _post.Set("bloomTint", Rgb(s.BloomTint));
        _post.Set("exposure", MathF.Pow(2f, s.PostExposure));
        _post.Set("contrast", s.Contrast);
        _post.Set("colorFilter", Rgb(s.ColorFilter));
        _post.Set("saturation", s.Saturation);
        _post.Set("vignetteIntensity", Mathf.Clamp01(s.VignetteIntensity));
        _post.Set("vignetteSmoothness", Mathf.Clamp(s.VignetteSmoothness, 0.01f, 1f));
        _post.Set("vignetteColor", Rgb(s.VignetteColor));
        float scale = Mathf.Clamp(s.DistortionScale, 0.01f, 5f);
        _post.Set("distortion", new Vector4(Mathf.Clamp(s.DistortionIntensity, -1f, 1f), 1f / scale, s.DistortionCenter.X, s.DistortionCenter.Y));
        _post.Set("aspect", screenWidth / (float)Math.Max(1, screenHeight));
        if (dest is { } target) Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_post.Shader);
        _post.SetTexture("bloomTexture", bloom ? _bloomA.Texture : _black);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        if (dest != null) Raylib.EndTextureMode();
    }

    private static void Pass(ShaderProgram shader, RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(RColor.Black);
        Raylib.BeginShaderMode(shader.Shader);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void EnsureTarget(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
    }

    private void SetSceneUniforms(ShaderProgram s, RenderSettings settings, Vector3 sunDir, Vector3 sunColor)
    {
        float amb = settings.AmbientIntensity;
        s.Set("sunDirection", sunDir);
        s.Set("sunColor", sunColor);
        if (settings.AmbientMode == AmbientMode.Flat)
        {
            var a = Rgb(settings.AmbientLight) * amb;
            s.Set("ambientSky", a);
            s.Set("ambientEquator", a);
            s.Set("ambientGround", a);
        }
        else
        {
            s.Set("ambientSky", Rgb(settings.AmbientSkyColor) * amb);
            s.Set("ambientEquator", Rgb(settings.AmbientEquatorColor) * amb);
            s.Set("ambientGround", Rgb(settings.AmbientGroundColor) * amb);
        }
        s.Set("cameraPosition", _cameraPosition);
        var fog = settings.FogColor;
        s.Set("fogColor", new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1 : 0));
        s.Set("fogParams", new Vector4((int)settings.FogMode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
    }

    private static Color Tint(EMaterial? m) => m?.Color ?? Color.White;

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static RColor ToRaylib(Color c) => new(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        _batcher.Dispose();
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        if (_sceneRT.Id != 0) Raylib.UnloadRenderTexture(_sceneRT);
        if (_scratchRT.Id != 0) Raylib.UnloadRenderTexture(_scratchRT);
        if (_bloomA.Id != 0) Raylib.UnloadRenderTexture(_bloomA);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_black);
        Raylib.UnloadTexture(_disc);
        _lit.Dispose();
        _effect.Dispose();
        _sky.Dispose();
        _post.Dispose();
        _bloom.Dispose();
    }
}
