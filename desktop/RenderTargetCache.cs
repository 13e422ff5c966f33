using Raylib_cs;
using Torvane.Engine.Rendering;
using ERenderTexture = Torvane.Engine.Rendering.RenderTexture;

namespace Torvane.Desktop;

/// <summary>
/// The renderer's GPU targets: one per engine render texture a camera draws into (freed when nothing used it for a
/// while), and the three of the frame itself — the scene at render scale, a scratch picture for post-processed
/// photos, and the quarter-size bloom picture — each remade only when its size changes.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private const int EvictEveryFrames = 120, UnusedFrames = 600;

    private readonly Dictionary<ERenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ERenderTexture, long> _lastUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<ERenderTexture> _stale = new();
    private RenderTexture2D _scene, _scratch, _bloom;
    private long _frame;
    private uint _msFramebuffer, _msColor, _msDepth;
    private int _msWidth, _msHeight, _msSamples;
    private bool _msRefused;

    /// <summary>The GPU picture behind an engine render texture, if one was drawn.</summary>
    public bool TryGetTexture(ERenderTexture texture, out Texture2D gpu)
    {
        if (_targets.TryGetValue(texture, out var rt))
        {
            _lastUse[texture] = _frame;
            gpu = rt.Texture;
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>The GPU target of an engine render texture, made on first use.</summary>
    public RenderTexture2D For(ERenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var rt))
        {
            rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            _targets[texture] = rt;
        }
        _lastUse[texture] = _frame;
        return rt;
    }

    /// <summary>The scene picture the screen cameras draw into before post-processing.</summary>
    public RenderTexture2D Scene(int width, int height) => Ensure(ref _scene, width, height);

    /// <summary>
    /// A multisampled picture of this size for the screen cameras, resolved into the scene picture afterwards; false
    /// when the driver cannot make one (then the scene is drawn without multisampling).
    /// </summary>
    public bool Multisample(int width, int height, int samples, out RenderTexture2D target)
    {
        target = default;
        if (_msRefused) return false;
        if (_msFramebuffer == 0 || _msWidth != width || _msHeight != height || _msSamples != samples)
        {
            ReleaseMultisample();
            int max = GlNative.MaxMultisamples();
            int n = Math.Min(samples, max);
            if (n < 2 || !GlNative.CreateMultisampleFramebuffer(width, height, n, out _msFramebuffer, out _msColor, out _msDepth))
            {
                _msRefused = true;
                Log.Warning($"RenderTargetCache: no multisampled framebuffer ({samples} samples asked, at most {max}); drawing without multisampling");
                return false;
            }
            (_msWidth, _msHeight, _msSamples) = (width, height, samples);
        }
        // A raylib target naming our framebuffer, for its texture drawing mode (it only reads the id and the size).
        target = new RenderTexture2D { Id = _msFramebuffer, Texture = new Texture2D { Width = width, Height = height } };
        return true;
    }

    private void ReleaseMultisample()
    {
        GlNative.DeleteMultisampleFramebuffer(_msFramebuffer, _msColor, _msDepth);
        _msFramebuffer = _msColor = _msDepth = 0;
    }

    /// <summary>The picture a post-processed photo is drawn into first.</summary>
    public RenderTexture2D Scratch(int width, int height) => Ensure(ref _scratch, width, height);

    /// <summary>The bloom pass's bright-parts picture.</summary>
    public RenderTexture2D Bloom(int width, int height) => Ensure(ref _bloom, width, height);

    /// <summary>Ends the frame: every so often frees the targets of render textures that no camera or picture used for a while.</summary>
    public void EndFrame(RenderWorld world)
    {
        _frame++;
        if (_frame % EvictEveryFrames != 0) return;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is { } t) _lastUse[t] = _frame;
        }
        foreach (var (rt, _) in _targets)
        {
            if (!_lastUse.TryGetValue(rt, out long used) || _frame - used > UnusedFrames) _stale.Add(rt);
        }
        foreach (var rt in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[rt]);
            _targets.Remove(rt);
            _lastUse.Remove(rt);
        }
        _stale.Clear();
    }

    private static RenderTexture2D Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        _lastUse.Clear();
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        if (_bloom.Id != 0) Raylib.UnloadRenderTexture(_bloom);
        _scene = _scratch = _bloom = default;
        ReleaseMultisample();
    }
}
