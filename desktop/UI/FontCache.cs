using Raylib_cs;

namespace Torvane.Desktop.UI;

/// <summary>
/// Fonts loaded from content at a few atlas sizes; a text is drawn from the smallest atlas at least as large as
/// its pixel size (or the largest), so small and large texts both stay sharp. Missing fonts fall back to raylib's
/// built-in font with one warning.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] AtlasSizes = [24, 48, 96, 160];
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string _contentRoot;
    private readonly Dictionary<(string, int), Font> _fonts = new();
    private readonly HashSet<string> _missing = new();

    public FontCache(string contentRoot) => _contentRoot = contentRoot;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c); // Latin-1
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>The font for a content path at a pixel size, and the atlas size it was built at.</summary>
    public (Font Font, int BaseSize) Get(string path, float pixelSize)
    {
        int atlas = AtlasSizes[^1];
        foreach (int s in AtlasSizes)
            if (s >= pixelSize) { atlas = s; break; }
        if (_missing.Contains(path)) return (Raylib.GetFontDefault(), 10);
        if (_fonts.TryGetValue((path, atlas), out var f)) return (f, atlas);
        var full = Path.Combine(_contentRoot, path);
        if (!File.Exists(full))
        {
            _missing.Add(path);
            Log.Warning($"font file {full} not found; using the built-in font");
            return (Raylib.GetFontDefault(), 10);
        }
        f = Raylib.LoadFontEx(full, atlas, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0)
        {
            _missing.Add(path);
            Log.Warning($"font file {full} could not be loaded; using the built-in font");
            return (Raylib.GetFontDefault(), 10);
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[(path, atlas)] = f;
        return (f, atlas);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
