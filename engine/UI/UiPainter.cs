namespace Engine.UI;

/// <summary>The painter the widgets draw through this frame (set by the render back end).</summary>
public static class UiPainter
{
    public static IUiPainter Current { get; set; } = new NullUiPainter();
}
