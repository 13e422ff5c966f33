/*
 * Keeps one GPU texture for each code-filled render texture, so drawing it again costs no upload
 * while its content version stays the same. UiLayer calls Get with its frame counter, which also
 * stamps the entry as used. Prune must be given the same counter, since it frees entries by the
 * age of that stamp.
 */
using Raylib_cs;
using ERenderTexture = Torvane.Engine.Rendering.RenderTexture;

namespace Torvane.Desktop.UI;

/// <summary>GPU copies of pictures the game filled by code (render textures with pixels), for raw images to draw.</summary>
internal sealed class PixelUploads : IDisposable
{
    private sealed class Upload
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<ERenderTexture, Upload> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<ERenderTexture> _stale = new();

    /// <summary>The texture holding the picture's pixels, uploaded again only when they changed.</summary>
    public unsafe Texture2D Get(ERenderTexture rt, long frame)
    {
        if (!_uploads.TryGetValue(rt, out var up))
        {
            // Version -1 marks an entry with nothing uploaded yet, so the test below does not hand
            // out its empty texture.
            up = new Upload { Version = -1 };
            _uploads[rt] = up;
        }
        up.LastUsed = frame;
        if (up.Version == rt.ContentVersion) return up.Texture;
        var pixels = rt.Pixels;
        fixed (byte* p = pixels)
        {
            if (up.Texture.Id != 0 && up.Texture.Width == rt.Width && up.Texture.Height == rt.Height)
                Raylib.UpdateTexture(up.Texture, p);
            else
            {
                if (up.Texture.Id != 0) Raylib.UnloadTexture(up.Texture);
                // The image only borrows the pinned managed array, so it must not go to
                // UnloadImage; the pixels are copied to the GPU before the pin ends.
                var img = new Raylib_cs.Image { Data = p, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(up.Texture, TextureFilter.Bilinear);
            }
        }
        up.Version = rt.ContentVersion;
        return up.Texture;
    }

    /// <summary>Frees the textures of pictures not drawn for a while.</summary>
    public void Prune(long frame)
    {
        _stale.Clear();
        // An entry last drawn in frame 100 survives a call at frame 400 and is freed by one at 401
        // or later.
        foreach (var kv in _uploads)
            if (frame - kv.Value.LastUsed > 300) _stale.Add(kv.Key);
        foreach (var rt in _stale)
        {
            if (_uploads[rt].Texture.Id != 0) Raylib.UnloadTexture(_uploads[rt].Texture);
            _uploads.Remove(rt);
        }
    }

    public void Dispose()
    {
        foreach (var up in _uploads.Values)
            if (up.Texture.Id != 0) Raylib.UnloadTexture(up.Texture);
        _uploads.Clear();
    }
}
