/*
 * Loads sprite textures on first request and hands the same one out until Dispose frees them, so
 * callers must not unload what Get returns.
 */
using Raylib_cs;

namespace Torvane.Desktop.UI;

/// <summary>Sprite pictures loaded from content by path, once each; missing files are reported once and drawn as plain colour.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    /// <summary>
    /// A null value records a failed load, which is different from a path not asked for yet.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public TextureCache(string contentRoot) => _contentRoot = contentRoot;

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        var full = Path.Combine(_contentRoot, path);
        Texture2D? result = null;
        if (!File.Exists(full)) Log.Warning($"sprite picture {full} not found; drawing a plain rectangle");
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (tex.Id == 0) Log.Warning($"sprite picture {full} could not be loaded; drawing a plain rectangle");
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        // Failures are stored too, so a bad path costs one disk check and one warning, and a file
        // added later is not noticed.
        _textures[path] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
