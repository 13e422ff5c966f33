/*
 * Turns a drawn scene picture into the finished one in one or two shader draws. When bloom is on,
 * Composite first fills a small target through the bloom shader; it then draws the source through
 * the post shader, which reads that target or a black texture in its place. The settings are
 * pushed as uniforms on each call. The bloom target comes from a cache handed in by the caller,
 * while the shaders and the black texture belong to the pass.
 */
using Raylib_cs;
using Torvane.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop;

/// <summary>
/// The full-screen post-processing pass: the bright parts into a quarter-size bloom picture, then bloom, exposure,
/// contrast, colour filter, saturation, vignette and lens distortion in one draw of the scene picture.
/// </summary>
internal sealed class PostProcessPass : IDisposable
{
    private readonly ShaderProgram _post, _bloom;
    private readonly RenderTargetCache _targets;
    /// <summary>
    /// Stands in for the bloom picture when bloom is off, so the post shader's sampler has a
    /// texture that adds nothing.
    /// </summary>
    private readonly Texture2D _black;

    /// <summary>Loads the pass's shaders ("post.fs", "bloom.fs") from the shader folder.</summary>
    public PostProcessPass(string shaderFolder, RenderTargetCache targets)
    {
        _targets = targets;
        _post = new ShaderProgram(null, Path.Combine(shaderFolder, "post.fs"));
        _bloom = new ShaderProgram(null, Path.Combine(shaderFolder, "bloom.fs"));
        var img = Raylib.GenImageColor(2, 2, RColor.Black);
        _black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Post-processes a drawn scene into the window (dest null, inside BeginDrawing) or into another target.</summary>
    public void Composite(PostProcessState s, RenderTexture2D source, int screenWidth, int screenHeight, RenderTexture2D? dest)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        bool bloom = s.BloomIntensity > 0.001f;
        var bloomTexture = _black;
        if (bloom)
        {
            // A 1280x720 source gives 320x180. The floor of 1 keeps a source under 4 pixels from
            // asking for an empty target and from dividing by zero in texel.
            int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
            var bloomTarget = _targets.Bloom(bw, bh);
            _bloom.Set("threshold", s.BloomThreshold);
            _bloom.Set("texel", new Vector2(1f / bw, 1f / bh));
            // Has to finish before dest is opened below: raylib's texture modes do not nest, and
            // ending one returns drawing to the window.
            Pass(_bloom, source, bloomTarget);
            bloomTexture = bloomTarget.Texture;
        }
        _post.Set("bloomIntensity", bloom ? s.BloomIntensity : 0f);
        _post.Set("bloomTint", RenderColors.Rgb(s.BloomTint));
        // Exposure is in stops: 0 gives a factor of 1, +1 gives 2 and -1 gives 0.5.
        _post.Set("exposure", MathF.Pow(2f, s.PostExposure));
        _post.Set("contrast", s.Contrast);
        _post.Set("colorFilter", RenderColors.Rgb(s.ColorFilter));
        _post.Set("saturation", s.Saturation);
        _post.Set("vignetteIntensity", Mathf.Clamp01(s.VignetteIntensity));
        _post.Set("vignetteSmoothness", Mathf.Clamp(s.VignetteSmoothness, 0.01f, 1f));
        _post.Set("vignetteColor", RenderColors.Rgb(s.VignetteColor));
        // The lower bound keeps 1 / scale finite, at most 100.
        float scale = Mathf.Clamp(s.DistortionScale, 0.01f, 5f);
        _post.Set("distortion", new Vector4(Mathf.Clamp(s.DistortionIntensity, -1f, 1f), 1f / scale, s.DistortionCenter.X, s.DistortionCenter.Y));
        _post.Set("aspect", screenWidth / (float)Math.Max(1, screenHeight));
        if (dest is { } target) Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_post.Shader);
        // Set inside the shader mode because switching shaders flushes raylib's batch, and a flush
        // drops extra textures registered with it.
        _post.SetTexture("bloomTexture", bloomTexture);
        // The negative source height flips the picture, as OpenGL render textures are stored
        // bottom row first.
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

    public void Dispose()
    {
        // Needs the window's graphics context still open. The target cache is not released here.
        Raylib.UnloadTexture(_black);
        _post.Dispose();
        _bloom.Dispose();
    }
}
