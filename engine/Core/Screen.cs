namespace Engine;

/// <summary>
/// Size of the window in pixels (or of the virtual screen of a headless run), and what the game asks of the window:
/// a size, full screen, a frame-rate cap, vsync. The window back end applies a request at its next frame; a
/// headless run only takes the size. The requests are the current run's (a new runner starts with none). Main thread.
/// </summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96;

    // What the game asked of the window belongs to its run: a new runner starts with none.
    sealed class Requests
    {
        public int? frameRateCap;
        public bool? vSync;
        public (int width, int height, bool fullScreen)? resolution;
    }

    static readonly RunnerLocal<Requests> Asked = new();

    /// <summary>Frames per second the window holds to; 0 runs uncapped; null keeps what the window opened with.</summary>
    public static int? frameRateCap
    {
        get => Asked.Value.frameRateCap;
        set => Asked.Value.frameRateCap = value;
    }

    /// <summary>Wait for the display's refresh before showing a frame; null keeps the window's default.</summary>
    public static bool? vSync
    {
        get => Asked.Value.vSync;
        set => Asked.Value.vSync = value;
    }

    /// <summary>A window size or full-screen change asked for and not yet applied.</summary>
    public static (int width, int height, bool fullScreen)? pendingResolution => Asked.Value.resolution;

    /// <summary>Asks for a window size and full screen or not; the window applies it at its next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a window of {width}x{height} has no area");
        Asked.Value.resolution = (width, height, fullScreen);
    }

    /// <summary>The window back end takes the request it applies.</summary>
    public static (int width, int height, bool fullScreen)? TakeResolutionRequest()
    {
        var asked = Asked.Value;
        var request = asked.resolution;
        asked.resolution = null;
        return request;
    }
}
