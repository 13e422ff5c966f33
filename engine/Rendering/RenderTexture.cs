namespace Torvane.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into. After the renderer serves a one-shot render or a screen
/// capture, the pixels are copied back into <see cref="Pixels"/> (RGBA, 8 bits a channel, top row first), so
/// headless code can encode or inspect them.
/// </summary>
public sealed class RenderTexture
{
    private byte[] _pixels;

    /// <summary>Creates a target of the given pixel size.</summary>
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be between 1 and 8192 on each side");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The texture's name.</summary>
    public string Name { get; set; }

    /// <summary>The last read-back picture: RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Bumped each time new pixels arrive.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>True once pixels have arrived at least once.</summary>
    public bool HasContent => ContentVersion > 0;

    /// <summary>Raised on the main thread when new pixels arrive.</summary>
    public event Action<RenderTexture>? ContentUpdated;

    /// <summary>Replaces the pixels (RGBA, rows from the top); used by the renderer's read-back and by tests.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"expected {_pixels.Length} bytes for {Width}x{Height} RGBA, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(_pixels);
        ContentVersion++;
        ContentUpdated?.Invoke(this);
    }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x));
        int i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public override string ToString() => $"RenderTexture({Name}, {Width}x{Height})";
}
