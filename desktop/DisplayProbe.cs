using System.Runtime.InteropServices;

namespace Torvane.Desktop;

/// <summary>
/// Checks, before the window library starts, that a display can be reached (Linux only), and holds that connection
/// open until the window exists: an X server such as Xvfb resets when its last client leaves, and a window library
/// that connects during the reset fails (and crashes) although the display is there.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private nint _lib;
    private nint _display;
    private delegate* unmanaged<nint, int> _close;

    private DisplayProbe()
    {
    }

    /// <summary>Why no window can be opened (null when a display answers, or the check does not apply), and the held connection.</summary>
    public static DisplayProbe Open(out string? problem)
    {
        var probe = new DisplayProbe();
        problem = probe.Connect();
        if (problem != null) probe.Dispose();
        return probe;
    }

    private string? Connect()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The window library is built for X11 only: a Wayland session needs its X server (XWayland sets DISPLAY).
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; the window library needs X11, which XWayland provides)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _lib)) return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(_lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(_lib, "XCloseDisplay", out var close))
            return null;
        _close = (delegate* unmanaged<nint, int>)close;
        _display = ((delegate* unmanaged<byte*, nint>)open)(null);
        return _display == 0 ? $"the display {x} cannot be opened" : null;
    }

    /// <summary>Closes the held connection (once the window library has its own).</summary>
    public void Dispose()
    {
        if (_display != 0) _close(_display);
        _display = 0;
        if (_lib != 0) NativeLibrary.Free(_lib);
        _lib = 0;
    }
}
