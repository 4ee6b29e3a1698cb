namespace Engine.Rendering;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullscreen { get; init; }
    public string title { get; init; } = "Kestrune";

    /// <summary>Frames per second to hold to; 0 runs unthrottled (benchmarks, tests).</summary>
    public int targetFps { get; init; } = 60;

    /// <summary>Folder F12 writes screenshots to.</summary>
    public string screenshotFolder { get; init; } = "screenshots";

    /// <summary>Parses "WxH" (e.g. "1280x720"); throws naming the bad text.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0)
            return (w, h);
        throw new FormatException($"window size '{text}' is not WIDTHxHEIGHT with positive numbers, e.g. 1280x720");
    }
}
