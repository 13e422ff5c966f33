/*
 * Render drives a frame: it updates the static batches, clears the visibility flags, draws
 * off-screen cameras and then the screen cameras, either straight into the window or through a
 * scene target and the post pass. Each camera goes through DrawCamera, which clears, sets matrices
 * and uniforms, then runs the opaque, sky and effects steps in that order. Those steps share the
 * camera position, the view planes and the _opaque and _transparent lists, which hold one camera's
 * data at a time. Construction, drawing and Dispose all need a live raylib window. Much of the
 * ordering exists because raylib queues 2D-style geometry and draws it later with whatever state
 * is then current.
 */
using Raylib_cs;
using Torvane.Engine.Rendering;
using Color = Torvane.Engine.Color;
using EMaterial = Torvane.Engine.Rendering.Material;
using ERenderTexture = Torvane.Engine.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Torvane.Desktop;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> with raylib: off-screen cameras into their targets, then the screen
/// cameras into a scene texture (at the pipeline's render scale) with sky, lit meshes, static batches, lines,
/// trails, ropes and particles, then the post-processing pass onto the window. The sun's shadow map is drawn first
/// for each camera; with multisampling the screen cameras draw into a multisampled picture that is resolved into
/// the scene texture. The UI is drawn over it afterwards by the UI layer.
/// The world is left-handed (+X right, +Y up, +Z forward); front faces wind clockwise.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace. OpenGL counts counter-clockwise faces as front by default, so
    /// culling "front" keeps the clockwise faces this world uses.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private readonly ShaderProgram _lit, _effect, _sky;
    private readonly PostProcessPass _post;
    private readonly RenderTargetCache _targets = new();
    private readonly EffectDrawer _effects = new();
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatcher _batcher = new();
    /// <summary>
    /// Piece is an index into a body's DrawnPieces, or -1 for renderers that are drawn whole.
    /// DrawOpaque clears the list and starts filling it, and DrawEffects adds the rest, sorts and
    /// draws.
    /// </summary>
    private readonly List<(float Distance, Renderer Renderer, int Piece)> _transparent = new();
    private readonly List<Camera> _screenCameras = new();
    private readonly List<OpaqueItem> _opaque = new();
    private RMaterial _litMaterial;
    private Texture2D _white, _disc;
    /// <summary>
    /// View planes of the camera being drawn; BeginCamera fills them and both culling passes read
    /// them.
    /// </summary>
    private readonly Plane[] _planes = new Plane[6];
    private Vector3 _cameraPosition;
    /// <summary>
    /// The emission, unlit and rim values last sent to the lit shader, so DrawGpuMesh can skip
    /// uploads that change nothing. The -1 start lies outside normal colour values and the 0 or 1
    /// of unlit, which forces the first upload.
    /// </summary>
    private Vector3 _lastEmission = new(-1);
    private float _lastUnlit = -1;
    private Vector4 _lastRim = new(-1);

    /// <summary>Material colour property of a rim light: rgb the light's colour, alpha its strength (0 = none).</summary>
    public const string RimColorProperty = "_RimColor";
    private RenderStats _stats;

    /// <summary>Loads the shaders from the content folder's "shaders" directory and makes the GPU resources.</summary>
    public RaylibRenderer(string contentFolder)
    {
        string dir = Path.Combine(contentFolder, "shaders");
        string P(string f) => Path.Combine(dir, f);
        // Checking the whole list first makes a missing file fail by name before the constructor
        // has made any GPU resource.
        foreach (var f in new[] { "lit.vs", "lit.fs", "effect.vs", "effect.fs", "sky.vs", "sky.fs", "post.fs", "bloom.fs", "depth.vs", "depth.fs" })
        {
            if (!File.Exists(P(f))) throw new FileNotFoundException($"shader file missing: {P(f)}");
        }
        _lit = new ShaderProgram(P("lit.vs"), P("lit.fs"));
        _effect = new ShaderProgram(P("effect.vs"), P("effect.fs"));
        _sky = new ShaderProgram(P("sky.vs"), P("sky.fs"));
        _post = new PostProcessPass(dir, _targets);

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        LoadShadowShader(P("depth.vs"), P("depth.fs"));

        // Plain white texture for lit meshes: the map's texture and colour are multiplied, so
        // white leaves the material's tint unchanged.
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Round particle picture, opaque white in the middle and fading to transparent at the rim.
        // The CPU image can be freed once its texture is uploaded.
        img = Raylib.GenImageGradientRadial(64, 64, 0.05f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Counts from the last frame.</summary>
    public RenderStats Stats => _stats;

    /// <summary>The GPU picture behind an engine render texture (stored bottom row first: draw it flipped).</summary>
    public bool TryGetTexture(ERenderTexture texture, out Texture2D gpu) => _targets.TryGetTexture(texture, out gpu);

    /// <summary>Draws every camera of the world; call between BeginDrawing and the UI.</summary>
    public void Render(RenderWorld world, int screenWidth, int screenHeight)
    {
        _stats = default;
        // Must run before any camera draws, because DrawOpaque reads the batcher's batches and
        // loose meshes for each of them.
        _batcher.Update(world);
        // Visibility is cleared once per frame, not per camera. Cameras only ever set it to true,
        // so after Render it means that at least one camera accepted the renderer this frame.
        ClearVisible(world.DynamicMeshes);
        ClearVisible(world.StaticMeshes);
        ClearVisible(world.Bodies);
        ClearVisible(world.Lines);
        ClearVisible(world.Trails);
        ClearVisible(world.ParticleSystems);
        ClearVisible(world.RopeMeshes);

        // Off-screen cameras finish first because raylib's texture modes do not nest: ending one
        // returns to the window, not to an outer target.
        RenderOffscreen(world);

        _screenCameras.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture == null) _screenCameras.Add(cameras[i]);
        }
        // Lower depths draw first and higher ones land on top. List.Sort is not stable, so cameras
        // of equal depth have no guaranteed order.
        _screenCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        var post = world.EvaluatePostProcess();
        float scale = world.Pipeline.RenderScale;
        int samples = world.Pipeline.MsaaSampleCount;
        // The direct path needs all three: a neutral look, a scale within 0.001 of 1, and no
        // multisampling. A scale of 0.75 alone is enough to take the other branch.
        if (post.IsNeutral && MathF.Abs(scale - 1f) < 1e-3f && samples <= 1)
        {
            // Nothing to post-process: draw straight into the window and save a full-screen pass.
            PrepareScreenShadows(world, screenWidth / (float)screenHeight);
            // With no camera nothing else would clear the window, and old contents could remain.
            if (_screenCameras.Count == 0) Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < _screenCameras.Count; i++) DrawCamera(world, _screenCameras[i], screenWidth, screenHeight, clear: true);
        }
        else
        {
            // Sizes are cut to whole pixels and kept at 1 or more: 1366 x 768 at 0.75 gives 1024.5
            // x 576, so 1024 x 576. The cameras then use this size's aspect, 1.7778, rather than
            // the window's 1.7786.
            int w = Math.Max(1, (int)(screenWidth * scale)), h = Math.Max(1, (int)(screenHeight * scale));
            var sceneTarget = _targets.Scene(w, h);
            PrepareScreenShadows(world, w / (float)h);
            RenderTexture2D msTarget = default;
            // Multisample is only asked when more than one sample is wanted. If it reports false,
            // the cameras draw directly into the scene target and the resolve below is skipped.
            bool multisampled = samples > 1 && _targets.Multisample(w, h, samples, out msTarget);
            Raylib.BeginTextureMode(multisampled ? msTarget : sceneTarget);
            if (_screenCameras.Count == 0) Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < _screenCameras.Count; i++) DrawCamera(world, _screenCameras[i], w, h, clear: true);
            Raylib.EndTextureMode();
            // Resolving waits for EndTextureMode, which flushes raylib's queued geometry into the
            // multisampled picture; the post pass can then read the result as an ordinary texture.
            if (multisampled) GlNative.Resolve(msTarget.Id, sceneTarget.Id, w, h);
            _post.Composite(post, sceneTarget, screenWidth, screenHeight, null);
        }
        // A running total from the batcher, unlike the other counts, which start from zero each
        // frame.
        _stats.BatchRebuilds = _batcher.Rebuilds;
        _meshes.EndFrame();
        // Comes after all drawing, so targets used in this frame carry its number before the cache
        // looks for unused ones to free.
        _targets.EndFrame(world);
    }

    private static void ClearVisible<T>(IReadOnlyList<T> list) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++) list[i].IsVisible = false;
    }

    /// <summary>
    /// Two passes: cameras with a target and no pending request are drawn each frame, then the
    /// requested ones are drawn with their pixels read back. Skipping cameras with pending requests
    /// in the first pass avoids drawing them an extra time.
    /// </summary>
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
            // Called even when the camera is dead or has lost its target, so that a request that
            // cannot be drawn is still settled.
            c.MarkRendered();
        }
        requests.Clear();
    }

    /// <summary>
    /// Draws one camera into the GPU target of its render texture, and on request copies the result
    /// into the texture's CPU pixels. The camera must have a target texture; both calls in
    /// RenderOffscreen check this.
    /// </summary>
    private void RenderToTarget(RenderWorld world, Camera camera, bool readBack)
    {
        var target = camera.TargetTexture!;
        var rt = _targets.For(target);
        var post = camera.PostProcessing ? world.EvaluatePostProcess() : PostProcessState.Neutral;
        PrepareShadows(world, camera, target.Width / (float)target.Height);
        if (post.IsNeutral)
        {
            Raylib.BeginTextureMode(rt);
            DrawCamera(world, camera, target.Width, target.Height, clear: true);
            Raylib.EndTextureMode();
        }
        else
        {
            // The photo gets the same look as the screen: draw into a scratch target, then post-process into the photo.
            var scratch = _targets.Scratch(target.Width, target.Height);
            // A separate picture is needed because the post pass reads its source while writing
            // the destination, and a texture cannot reliably be both at once.
            Raylib.BeginTextureMode(scratch);
            DrawCamera(world, camera, target.Width, target.Height, clear: true);
            Raylib.EndTextureMode();
            _post.Composite(post, scratch, target.Width, target.Height, rt);
        }
        if (!readBack) return;
        // Reading back makes the CPU wait for the GPU, so it is done only for requested renders.
        // The picture is stored bottom row first, hence the flip.
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Four bytes per pixel is what the span length below counts on: 640 x 360 gives 921,600
        // bytes.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // The span points into raylib's own memory, which UnloadImage releases right after, so
        // this order must stay.
        target.SetPixels(new ReadOnlySpan<byte>(img.Data, target.Width * target.Height * 4));
        Raylib.UnloadImage(img);
    }

    // One camera: clear (the sky's uniforms are set here), the 3D state, the opaque pass, the sky behind it, then
    // the effects and transparent meshes.
    private void DrawCamera(RenderWorld world, Camera cam, int w, int h, bool clear)
    {
        var settings = world.Settings;
        var t = cam.Transform;
        _cameraPosition = t.Position;
        var drawn = cam.DrawnRotation;
        _effects.SetCamera(t.Position, Vector3.Transform(Vector3.UnitX, drawn), Vector3.Transform(Vector3.UnitY, drawn));
        float aspect = w / (float)h;
        var sun = world.Sun;
        // Without a sun the direction is straight down and the colour is zero: the shaders still
        // get a unit vector, but no sunlight.
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;

        bool drawSky = clear && ClearTarget(settings, cam, w, h, aspect, sunDir, sunColor);
        // Queued geometry takes the matrices in force when it is flushed, so anything pending must
        // go out before BeginCamera replaces them.
        Rlgl.DrawRenderBatchActive();
        BeginCamera(cam, aspect);
        SetSceneUniforms(_lit, settings, sunDir, sunColor);
        SetSceneUniforms(_effect, settings, sunDir, sunColor);
        SetShadowUniforms();
        // Forget the cached uniforms for each camera, so its first mesh uploads all three again.
        _lastEmission = new Vector3(-1);
        _lastUnlit = -1;
        _lastRim = new Vector4(-1);

        DrawOpaque(world, cam.CullingMask);
        UnbindShadowMap();
        // The sky comes before the effects because they blend with whatever colour is already in
        // the target.
        if (drawSky) DrawSky();
        DrawEffects(world, cam.CullingMask);
        EndCamera();
    }

    // Clears the target as the camera asks; true when the sky is to be drawn behind the opaque pass.
    private bool ClearTarget(RenderSettings settings, Camera cam, int w, int h, float aspect, Vector3 sunDir, Vector3 sunColor)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearMode.Skybox:
                settings.GetSkyColors(out var top, out var horizon, out var bottom);
                // ClearBackground clears depth as well as colour, so this camera starts with an
                // empty depth buffer.
                Raylib.ClearBackground(ToRaylib(horizon));
                // Half the vertical view angle as a slope: 60 degrees gives tan 30 = 0.577, and at
                // 16:9 the horizontal slope is 0.577 * 1.778 = 1.026.
                float tanY = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
                _sky.Set("resolution", new Vector2(w, h));
                var drawn = cam.DrawnRotation;
                _sky.Set("cameraRight", Vector3.Transform(Vector3.UnitX, drawn));
                _sky.Set("cameraUp", Vector3.Transform(Vector3.UnitY, drawn));
                _sky.Set("cameraForward", Vector3.Transform(Vector3.UnitZ, drawn));
                _sky.Set("tanHalfFov", new Vector2(tanY * aspect, tanY));
                _sky.Set("skyTop", Rgb(top));
                _sky.Set("skyHorizon", Rgb(horizon));
                _sky.Set("skyBottom", Rgb(bottom));
                _sky.Set("sunDirection", sunDir);
                _sky.Set("sunColor", sunColor);
                return true;
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                return false;
            case CameraClearMode.Depth:
                // Flush first, or geometry still queued would be tested against the emptied depth
                // buffer. The colour stays, so this camera draws over the picture of the one
                // before it.
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                return false;
        }
        // Any other mode leaves both colour and depth as they are.
        return false;
    }

    // The camera's projection and view, its view volume for culling, depth testing and clockwise front faces.
    private void BeginCamera(Camera cam, float aspect)
    {
        var view = cam.DrawnWorldToCameraMatrix;
        var proj = Camera.Perspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection; EndCamera pops it, so the two calls must stay paired.
        Rlgl.PushMatrix();
        // The engine's matrices work on row vectors (view * proj), raylib's on column vectors, so
        // each is transposed when handed over. The culling planes below use the untransposed
        // product.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Frustum.FromMatrix(view * proj, _planes);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront); // clockwise front faces
    }

    // Back to the 2D state of the target (the window or a texture) for whatever is drawn next.
    private static void EndCamera()
    {
        // DrawEffects has already flushed its geometry, so changing state here cannot affect it.
        // Only the projection was pushed; the model-view matrix is reset to identity, not
        // restored.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // Opaque: static batches, single meshes and body pieces, near to far so hidden pixels are rejected early;
    // transparent ones are collected for the effects pass.
    private void DrawOpaque(RenderWorld world, LayerMask mask)
    {
        ReadOnlySpan<Plane> planes = _planes;
        _opaque.Clear();
        _transparent.Clear();
        var batches = _batcher.Batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if (!mask.Contains(b.Layer)) continue;
            // A batch is culled as a whole, so when it passes, all its members are marked visible,
            // even those outside the view.
            if (!Frustum.Intersects(planes, b.Bounds)) { _stats.Culled++; continue; }
            // The batch is drawn with an identity matrix, so its vertices must already be in world
            // space. Its null material means white, lit and without emission.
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
            // Bodies are not tested against the view volume: passing the layer and switch checks
            // is enough to be marked visible.
            body.IsVisible = true;
            var pieces = body.DrawnPieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                // A piece takes its place from its bone, so one without a mesh or with a missing
                // or destroyed bone is skipped and the rest of the body is still drawn.
                if (piece.Mesh == null || piece.Bone == null || piece.Bone.GameObject.IsDestroyed) continue;
                var mat = body.GetSharedMaterial(piece.MaterialIndex);
                var m = SkinnedMeshRenderer.PieceMatrix(piece);
                // Measured to the piece's origin, not to a bounding box as for other meshes.
                float d = Vector3.Distance(_cameraPosition, m.Translation);
                if (mat != null && mat.IsTransparent) { _transparent.Add((d, body, i)); continue; }
                if (_meshes.TryGet(piece.Mesh, out var gpu)) _opaque.Add(new OpaqueItem(d, gpu, mat, m, false));
            }
        }
        // The order only saves shading work; depth testing decides what is seen, so ties need no
        // rule.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var item in _opaque)
        {
            DrawGpuMesh(item.Mesh, item.Material, item.World);
            if (item.IsBatch) _stats.BatchesDrawn++;
        }
    }

    // The sky gradient as a full-screen quad behind what the opaque pass drew.
    private void DrawSky()
    {
        // The corners below run counter-clockwise, the winding the camera state culls. Culling
        // stays off until the quad has been flushed.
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
    private void DrawEffects(RenderWorld world, LayerMask mask)
    {
        ReadOnlySpan<Plane> planes = _planes;
        // These add to the transparent meshes DrawOpaque has already collected for this camera, so
        // that everything blended shares one sort.
        Collect(world.Lines, mask, planes);
        Collect(world.Trails, mask, planes);
        Collect(world.RopeMeshes, mask, planes);
        Collect(world.ParticleSystems, mask, planes);
        // Farther first; only on exactly equal distances does the lower sorting order go first.
        // Distances 12, 5 and 5 with orders 0, 2 and 1 draw as 12, then the 5 of order 1, then the
        // 5 of order 2.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance) is var c && c != 0 ? c : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder));
        Rlgl.DrawRenderBatchActive();
        // Depth testing stays on, so opaque meshes still hide effects, but blended surfaces do not
        // block one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, r, piece) in _transparent) DrawTransparent(r, piece);
        Rlgl.DrawRenderBatchActive();
        // Leave the target as the 2D drawing after us expects it: raylib's own shader and plain alpha blending.
        // (Left bound, the effect shader fogged every later 2D draw by its distance from the camera and cut its
        // alpha, so the whole UI came out at a third of its contrast.)
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode(); // the effects' shader must not stay on for what is drawn next (the UI)
        // Also needed by the next camera: OpenGL ignores a depth clear while depth writes are off,
        // and ClearTarget runs before BeginCamera switches them on.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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
            // Blended meshes sort by their centre, opaque ones below by the nearest point of their
            // box.
            _transparent.Add((Vector3.Distance(_cameraPosition, bounds.Center), r, -1));
            return;
        }
        if (_meshes.TryGet(r.Mesh, out var gpu)) _opaque.Add(new OpaqueItem(BoxDistance(bounds), gpu, mat, r.Transform.LocalToWorldMatrix, false));
    }

    // Distance from the camera to the nearest point of a box (0 inside it).
    private float BoxDistance(in Bounds b)
    {
        // Per axis, the distance beyond the box's half size, with negatives cut to 0. For a box at
        // the origin with extents 1 and a camera at (4, 5, 0) this is (3, 4, 0), so the distance
        // is 5.
        var d = Vector3.Max(Vector3.Abs(_cameraPosition - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// Lines, trails, ropes and particles join the blended list whatever their material says; there
    /// is no opaque path for them.
    /// </summary>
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
                // DrawMesh draws at once, bypassing raylib's queue. Effects queued earlier are
                // farther away, so they must be flushed first to keep the far-to-near order.
                Rlgl.DrawRenderBatchActive();
                SetBlend(mat);
                if (m.Mesh != null && _meshes.TryGet(m.Mesh, out var gpu)) DrawGpuMesh(gpu, mat, m.Transform.LocalToWorldMatrix);
                break;
            case SkinnedMeshRenderer body:
                // The index was stored by DrawOpaque for this same camera, so the body's piece
                // list must not change between the two passes. Each piece has its own material, so
                // the renderer's shared one is not used here.
                var p = body.DrawnPieces[piece];
                var pm = body.GetSharedMaterial(p.MaterialIndex);
                Rlgl.DrawRenderBatchActive();
                SetBlend(pm);
                if (p.Mesh != null && _meshes.TryGet(p.Mesh, out var pg)) DrawGpuMesh(pg, pm, SkinnedMeshRenderer.PieceMatrix(p));
                break;
            case LineRenderer line:
                // Raylib's default texture is a single white pixel, so the strip shows its own
                // colours untextured.
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                _effects.DrawLine(line, mat);
                break;
            case TrailRenderer trail:
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                _effects.DrawTrail(trail, mat);
                break;
            case RopeMesh rope:
                BeginEffect(mat, Rlgl.GetTextureIdDefault());
                _effects.DrawRope(rope, mat);
                break;
            case ParticleSystem ps:
                BeginEffect(mat, _disc.Id);
                _stats.Particles += _effects.DrawParticles(ps, mat);
                break;
        }
    }

    /// <summary>
    /// Flushes what the previous effect queued before changing blend, shader and texture, so that
    /// it is drawn with its own state.
    /// </summary>
    private void BeginEffect(EMaterial? mat, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        SetBlend(mat);
        Raylib.BeginShaderMode(_effect.Shader);
        Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// Anything but additive, including no material at all, blends by alpha.
    /// </summary>
    private static void SetBlend(EMaterial? mat)
    {
        Raylib.BeginBlendMode(mat?.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>
    /// Draws one mesh at once with the lit shader, for both the opaque and the blended pass; the
    /// caller sets blending and depth state. A null material means white, lit, no emission and a
    /// black rim.
    /// </summary>
    private void DrawGpuMesh(RMesh mesh, EMaterial? mat, in Matrix4x4 world)
    {
        var color = mat?.Color ?? Color.White;
        var emission = mat != null ? Rgb(mat.EffectiveEmission) : Vector3.Zero;
        float unlit = mat?.Unlit == true ? 1 : 0;
        // The skip holds only while emission, unlit and rim are set nowhere else; code that sets
        // them directly must also reset the cached values.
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
        var rimColor = mat != null ? mat.GetColor(RimColorProperty) : Color.Black;
        var rim = new Vector4(rimColor.R, rimColor.G, rimColor.B, rimColor.A);
        if (rim != _lastRim)
        {
            _lit.Set("rim", rim);
            _lastRim = rim;
        }
        // One material serves all meshes, so its colour is overwritten before each draw and
        // nothing may rely on the value left from the last one.
        _litMaterial.Maps[0].Color = ToRaylib(color);
        _litMaterial.Maps[0].Texture = _white;
        Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(world));
        _stats.MeshDraws++;
    }

    /// <summary>
    /// Sends a camera's light, ambient and fog values to one shader; _cameraPosition must already
    /// be that camera's.
    /// </summary>
    private void SetSceneUniforms(ShaderProgram s, RenderSettings settings, Vector3 sunDir, Vector3 sunColor)
    {
        float amb = settings.AmbientIntensity;
        s.Set("sunDirection", sunDir);
        s.Set("sunColor", sunColor);
        if (settings.AmbientMode == AmbientMode.Flat)
        {
            // Flat mode sends one colour to all three ambient slots, so the shader needs no
            // separate case for it.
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
        // The fourth component is the fog switch, 1 or 0, not an opacity.
        s.Set("fogColor", new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1 : 0));
        s.Set("fogParams", new Vector4((int)settings.FogMode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
    }

    private static Vector3 Rgb(Color c) => RenderColors.Rgb(c);

    private static RColor ToRaylib(Color c) => RenderColors.ToRaylib(c);

    /// <summary>
    /// Must run while the window is still open, since unloading needs its OpenGL context. The
    /// renderer cannot draw afterwards.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _batcher.Dispose();
        _targets.Dispose();
        _post.Dispose();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_disc);
        _shadow.Dispose();
        _depth?.Dispose();
        _lit.Dispose();
        _effect.Dispose();
        _sky.Dispose();
    }
}
