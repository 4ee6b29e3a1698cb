using Engine.Input;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window back end on raylib: one resizable window per process, F11 toggles fullscreen, F12 saves a
/// screenshot into the screenshot folder (both read through the engine's input, so scripted input presses them too),
/// the close button asks the program to quit. Screen.width/height follow
/// the window. GPU copies of meshes, textures and shaders are made on first draw and freed with the back end.
/// Main thread only (raylib's GL context lives there).
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    static bool s_open;

    readonly WindowOptions _options;
    readonly RaylibTextureStore _textures = new();
    readonly RaylibMeshStore _meshes = new();
    readonly RaylibShaderStore _shaders;
    readonly RaylibUiPainter _painter;
    (string path, Action<string?>? written)? _pendingScreenshot;
    bool _wantsQuit, _disposed;

    /// <summary>Opens the window; throws when there is no display or raylib cannot create the window.</summary>
    public RaylibRenderBackend(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("a window is already open in this process");
        if (!HasDisplay) throw new InvalidOperationException("no display to open a window on (DISPLAY is unset)");
        _options = options;
        RaylibHooks.Install();
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        OpenWindow(options);
        s_open = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        // The frame rate is kept by EndFrame, which spends the rest of each frame on the jobs instead of sleeping.
        RL.Raylib.SetTargetFPS(0);
        RL.Raylib.SetWindowMinSize(160, 120);
        Screen.fullScreen = false;
        _shaders = new RaylibShaderStore(_textures);
        _painter = new RaylibUiPainter(_textures);
        FollowWindowSize();
        if (options.fullscreen)
        {
            ToggleFullscreen();
            // The new size reaches raylib with the next events; the monitor's is what it becomes.
            int monitor = RL.Raylib.GetCurrentMonitor();
            Screen.width = Math.Max(1, RL.Raylib.GetMonitorWidth(monitor));
            Screen.height = Math.Max(1, RL.Raylib.GetMonitorHeight(monitor));
        }
    }

    // raylib does not check that its platform start worked and then crashes in GL: check what it needs first.
    static void OpenWindow(WindowOptions options)
    {
        if (!DisplayProbe.CanOpenWindow(out string reason)) throw new InvalidOperationException(reason);
        RL.Raylib.InitWindow(options.width, options.height, options.title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open the window");
    }

    /// <summary>
    /// True when a display is set (on Linux an X display: the window library here speaks X11 only, also under
    /// Wayland's X server). Whether a window really opens on it is checked when one is asked for.
    /// </summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() || DisplayProbe.HasXDisplay;

    /// <summary>See <see cref="DisplayProbe.OnConnectionLost"/>: what the program does when the X server goes away.</summary>
    public static void OnDisplayLost(Action lost) => DisplayProbe.OnConnectionLost(lost);

    public IUiPainter Painter => _painter;
    public bool WantsQuit => _wantsQuit;

    /// <summary>Full uploads and in-place rewrites of meshes so far (for tests and the bench).</summary>
    public int MeshUploads => _meshes.UploadCount;
    public int MeshRewrites => _meshes.UpdateCount;

    public void BeginFrame()
    {
        ThrowIfDisposed();
        if (RL.Raylib.WindowShouldClose()) _wantsQuit = true;
        if (Engine.Input.Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
        if (Engine.Input.Input.GetKeyDown(KeyCode.F12)) CaptureScreenshotToFolder();
        ApplyRequests();
        FollowWindowSize();
        RL.Raylib.BeginDrawing();
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        if (_pendingScreenshot is { } shot)
        {
            _pendingScreenshot = null;
            (shot.written ?? ReportScreenshot(shot.path))(WriteScreenshot(shot.path));
        }
        RL.Raylib.EndDrawing();
        _meshes.EndFrame();
        _textures.EndFrame();
        WaitForNextFrame();
    }

    long _nextFrame;

    // Holds the target frame rate: until the next frame is due the main thread runs job batches (the work its
    // frame just started) rather than sleeping while a worker is woken for it. A late frame starts the count anew.
    void WaitForNextFrame()
    {
        int fps = Screen.frameRateCap ?? _options.targetFps;
        if (fps <= 0) return;
        long period = System.Diagnostics.Stopwatch.Frequency / fps;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _nextFrame = now - _nextFrame > period ? now + period : _nextFrame + period;
        Jobs.JobScheduler.HelpFor(System.Diagnostics.Stopwatch.GetElapsedTime(now, _nextFrame));
    }

    public void CaptureScreenshot(string path, Action<string?>? written = null) => _pendingScreenshot = (path, written);

    // raylib's own screenshot call writes to the working directory only, so read the frame, encode it and write it
    // whole (a temporary file renamed into place). Returns null when written, else why not.
    static string? WriteScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(path, TextureFile.EncodePng(image));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return e.Message; }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>What F12 does: saves the frame being drawn into the screenshot folder, saying where in the log.</summary>
    public string CaptureScreenshotToFolder()
    {
        string path = Path.Combine(_options.screenshotFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        CaptureScreenshot(path);
        return path;
    }

    /// <summary>What a screenshot asked for without a callback does when written: says so in the log.</summary>
    public static Action<string?> ReportScreenshot(string path) => error =>
    {
        if (error is null)
        {
            Log.Info($"screenshot saved to {path}");
            RenderModule.ReportScreenshotSaved(path);
        }
        else Log.Error($"could not write the screenshot to {path}: {error}");
    };

    bool? _appliedVSync;

    // What the settings asked of the window since the last frame.
    void ApplyRequests()
    {
        if (Screen.vSync is { } vsync && vsync != _appliedVSync)
        {
            if (vsync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
        if (Screen.TakeResolutionRequest() is not { } wanted) return;
        if (wanted.fullScreen != Screen.fullScreen) ToggleFullscreen();
        if (!wanted.fullScreen) RL.Raylib.SetWindowSize(wanted.width, wanted.height);
    }

    static void ToggleFullscreen()
    {
        RL.Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
    }

    static void FollowWindowSize()
    {
        Screen.width = Math.Max(1, RL.Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, RL.Raylib.GetScreenHeight());
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Frees the GPU copies and closes the window; safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
        // raylib keeps the borderless flag across windows: leave it here, or the next window starts confused.
        if (RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) RL.Raylib.ToggleBorderlessWindowed();
        RL.Raylib.CloseWindow();
        s_open = false;
        Screen.fullScreen = false;
    }
}
