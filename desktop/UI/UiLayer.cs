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
    private readonly TextDrawer _text;
    private readonly PixelUploads _uploads = new();
    private readonly ShapeBuilder _shapes = new();
    private readonly List<Vector2> _tris = new();
    private int _screenHeight;
    private long _frame;
    private Rect? _scissor;

    /// <summary>Creates the layer reading fonts and pictures from a content folder.</summary>
    public UiLayer(string contentRoot)
    {
        _fonts = new FontCache(contentRoot);
        _textures = new TextureCache(contentRoot);
        _text = new TextDrawer(_fonts);
    }

    /// <summary>
    /// Turns a raw image's texture object into something drawable: the raylib texture and whether it is stored
    /// upside down (render targets are). Set by whoever owns those textures (the renderer, the photo code).
    /// </summary>
    public Func<object, (Texture2D Texture, bool FlipY)?>? TextureResolver { get; set; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int LastElementCount { get; private set; }

    private RaylibRenderer? _renderer;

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
                if (rt.HasContent) return (_uploads.Get(rt, _frame), false);
                return null;
        }
        if (TextureResolver == null) return null;
        try { return TextureResolver(texture); }
        catch (Exception ex) { Log.Exception(ex); return null; }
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
            _text.Prune(_frame);
            _uploads.Prune(_frame);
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
            case Text text: _text.Draw(e, text, ToRaylib(ColorOf(e)), _screenHeight, _frame); break;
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
            _shapes.BuildEllipse(img, rect, _tris);
            EmitTriangles(e.ToScreen, _tris, color, null, rect, sprite);
            return;
        }
        if (sprite == Sprite.RoundedRect && (img.Type == ImageType.Simple || img.FillMethod != FillMethod.Radial360))
        {
            _shapes.BuildRounded(img, rect, _tris);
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

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    /// <summary>Frees fonts and pictures.</summary>
    public void Dispose()
    {
        _uploads.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
