using System.Runtime.InteropServices;

namespace Torvane.Desktop.Input;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server sees them, through the input extension's
/// raw events on a connection of its own. The window library only shows the button's state at each poll, so a click
/// whose press and release arrive together is invisible to it; these counts reveal it. Raw events are not tied to a
/// window: the caller only trusts them while the pointer is over the game's window. Anything missing (not X11, no
/// input extension) leaves the counter switched off, and the game works as before.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private IntPtr _display;
    private int _opcode;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(256); // an XEvent is 192 bytes

    private X11RawButtons() { }

    /// <summary>Presses of the left button seen so far.</summary>
    public long Presses { get; private set; }

    /// <summary>Releases of the left button seen so far.</summary>
    public long Releases { get; private set; }

    /// <summary>Opens the counter, or returns null where it cannot work.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var counter = new X11RawButtons();
        try
        {
            if (counter.Open()) return counter;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X libraries: nothing to count.
        }
        counter.Dispose();
        return null;
    }

    private bool Open()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        if (!XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _)) return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2) return false;
        byte* mask = stackalloc byte[4];
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1) != 0) return false;
        _ = XFlush(_display);
        return true;
    }

    /// <summary>Reads every event waiting on the connection.</summary>
    public void Poll()
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (!XGetEventData(_display, cookie)) continue;
            try
            {
                if (cookie->Data == null) continue;
                int detail = ((XIRawEventHead*)cookie->Data)->Detail;
                if (detail != 1) continue;
                if (cookie->EvType == XI_RawButtonPress) Presses++;
                else if (cookie->EvType == XI_RawButtonRelease) Releases++;
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>Where the pointer is on the whole screen (pixels from the top-left), as the server knows it now.</summary>
    public bool TryGetPointer(out int x, out int y)
    {
        x = y = 0;
        if (_display == IntPtr.Zero) return false;
        if (!XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out x, out y, out _, out _, out _)) return false;
        return true;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The leading fields of an XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
