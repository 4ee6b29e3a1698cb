using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Checks, before raylib is asked for a window, that one can be made: the X server completes a connection
/// handshake, offers GLX 1.3 with core-profile context creation, and gives an OpenGL 3.3 core context for a
/// double-buffered RGBA window. raylib does not check its own start: when any of these is missing it goes on to call
/// GL through null pointers and the process dies. The check also keeps one X connection of its own open for the
/// rest of the process, so that an X server that resets when its last client leaves (a default Xvfb) does not reset
/// between one window closing and the next one opening. Linux with X only (the window library here speaks X11
/// only); elsewhere it says yes. Main thread.
/// </summary>
static unsafe class DisplayProbe
{
    // Held for the life of the process: the server then always has a client of ours while windows come and go.
    static System.Net.Sockets.Socket? s_keepAlive;
    static bool s_xError;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says what is missing.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string display = NativeVariable("DISPLAY") ?? "";
        if (display.Length == 0) { reason = "no X display (DISPLAY is unset)"; return false; }
        var connection = XHandshake.Connect(display, AuthorityFile(), out reason);
        if (connection is null) return false;
        if (!X11.TryLoad(out reason) || !HasGl33(display, out reason))
        {
            connection.Dispose();
            return false;
        }
        var previous = s_keepAlive;
        s_keepAlive = connection;
        previous?.Dispose();
        return true;
    }

    static Action? s_lost;

    /// <summary>
    /// Calls <paramref name="lost"/> when the connection to the X server breaks (the server ended, the window was
    /// killed), instead of the X library's own handler, which ends the process at once with exit code 1. The call
    /// comes on the main thread inside a window call and must not return: it ends the process itself.
    /// </summary>
    public static void OnConnectionLost(Action lost)
    {
        if (!OperatingSystem.IsLinux() || !X11.TryLoad(out _)) return;
        s_lost = lost;
        X11.XSetIOErrorHandler(&ConnectionLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ConnectionLost(nint display)
    {
        try { s_lost?.Invoke(); }
        finally { Environment.Exit(1); }
        return 0;
    }

    /// <summary>True when an X display is named (DISPLAY as the native libraries see it).</summary>
    public static bool HasXDisplay => !string.IsNullOrEmpty(NativeVariable("DISPLAY"));

    static string? AuthorityFile() =>
        NativeVariable("XAUTHORITY") is { Length: > 0 } file ? file
            : NativeVariable("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;

    // Read the way the X libraries read them (the process's C environment), not from .NET's copy of it.
    static string? NativeVariable(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern nint getenv(string name);

    static bool HasGl33(string display, out string reason)
    {
        nint dpy;
        fixed (byte* name = NulTerminated(display)) dpy = X11.XOpenDisplay(name);
        if (dpy == 0) { reason = $"the X display '{display}' refused the connection"; return false; }
        try
        {
            // X errors (a refused context) must not end the process, which Xlib's default handler does.
            s_xError = false;
            var previous = X11.XSetErrorHandler(&RecordXError);
            try { reason = GlProblem(dpy) ?? ""; }
            finally
            {
                X11.XSync(dpy, 0);
                X11.XSetErrorHandler(previous);
            }
            if (reason.Length > 0) reason = $"the X display '{display}' {reason}";
            return reason.Length == 0;
        }
        finally { X11.XCloseDisplay(dpy); }
    }

    // What the window library will ask for, in its order; null when all of it is there.
    static string? GlProblem(nint dpy)
    {
        int errorBase, eventBase, major, minor;
        if (X11.glXQueryExtension(dpy, &errorBase, &eventBase) == 0) return "has no GLX extension";
        if (X11.glXQueryVersion(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"offers GLX {major}.{minor}, 1.3 is needed";
        int screen = X11.XDefaultScreen(dpy);
        var extensions = (Marshal.PtrToStringUTF8((nint)X11.glXQueryExtensionsString(dpy, screen)) ?? "").Split(' ');
        if (!extensions.Contains("GLX_ARB_create_context") || !extensions.Contains("GLX_ARB_create_context_profile"))
            return "cannot create OpenGL core-profile contexts (no GLX_ARB_create_context_profile)";
        int count = 0;
        int* configAttributes = stackalloc int[]
        {
            GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
        };
        nint* configs = X11.glXChooseFBConfig(dpy, screen, configAttributes, &count);
        if (configs == null || count == 0) return "has no double-buffered RGBA window configuration";
        try { return CreatesGl33Context(dpy, configs[0]) ? null : "gives no OpenGL 3.3 core context (the driver offers less)"; }
        finally { X11.XFree(configs); }
    }

    static bool CreatesGl33Context(nint dpy, nint config)
    {
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
        {
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)X11.glXGetProcAddressARB(name);
            if (create == null) return false;
            int* contextAttributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            nint context = create(dpy, config, 0, 1, contextAttributes);
            X11.XSync(dpy, 0);
            if (context != 0) X11.glXDestroyContext(dpy, context);
            return context != 0 && !s_xError;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RecordXError(nint display, nint errorEvent)
    {
        s_xError = true;
        return 0;
    }

    static byte[] NulTerminated(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    const int GlxDoubleBuffer = 5, GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxWindowBit = 1, GlxRgbaBit = 1;
    const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    /// <summary>The few entry points of libX11 and libGL the check needs, loaded on first use.</summary>
    static class X11
    {
        static bool s_loaded;
        static string s_missing = "";

        public static delegate* unmanaged[Cdecl]<byte*, nint> XOpenDisplay;
        public static delegate* unmanaged[Cdecl]<nint, int> XCloseDisplay;
        public static delegate* unmanaged[Cdecl]<nint, int> XDefaultScreen;
        public static delegate* unmanaged[Cdecl]<nint, int, int> XSync;
        public static delegate* unmanaged[Cdecl]<void*, int> XFree;
        public static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>> XSetErrorHandler;
        public static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint> XSetIOErrorHandler;
        public static delegate* unmanaged[Cdecl]<nint, int*, int*, int> glXQueryExtension;
        public static delegate* unmanaged[Cdecl]<nint, int*, int*, int> glXQueryVersion;
        public static delegate* unmanaged[Cdecl]<nint, int, byte*> glXQueryExtensionsString;
        public static delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*> glXChooseFBConfig;
        public static delegate* unmanaged[Cdecl]<byte*, nint> glXGetProcAddressARB;
        public static delegate* unmanaged[Cdecl]<nint, nint, void> glXDestroyContext;

        public static bool TryLoad(out string missing)
        {
            if (!s_loaded)
            {
                s_loaded = true;
                try { Load(); }
                catch (EntryPointNotFoundException e) { s_missing = e.Message; }
            }
            missing = s_missing;
            return missing.Length == 0;
        }

        static void Load()
        {
            if (!Open(["libX11.so.6"], out nint x11) ||
                !Open(["libGLX.so.0", "libGL.so.1"], out nint gl))
                return;
            XOpenDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(x11, "XOpenDisplay");
            XCloseDisplay = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XCloseDisplay");
            XDefaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XDefaultScreen");
            XSync = (delegate* unmanaged[Cdecl]<nint, int, int>)Export(x11, "XSync");
            XFree = (delegate* unmanaged[Cdecl]<void*, int>)Export(x11, "XFree");
            XSetErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>>)Export(x11, "XSetErrorHandler");
            XSetIOErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)Export(x11, "XSetIOErrorHandler");
            glXQueryExtension = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryExtension");
            glXQueryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryVersion");
            glXQueryExtensionsString = (delegate* unmanaged[Cdecl]<nint, int, byte*>)Export(gl, "glXQueryExtensionsString");
            glXChooseFBConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
            glXGetProcAddressARB = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(gl, "glXGetProcAddressARB");
            glXDestroyContext = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export(gl, "glXDestroyContext");
        }

        static bool Open(string[] names, out nint handle)
        {
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, out handle)) return true;
            handle = 0;
            s_missing = $"{names[^1]} is not installed";
            return false;
        }

        static nint Export(nint library, string name) =>
            NativeLibrary.TryGetExport(library, name, out nint address) ? address
                : throw new EntryPointNotFoundException($"{name} is missing from the installed X or GL library");
    }
}
