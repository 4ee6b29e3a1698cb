using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window back end on raylib: one resizable window per process, F11 toggles fullscreen, F12 saves a
/// screenshot into the screenshot folder, the close button asks the program to quit. Screen.width/height follow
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
    string? _pendingScreenshot;
    bool _wantsQuit, _disposed;

    /// <summary>Opens the window; throws when there is no display or raylib cannot create the window.</summary>
    public RaylibRenderBackend(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("a window is already open in this process");
        if (!HasDisplay) throw new InvalidOperationException("no display to open a window on (DISPLAY is unset)");
        _options = options;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        OpenWindow(options);
        s_open = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(options.targetFps);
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

    public IUiPainter Painter => _painter;
    public bool WantsQuit => _wantsQuit;

    /// <summary>Full uploads and in-place rewrites of meshes so far (for tests and the bench).</summary>
    public int MeshUploads => _meshes.UploadCount;
    public int MeshRewrites => _meshes.UpdateCount;

    public void BeginFrame()
    {
        ThrowIfDisposed();
        if (RL.Raylib.WindowShouldClose()) _wantsQuit = true;
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) ToggleFullscreen();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12)) CaptureScreenshotToFolder();
        FollowWindowSize();
        RL.Raylib.BeginDrawing();
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            WriteScreenshot(path);
        }
        RL.Raylib.EndDrawing();
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    public void CaptureScreenshot(string path) => _pendingScreenshot = path;

    // raylib's own screenshot call writes to the working directory only, so read the frame and export it.
    static void WriteScreenshot(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (!RL.Raylib.ExportImage(image, path)) Log.Error($"could not write the screenshot to {path}");
            else Log.Info($"screenshot saved to {path}");
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>What F12 does: saves the frame being drawn into the screenshot folder; returns the file's path.</summary>
    public string CaptureScreenshotToFolder()
    {
        string path = Path.Combine(_options.screenshotFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        CaptureScreenshot(path);
        return path;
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
        RL.Raylib.CloseWindow();
        s_open = false;
        Screen.fullScreen = false;
    }
}
