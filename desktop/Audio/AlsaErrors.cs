using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Torvane.Desktop.Audio;

/// <summary>
/// Holds back the sound library's own error printing (ALSA writes some thirty lines to standard error when a
/// machine has no sound card) while the audio device is being opened; the game says in one warning when it runs
/// silent. Elsewhere than Linux, or without the library, it does nothing.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> _setHandler;
    private static bool _looked;

    // The library's handler takes a printf format and its arguments; they are ignored, so the fixed part is enough.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Stops the library printing errors; false when it is not there.</summary>
    public static bool Silence() => Set(&Ignore);

    /// <summary>Lets the library print its errors again.</summary>
    public static void Restore() => Set(null);

    private static bool Set(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!_looked)
        {
            _looked = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var lib)
                && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
                _setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn;
        }
        if (_setHandler == null) return false;
        _setHandler(handler);
        return true;
    }
}
