using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// The mouse buttons' presses and releases in the order the X server saw them, from its input extension's raw events
/// on a connection of our own. The window library reads button state once per frame, so a click pressed and
/// released between two frames leaves no trace there; these events keep it. Linux with an X display only:
/// <see cref="TryOpen"/> returns null elsewhere, or when the server or its libraries lack the extension. Owned by
/// the window's input source, which disposes it (twice is safe). Main thread.
/// </summary>
sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    nint _display;
    int _opcode;

    X11RawButtons(nint display, int opcode) => (_display, _opcode) = (display, opcode);

    /// <summary>A listener on the display the window is on, or null when raw button events cannot be had.</summary>
    public static X11RawButtons? TryOpen()
    {
        // The display as the X library will read it: .NET's copy of the environment misses a DISPLAY set after start-up.
        if (!OperatingSystem.IsLinux() || !Rendering.DisplayProbe.HasXDisplay) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            // From 2.1 on, raw events reach the root window during grabs too (a release under the press's implicit grab).
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Hands every button event that arrived since the last call to <paramref name="seen"/>: button (0 left, 1 right, 2 middle) and pressed.</summary>
    public void Drain(Action<int, bool> seen)
    {
        ObjectDisposedException.ThrowIf(_display == 0, this);
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && ButtonOf(((XIRawEvent*)cookie->data)->detail) is int b and >= 0)
                    seen(b, cookie->evtype == XI_RawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    // X numbers the buttons 1 left, 2 middle, 3 right (4 and up: the wheel).
    static int ButtonOf(int detail) => detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid;
        public int detail;
    }

    // XEvent is a union padded to 24 longs.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    struct XEvent { public int type; }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
