namespace Engine.UI;

/// <summary>The painter the widgets draw through this frame (set by the render back end).</summary>
public static class UiPainter
{
    public static IUiPainter Current { get; set; } = new NullUiPainter();

    /// <summary>
    /// The smallest text drawn, in pixels: the window's bitmap font is 10 pixels high, and drawn smaller it drops
    /// whole columns of its letters ("Str ke"). Painters draw and measure smaller sizes at this one.
    /// </summary>
    public const int MinFontSize = 10;
}
