/*
 * Finds OpenGL functions in the system's GL library at run time and keeps them as static function
 * pointers for the rest of the process. Look does the finding on first use, and the entry points
 * that may come first call it before testing the pointers they need, so a missing library or
 * function turns a feature off through a false, zero or empty result. Resolve and
 * DeleteMultisampleFramebuffer do not call it, because they work on framebuffers that
 * CreateMultisampleFramebuffer has already made. The GL calls act on the context current on the
 * calling thread, so the window must exist first.
 */
using System.Runtime.InteropServices;

namespace Torvane.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap: clearing the depth buffer alone (for depth-only cameras), multisampled
/// framebuffers and their resolve, and the depth-compare mode of a shadow map.
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>
    /// These numbers are fixed by the OpenGL headers and go straight to the driver, so a wrong
    /// digit shows up as a GL error or a wrong effect, not as a compile error.
    /// </summary>
    private const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Nearest = 0x2600, Linear = 0x2601, MaxSamples = 0x8D57;
    private const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const uint ClampToEdge = 0x812F, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const uint Texture0 = 0x84C0;

    /// <summary>
    /// A null pointer means "not available". Each signature must match the C function exactly,
    /// since nothing checks the arguments of an unmanaged call.
    /// </summary>
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer, _bindTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<uint, void> _activeTexture;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;
    /// <summary>
    /// _hasMultisample is one answer for the whole group of framebuffer functions, so callers need
    /// not test each pointer.
    /// </summary>
    private static bool _looked, _hasMultisample;

    private static void Look()
    {
        if (_looked) return;
        // Set before the search, so a failed search is final too and later calls return at once
        // instead of probing the libraries every frame.
        _looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            // The first library that both loads and exports glClear wins; a name that fails either
            // test just moves the search on.
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glClear", out var fn)) continue;
            _clear = (delegate* unmanaged<uint, void>)fn;
            nint getProc = NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gp) ? gp : 0;
            nint F(string f)
            {
                // Direct exports come first, then the GLX lookup where the library has one.
                // Without it, a function that is not exported stays null and the feature that
                // needs it is off.
                if (NativeLibrary.TryGetExport(lib, f, out var p)) return p;
                if (getProc == 0) return 0;
                // The lookup expects a C string, and GetBytes adds no terminator, hence the
                // explicit zero. The array is pinned so the garbage collector cannot move it
                // during the call.
                var bytes = System.Text.Encoding.ASCII.GetBytes(f + "\0");
                fixed (byte* b = bytes) return ((delegate* unmanaged<byte*, nint>)getProc)(b);
            }
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glGenFramebuffers");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteFramebuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteRenderbuffers");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)F("glBindFramebuffer");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)F("glBindRenderbuffer");
            _bindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)F("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)F("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)F("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)F("glBlitFramebuffer");
            _texParameteri = (delegate* unmanaged<uint, uint, int, void>)F("glTexParameteri");
            _activeTexture = (delegate* unmanaged<uint, void>)F("glActiveTexture");
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
            // The texture functions are left out on purpose: MakeShadowSampler and BindTexture
            // test those themselves, so they can work where multisampling cannot.
            _hasMultisample = _genFramebuffers != null && _genRenderbuffers != null && _bindFramebuffer != null && _bindRenderbuffer != null
                && _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null && _checkFramebufferStatus != null
                && _blitFramebuffer != null && _deleteFramebuffers != null && _deleteRenderbuffers != null && _getIntegerv != null;
            break;
        }
    }

    /// <summary>Clears only the depth buffer of the bound framebuffer; false when the GL library could not be found.</summary>
    public static bool ClearDepth()
    {
        Look();
        if (_clear == null) return false;
        // glClear obeys the depth write mask and the scissor test, so depth writes must be on and
        // the scissor off for the whole buffer to be cleared.
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>The most samples a multisampled framebuffer may have here (0 when they cannot be made).</summary>
    public static int MaxMultisamples()
    {
        Look();
        if (!_hasMultisample) return 0;
        // Starts at zero so that a query the driver rejects, which writes nothing, reads as "no
        // multisampling".
        int n = 0;
        _getIntegerv(MaxSamples, &n);
        return n;
    }

    /// <summary>A framebuffer with a multisampled colour and depth buffer; false (and nothing made) when it cannot be.</summary>
    public static bool CreateMultisampleFramebuffer(int width, int height, int samples, out uint framebuffer, out uint color, out uint depth)
    {
        // Zeroed first so that every failing path hands back names that
        // DeleteMultisampleFramebuffer ignores.
        framebuffer = color = depth = 0;
        Look();
        if (!_hasMultisample) return false;
        uint fb, rb0, rb1;
        _genFramebuffers(1, &fb);
        _genRenderbuffers(1, &rb0);
        _genRenderbuffers(1, &rb1);
        // Storage goes to whichever renderbuffer is bound, so each is bound before it is sized.
        // Both take the same size and sample count, because attachments with differing sample
        // counts leave the framebuffer incomplete.
        _bindRenderbuffer(Renderbuffer, rb0);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, rb1);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fb);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb0);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, rb1);
        // The driver may refuse the combination of formats and samples, and only this check, made
        // while the framebuffer is bound, tells.
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        // Leaves the default framebuffer bound, not the one bound before the call; a caller
        // drawing to a texture must bind it again.
        _bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            DeleteMultisampleFramebuffer(fb, rb0, rb1);
            return false;
        }
        (framebuffer, color, depth) = (fb, rb0, rb1);
        return true;
    }

    /// <summary>
    /// Zero names are skipped, so a partly filled or never created set can be passed. Without
    /// multisample support nothing can have been created, and the pointers may be null.
    /// </summary>
    public static void DeleteMultisampleFramebuffer(uint framebuffer, uint color, uint depth)
    {
        if (!_hasMultisample) return;
        if (framebuffer != 0) _deleteFramebuffers(1, &framebuffer);
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
    }

    /// <summary>Resolves a multisampled framebuffer's colour into another framebuffer of the same size.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        // Calls its pointers unchecked, so it may be used only after CreateMultisampleFramebuffer
        // has returned true.
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        // Source and target rectangles must match, as a multisampled blit cannot scale. Only
        // colour is copied; the target's depth stays as it was.
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        // Binding this target resets both the read and the draw binding set above.
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Makes a depth texture a shadow map: filtered depth comparisons (four-texel smoothing per lookup), clamped at the edges.</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        Look();
        if (_texParameteri == null || _bindTexture == null) return false;
        _bindTexture(Texture2D, texture);
        // With comparison on, linear filtering blends the pass or fail results of neighbouring
        // texels, not their depths. This filter also reads no mipmaps, so the texture needs none.
        _texParameteri(Texture2D, TextureMinFilter, (int)Linear);
        _texParameteri(Texture2D, TextureMagFilter, (int)Linear);
        _texParameteri(Texture2D, TextureWrapS, (int)ClampToEdge);
        _texParameteri(Texture2D, TextureWrapT, (int)ClampToEdge);
        // A lookup now compares the shader's reference depth with the stored one: against a stored
        // 0.5, a reference of 0.4 passes (lit) and 0.6 fails (shadowed). The shader must read it
        // through a shadow sampler.
        _texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Binds a texture to a texture unit, leaving unit 0 active.</summary>
    public static void BindTexture(int unit, uint texture)
    {
        Look();
        if (_activeTexture == null || _bindTexture == null) return;
        // Unit names are consecutive, so unit 3 is 0x84C0 + 3 = 0x84C3.
        _activeTexture(Texture0 + (uint)unit);
        _bindTexture(Texture2D, texture);
        // Texture binds go to the active unit, so code that assumes unit 0 would otherwise
        // overwrite this binding.
        _activeTexture(Texture0);
    }
}
