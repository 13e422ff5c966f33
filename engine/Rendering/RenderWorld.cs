namespace Torvane.Engine.Rendering;

/// <summary>
/// The scene's rendering registry: every enabled camera, renderer, light, volume and rope, the scene's
/// <see cref="RenderSettings"/> and pipeline settings, and the size of the window. Once per frame, after the late
/// updates, it advances particle systems, trails and ropes. The desktop renderer reads these lists to draw;
/// headless code and tests can run the same simulation without a window.
/// </summary>
public sealed class RenderWorld : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _dynamicMeshes = new();
    private readonly List<MeshRenderer> _staticMeshes = new();
    private readonly List<SkinnedMeshRenderer> _bodies = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<RopeMesh> _ropeMeshes = new();
    private readonly List<Rope> _ropes = new();
    private readonly List<Light> _lights = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<RenderTexture> _screenCaptures = new();
    private readonly List<Camera> _renderRequests = new();

    internal RenderWorld(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Runs after tweening and other systems so effects see final positions.</summary>
    public int Order => 1000;

    /// <summary>The scene's look: ambient, fog, sky, sun.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Resolution scale, multisampling and the other pipeline knobs.</summary>
    public RenderPipelineSettings Pipeline { get; } = new();

    /// <summary>Window width in pixels: the scene's <see cref="Scene.Screen"/> width (set by the desktop each frame).</summary>
    public int ScreenWidth
    {
        get => _scene.Screen.Width;
        set => _scene.Screen.SetSize(Math.Max(1, value), _scene.Screen.Height);
    }

    /// <summary>Window height in pixels: the scene's <see cref="Scene.Screen"/> height (set by the desktop each frame).</summary>
    public int ScreenHeight
    {
        get => _scene.Screen.Height;
        set => _scene.Screen.SetSize(_scene.Screen.Width, Math.Max(1, value));
    }

    /// <summary>Bumped whenever the set of static renderers changes.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Enabled cameras.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled mesh renderers that may move.</summary>
    public IReadOnlyList<MeshRenderer> DynamicMeshes => _dynamicMeshes;

    /// <summary>Enabled mesh renderers marked static (batched by the desktop renderer).</summary>
    public IReadOnlyList<MeshRenderer> StaticMeshes => _staticMeshes;

    /// <summary>Enabled body renderers.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> Bodies => _bodies;

    /// <summary>Enabled line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Enabled trail renderers.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Enabled rope cords.</summary>
    public IReadOnlyList<RopeMesh> RopeMeshes => _ropeMeshes;

    /// <summary>Enabled ropes.</summary>
    public IReadOnlyList<Rope> Ropes => _ropes;

    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled post-processing volumes.</summary>
    public IReadOnlyList<PostProcessVolume> Volumes => _volumes;

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth, else the highest-depth screen camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in _cameras)
            {
                if (c.TargetTexture != null) continue;
                if (c.CompareTag(Camera.MainCameraTag) && (tagged == null || c.Depth > tagged.Depth)) tagged = c;
                if (any == null || c.Depth > any.Depth) any = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>The sun: <see cref="RenderSettings.Sun"/> when enabled, else the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Settings.Sun is { IsActiveAndEnabled: true } s) return s;
            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional) return l;
            }
            return null;
        }
    }

    /// <summary>The post-processing settings of every enabled global volume, blended by weight and priority.</summary>
    public PostProcessState EvaluatePostProcess()
    {
        var state = PostProcessState.Neutral;
        if (_volumes.Count == 0) return state;
        // Insertion sort by priority: few volumes, no allocation.
        Span<int> order = _volumes.Count <= 32 ? stackalloc int[_volumes.Count] : new int[_volumes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            int j = i;
            while (j > 0 && _volumes[order[j - 1]].Priority > _volumes[i].Priority)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
        foreach (int i in order)
        {
            var v = _volumes[i];
            if (v.IsGlobal && v.Profile != null) state.Blend(v.Profile, v.Weight);
        }
        return state;
    }

    /// <summary>Asks for the next drawn screen image to be copied into a texture of the window's size (or scaled to it).</summary>
    public void RequestScreenCapture(RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!_screenCaptures.Contains(destination)) _screenCaptures.Add(destination);
    }

    /// <summary>The textures waiting for a screen capture (the desktop serves and clears them).</summary>
    public List<RenderTexture> PendingScreenCaptures => _screenCaptures;

    /// <summary>Cameras asked to render once (even while disabled); the desktop serves and clears them.</summary>
    public List<Camera> PendingRenders => _renderRequests;

    internal void QueueRender(Camera camera)
    {
        if (!_renderRequests.Contains(camera)) _renderRequests.Add(camera);
    }

    /// <summary>Advances every particle system, trail and rope by the current frame's time.</summary>
    public void OnLateUpdate()
    {
        var time = _scene.Time;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime, now = time.Elapsed;
        for (int i = _particles.Count - 1; i >= 0 && i < _particles.Count; i--)
        {
            var ps = _particles[i];
            ps.Simulate(ps.UseUnscaledTime ? udt : dt);
        }
        for (int i = _trails.Count - 1; i >= 0 && i < _trails.Count; i--) _trails[i].Simulate(now);
        for (int i = _ropes.Count - 1; i >= 0 && i < _ropes.Count; i--) _ropes[i].Simulate(dt);
        for (int i = _ropeMeshes.Count - 1; i >= 0 && i < _ropeMeshes.Count; i--) _ropeMeshes[i].Simulate(dt);
    }

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m when m.IsStatic:
                _staticMeshes.Add(m);
                StaticVersion++;
                break;
            case MeshRenderer m:
                _dynamicMeshes.Add(m);
                break;
            case SkinnedMeshRenderer s:
                _bodies.Add(s);
                break;
            case TrailRenderer t:
                _trails.Add(t);
                break;
            case LineRenderer l:
                _lines.Add(l);
                break;
            case ParticleSystem p:
                _particles.Add(p);
                break;
            case RopeMesh rm:
                _ropeMeshes.Add(rm);
                break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m when m.IsStatic:
                if (_staticMeshes.Remove(m)) StaticVersion++;
                break;
            case MeshRenderer m:
                _dynamicMeshes.Remove(m);
                break;
            case SkinnedMeshRenderer s:
                _bodies.Remove(s);
                break;
            case TrailRenderer t:
                _trails.Remove(t);
                break;
            case LineRenderer l:
                _lines.Remove(l);
                break;
            case ParticleSystem p:
                _particles.Remove(p);
                break;
            case RopeMesh rm:
                _ropeMeshes.Remove(rm);
                break;
        }
    }

    internal void NotifyChanged(Renderer r)
    {
        if (r is MeshRenderer { IsStatic: true }) StaticVersion++;
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(PostProcessVolume v) => _volumes.Add(v);
    internal void Remove(PostProcessVolume v) => _volumes.Remove(v);
    internal void Add(Rope r) => _ropes.Add(r);
    internal void Remove(Rope r) => _ropes.Remove(r);
}
