namespace Engine;

/// <summary>Size of the window in pixels (or of the virtual screen of a headless run). Main thread.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96;
}
