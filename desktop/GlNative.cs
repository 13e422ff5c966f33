using System.Runtime.InteropServices;

namespace Torvane.Desktop;

/// <summary>The one OpenGL call raylib does not wrap: clearing the depth buffer alone (for depth-only cameras).</summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    /// <summary>Clears only the depth buffer of the bound framebuffer; false when the GL library could not be found.</summary>
    public static bool ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _clear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
        }
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }
}
