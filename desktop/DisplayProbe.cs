using System.Runtime.InteropServices;

namespace Torvane.Desktop;

/// <summary>Checks, before the window library starts, that a display can be reached (Linux only).</summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display answers (or the check does not apply).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The window library is built for X11 only: a Wayland session needs its X server (XWayland sets DISPLAY).
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window library needs X11, which XWayland provides)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return $"the display {x} cannot be opened";
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
