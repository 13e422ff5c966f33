using System.Numerics;
using Raylib_cs;
using Torvane.Engine.UI;
using EColor = Torvane.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Torvane.Engine.UI.Image;
using ERenderTexture = Torvane.Engine.Rendering.RenderTexture;

namespace Torvane.Desktop.UI;

/// <summary>
/// Draws the scene's canvases over the finished 3D picture: images (plain, sprite, round and rounded shapes,
/// radial and bar fills), raw images, and texts in the shipped font, with canvas-group alpha, selectable tints and
/// rectangle masks. Canvases are drawn in the UI system's order; inside a canvas, in hierarchy order.
/// </summary>
public sealed class UiLayer : IDesktopLayer, IDisposable
{
    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly List<UIElement> _elements = new();
    private readonly List<Vector2> _tris = new();
    private readonly List<Vector2> _poly = new();
    private readonly List<Vector2> _cut = new();
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly List<Text> _stale = new();
    private int _screenHeight;
    private long _frame;
    private Rect? _scissor;

    /// <summary>Creates the layer reading fonts and pictures from a content folder.</summary>
    public UiLayer(string contentRoot)
    {
        _fonts = new FontCache(contentRoot);
        _textures = new TextureCache(contentRoot);
    }

    /// <summary>
    /// Turns a raw image's texture object into something drawable: the raylib texture and whether it is stored
    /// upside down (render targets are). Set by whoever owns those textures (the renderer, the photo code).
    /// </summary>
    public Func<object, (Texture2D Texture, bool FlipY)?>? TextureResolver { get; set; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int LastElementCount { get; private set; }

    private RaylibRenderer? _renderer;

    private sealed class Upload
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<ERenderTexture, Upload> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<ERenderTexture> _staleUploads = new();

    /// <inheritdoc />
    public void Initialize(DesktopContext context)
    {
        _renderer = context.Renderer;
        // Build the default faces' atlases now rather than in the middle of play.
        foreach (var size in new[] { 24f, 48f, 96f })
        {
            _fonts.Get(Text.DefaultFont, size);
            _fonts.Get(Text.DefaultBoldFont, size);
        }
    }

    // A texture object of a raw image or mesh graphic, as something raylib can draw.
    private (Texture2D Texture, bool FlipY)? Resolve(object? texture)
    {
        switch (texture)
        {
            case null: return null;
            case Texture2D direct: return (direct, false);
            case Sprite sprite: return sprite.IsBuiltin ? null : _textures.Get(sprite.Path) is { } t ? (t, false) : null;
            case ERenderTexture rt:
                // A camera's target lives on the GPU (stored bottom row first); pictures set by code are uploaded.
                if (_renderer != null && _renderer.TryGetTexture(rt, out var gpu)) return (gpu, true);
                if (rt.HasContent) return (UploadPixels(rt), false);
                return null;
        }
        if (TextureResolver == null) return null;
        try { return TextureResolver(texture); }
        catch (Exception ex) { Log.Exception(ex); return null; }
    }

    private unsafe Texture2D UploadPixels(ERenderTexture rt)
    {
        if (!_uploads.TryGetValue(rt, out var up))
        {
            up = new Upload { Version = -1 };
            _uploads[rt] = up;
        }
        up.LastUsed = _frame;
        if (up.Version == rt.ContentVersion) return up.Texture;
        var pixels = rt.Pixels;
        fixed (byte* p = pixels)
        {
            if (up.Texture.Id != 0 && up.Texture.Width == rt.Width && up.Texture.Height == rt.Height)
                Raylib.UpdateTexture(up.Texture, p);
            else
            {
                if (up.Texture.Id != 0) Raylib.UnloadTexture(up.Texture);
                var img = new Raylib_cs.Image { Data = p, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(up.Texture, TextureFilter.Bilinear);
            }
        }
        up.Version = rt.ContentVersion;
        return up.Texture;
    }

    private void PruneUploads()
    {
        _staleUploads.Clear();
        foreach (var kv in _uploads)
            if (_frame - kv.Value.LastUsed > 300) _staleUploads.Add(kv.Key);
        foreach (var rt in _staleUploads)
        {
            if (_uploads[rt].Texture.Id != 0) Raylib.UnloadTexture(_uploads[rt].Texture);
            _uploads.Remove(rt);
        }
    }

    /// <inheritdoc />
    public void Draw(DesktopContext context) => DrawScene(context.Scene);

    /// <summary>Draws every canvas of a scene (also usable outside the main loop, for captures).</summary>
    public void DrawScene(Scene scene)
    {
        _frame++;
        _screenHeight = Raylib.GetScreenHeight();
        int count = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            var canvases = scene.UI.Canvases;
            for (int c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                if (!canvas.IsActiveAndEnabled) continue;
                CanvasWalker.Collect(canvas, _elements);
                float scale = canvas.ScaleFactor;
                for (int i = 0; i < _elements.Count; i++)
                {
                    var e = _elements[i];
                    if (e.FinalColor.A <= 0.001f && e.Graphic is not RawImage) continue;
                    SetClip(e.HasClip ? e.Clip : null);
                    try { DrawElement(e, scale); }
                    catch (Exception ex) { Log.Exception(ex); }
                    count++;
                }
                _elements.Clear();
            }
        }
        finally
        {
            SetClip(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        LastElementCount = count;
        if (_frame % 300 == 0)
        {
            PruneLayouts();
            PruneUploads();
        }
    }

    private void SetClip(Rect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor != null) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } r)
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(_screenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void DrawElement(in UIElement e, float canvasScale)
    {
        if (e.Graphic.GameObject.GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow) DrawShadow(e, shadow);
        DrawGraphic(e, null);
    }

    private void DrawShadow(in UIElement e, Shadow shadow)
    {
        var d = shadow.EffectDistance;
        var copy = e;
        if (!shadow.Outline)
        {
            copy.ToScreen = Matrix3x2.CreateTranslation(d) * e.ToScreen;
            DrawGraphic(copy, shadow.EffectColor);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            var o = new Vector2(i % 2 == 0 ? d.X : -d.X, i < 2 ? d.Y : -d.Y);
            copy.ToScreen = Matrix3x2.CreateTranslation(o) * e.ToScreen;
            DrawGraphic(copy, shadow.EffectColor);
        }
    }

    // Draws a graphic in its own colour, or (for a shadow) flat in the given colour.
    private void DrawGraphic(in UIElement e, EColor? flat)
    {
        _flat = flat;
        switch (e.Graphic)
        {
            case Image img: DrawImage(e, img); break;
            case RawImage raw: DrawRaw(e, raw); break;
            case Text text: DrawText(e, text); break;
            case MeshGraphic mesh: DrawMesh(e, mesh); break;
        }
        _flat = null;
    }

    private EColor? _flat;

    // The colour an element is drawn in: its own, or the shadow's with the element's alpha applied.
    private EColor ColorOf(in UIElement e)
    {
        var c = e.FinalColor;
        if (_flat is not { } f) return c;
        return new EColor(f.R, f.G, f.B, f.A * c.A);
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    // ---- images ----

    private void DrawImage(in UIElement e, Image img)
    {
        var rect = e.LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = ToRaylib(ColorOf(e));
        _tris.Clear();
        var sprite = img.Sprite;
        if (img.PreserveAspect && sprite is { IsBuiltin: false }) rect = FitAspect(rect, sprite);

        if (sprite == Sprite.Circle)
        {
            BuildEllipse(img, rect, _tris);
            EmitTriangles(e.ToScreen, _tris, color, null, rect, sprite);
            return;
        }
        if (sprite == Sprite.RoundedRect && (img.Type == ImageType.Simple || img.FillMethod != FillMethod.Radial360))
        {
            BuildRounded(img, rect, e.ToScreen, _tris);
            EmitTriangles(e.ToScreen, _tris, color, null, rect, sprite);
            return;
        }
        FillGeometry.Build(img, rect, _tris);
        Texture2D? tex = sprite is { IsBuiltin: false } ? _textures.Get(sprite.Path) : null;
        EmitTriangles(e.ToScreen, _tris, color, tex, rect, sprite);
    }

    private Rect FitAspect(Rect rect, Sprite sprite)
    {
        var tex = _textures.Get(sprite.Path);
        if (tex is not { } t || t.Width == 0 || t.Height == 0) return rect;
        float aspect = sprite.Region is { } r ? r.Width / MathF.Max(1, r.Height) : (float)t.Width / t.Height;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }

    private void BuildEllipse(Image img, Rect rect, List<Vector2> tris)
    {
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        float start = 0f, sweep = 360f;
        if (img.Type == ImageType.Filled)
        {
            if (img.FillMethod == FillMethod.Radial360)
            {
                start = FillGeometry.StartAngle(img.FillOrigin);
                sweep = 360f * img.FillAmount * (img.FillClockwise ? -1f : 1f);
            }
            else
            {
                // A bar fill of a round picture: the circle cut by the fill's rectangle.
                if (FilledRect(img, rect, out var filled)) AddEllipseClipped(c, half, filled, tris);
                return;
            }
        }
        if (MathF.Abs(sweep) < 0.01f) return;
        int segments = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        float prevA = start * MathF.PI / 180f;
        var prev = c + new Vector2(MathF.Cos(prevA), MathF.Sin(prevA)) * half;
        for (int i = 1; i <= segments; i++)
        {
            float a = (start + sweep * i / segments) * MathF.PI / 180f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            tris.Add(c); tris.Add(prev); tris.Add(p);
            prev = p;
        }
    }

    // The bounds of the part of rect the image's fill leaves; false when it leaves nothing.
    private bool FilledRect(Image img, Rect rect, out Rect filled)
    {
        var cut = _cut;
        cut.Clear();
        FillGeometry.Build(img, rect, cut);
        filled = default;
        if (cut.Count == 0) return false;
        var min = cut[0];
        var max = cut[0];
        foreach (var p in cut) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        filled = Rect.FromMinMax(min, max);
        return true;
    }

    private static void AddEllipseClipped(Vector2 c, Vector2 half, Rect clip, List<Vector2> tris)
    {
        // Horizontal slices of the ellipse limited to the clip rectangle.
        const int slices = 48;
        for (int i = 0; i < slices; i++)
        {
            float y0 = c.Y - half.Y + 2 * half.Y * i / slices;
            float y1 = c.Y - half.Y + 2 * half.Y * (i + 1) / slices;
            float lo = MathF.Max(y0, clip.Y), hi = MathF.Min(y1, clip.YMax);
            if (hi <= lo) continue;
            float ym = (lo + hi) * 0.5f;
            float t = (ym - c.Y) / half.Y;
            float w = half.X * MathF.Sqrt(MathF.Max(0, 1 - t * t));
            float x0 = MathF.Max(c.X - w, clip.X), x1 = MathF.Min(c.X + w, clip.XMax);
            if (x1 <= x0) continue;
            tris.Add(new(x0, lo)); tris.Add(new(x1, lo)); tris.Add(new(x1, hi));
            tris.Add(new(x0, lo)); tris.Add(new(x1, hi)); tris.Add(new(x0, hi));
        }
    }

    private void BuildRounded(Image img, Rect rect, Matrix3x2 toScreen, List<Vector2> tris)
    {
        if (img.Type == ImageType.Filled && !FilledRect(img, rect, out rect)) return;
        float shortSide = MathF.Min(rect.Width, rect.Height);
        float radius = MathF.Min(shortSide * 0.5f, MathF.Min(shortSide * 0.2f + 6f, 48f));
        _poly.Clear();
        const int seg = 6;
        AddCorner(new(rect.XMax - radius, rect.YMax - radius), radius, 0, seg);
        AddCorner(new(rect.X + radius, rect.YMax - radius), radius, 90, seg);
        AddCorner(new(rect.X + radius, rect.Y + radius), radius, 180, seg);
        AddCorner(new(rect.XMax - radius, rect.Y + radius), radius, 270, seg);
        var c = rect.Center;
        for (int i = 0; i < _poly.Count; i++)
        {
            tris.Add(c);
            tris.Add(_poly[i]);
            tris.Add(_poly[(i + 1) % _poly.Count]);
        }
    }

    private void AddCorner(Vector2 centre, float r, float startDeg, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (startDeg + 90f * i / seg) * MathF.PI / 180f;
            _poly.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private void EmitTriangles(Matrix3x2 toScreen, List<Vector2> tris, RColor color, Texture2D? texture, Rect rect, Sprite? sprite)
    {
        if (tris.Count < 3) return;
        uint texId = texture is { } t ? t.Id : Rlgl.GetTextureIdDefault();
        // Sub-rectangle of the texture in 0..1 (texture rows run from the top).
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture is { } tx && sprite?.Region is { } reg && tx.Width > 0 && tx.Height > 0)
        {
            u0 = reg.X / tx.Width;
            u1 = reg.XMax / tx.Width;
            v0 = 1f - reg.YMax / tx.Height;
            v1 = 1f - reg.Y / tx.Height;
        }
        // Quads, as raylib's own textured shapes use: a triangle is a quad with its last corner repeated. (Mixing
        // triangle and quad batches with texture switches breaks raylib's batching.)
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var local = tris[i + Math.Min(k, 2)];
                float nu = rect.Width > 0 ? (local.X - rect.X) / rect.Width : 0;
                float nv = rect.Height > 0 ? (local.Y - rect.Y) / rect.Height : 0;
                Rlgl.TexCoord2f(u0 + (u1 - u0) * nu, v0 + (v1 - v0) * (1f - nv));
                var s = Vector2.Transform(local, toScreen);
                Rlgl.Vertex2f(s.X, _screenHeight - s.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawRaw(in UIElement e, RawImage raw)
    {
        var rect = e.LocalRect;
        var color = ToRaylib(ColorOf(e));
        var resolved = Resolve(raw.Texture);
        _tris.Clear();
        var a = rect.Min;
        var b = new Vector2(rect.XMax, rect.Y);
        var c = rect.Max;
        var d = new Vector2(rect.X, rect.YMax);
        if (resolved is not { } r)
        {
            _tris.Add(a); _tris.Add(b); _tris.Add(c);
            _tris.Add(a); _tris.Add(c); _tris.Add(d);
            EmitTriangles(e.ToScreen, _tris, color, null, rect, null);
            return;
        }
        var uv = raw.UvRect;
        // Quads, as raylib's own textured shapes use: a triangle is a quad with its last corner repeated. (Mixing
        // triangle and quad batches with texture switches breaks raylib's batching.)
        Rlgl.SetTexture(r.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        ReadOnlySpan<Vector2> corners = [a, b, c, d];
        ReadOnlySpan<Vector2> norm = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        for (int i = 0; i < 4; i++)
        {
            float u = uv.X + uv.Width * norm[i].X;
            float v = uv.Y + uv.Height * norm[i].Y;
            // Texture rows run from the top unless the texture is stored upside down.
            Rlgl.TexCoord2f(u, r.FlipY ? v : 1f - v);
            var s = Vector2.Transform(corners[i], e.ToScreen);
            Rlgl.Vertex2f(s.X, _screenHeight - s.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawMesh(in UIElement e, MeshGraphic g)
    {
        var mesh = g.GetMesh(e.LocalRect);
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        if (idx.Count < 3) return;
        var resolved = Resolve(g.MainTexture);
        uint texId = resolved is { } r ? r.Texture.Id : Rlgl.GetTextureIdDefault();
        bool flip = resolved is { FlipY: true };
        var tint = ColorOf(e);
        // Quads, as raylib's own textured shapes use: a triangle is a quad with its last corner repeated. (Mixing
        // triangle and quad batches with texture switches breaks raylib's batching.)
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            // A triangle naming a missing corner is skipped whole.
            if ((uint)idx[i] >= (uint)verts.Count || (uint)idx[i + 1] >= (uint)verts.Count || (uint)idx[i + 2] >= (uint)verts.Count) continue;
            for (int k = 0; k < 4; k++)
            {
                var v = verts[idx[i + Math.Min(k, 2)]];
                var c = ToRaylib(v.Color * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, flip ? v.Uv.Y : 1f - v.Uv.Y);
                var sp = Vector2.Transform(v.Position, e.ToScreen);
                Rlgl.Vertex2f(sp.X, _screenHeight - sp.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ----

    private sealed class TextLayout
    {
        public string Source = "";
        public float PixelSize;
        public float WrapWidth;
        public string FontPath = "";
        public HorizontalWrapMode Wrap;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        public long LastUsed;
    }

    private void DrawText(in UIElement e, Text text)
    {
        if (text.Value.Length == 0) return;
        var m = e.ToScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (sx <= 1e-5f || sy <= 1e-5f) return;
        float px = text.FontSize * sy;
        if (px < 1f) return;
        var (font, _) = _fonts.Get(text.EffectiveFont, px);
        var rect = e.LocalRect;
        var layout = GetLayout(text, font, px, rect.Width * sx);

        float lineHeight = px * text.LineSpacing;
        float blockHeight = lineHeight * layout.Lines.Count / sy; // local units
        float lineLocal = lineHeight / sy;
        int h = (int)text.Alignment % 3; // 0 left, 1 centre, 2 right
        int v = (int)text.Alignment / 3; // 0 upper, 1 middle, 2 lower
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.Y + blockHeight,
        };
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var color = ToRaylib(ColorOf(e));
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            string line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.Widths[i] / sx;
            float x = h switch
            {
                0 => rect.X,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            var localTopLeft = new Vector2(x, top - lineLocal * i);
            var s = Vector2.Transform(localTopLeft, m);
            Raylib.DrawTextPro(font, line, new Vector2(s.X, _screenHeight - s.Y), Vector2.Zero, -angle, px, 0f, color);
        }
    }

    private TextLayout GetLayout(Text text, Font font, float px, float wrapWidth)
    {
        if (!_layouts.TryGetValue(text, out var l))
        {
            l = new TextLayout();
            _layouts[text] = l;
        }
        l.LastUsed = _frame;
        var wrap = text.HorizontalOverflow;
        if (l.Source == text.Value && l.PixelSize == px && l.FontPath == text.EffectiveFont && l.Wrap == wrap
            && (wrap == HorizontalWrapMode.Overflow || MathF.Abs(l.WrapWidth - wrapWidth) < 0.5f))
            return l;
        l.Source = text.Value;
        l.PixelSize = px;
        l.FontPath = text.EffectiveFont;
        l.WrapWidth = wrapWidth;
        l.Wrap = wrap;
        l.Lines.Clear();
        l.Widths.Clear();
        foreach (var paragraph in text.Value.Replace("\r", "").Split('\n'))
        {
            if (wrap == HorizontalWrapMode.Overflow || wrapWidth <= 0)
            {
                AddLine(l, font, px, paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(font, candidate, px) > wrapWidth)
                {
                    AddLine(l, font, px, current);
                    current = word;
                }
                else current = candidate;
            }
            AddLine(l, font, px, current);
        }
        return l;
    }

    private static float Measure(Font font, string s, float px) => s.Length == 0 ? 0 : Raylib.MeasureTextEx(font, s, px, 0f).X;

    private static void AddLine(TextLayout l, Font font, float px, string line)
    {
        l.Lines.Add(line);
        l.Widths.Add(Measure(font, line, px));
    }

    private void PruneLayouts()
    {
        _stale.Clear();
        foreach (var kv in _layouts)
            if (_frame - kv.Value.LastUsed > 300 || kv.Key.IsDestroyed) _stale.Add(kv.Key);
        foreach (var t in _stale) _layouts.Remove(t);
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    /// <summary>Frees fonts and pictures.</summary>
    public void Dispose()
    {
        foreach (var up in _uploads.Values)
            if (up.Texture.Id != 0) Raylib.UnloadTexture(up.Texture);
        _uploads.Clear();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
