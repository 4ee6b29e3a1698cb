using Engine.Rendering;

namespace Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// 2D drawing for the widgets and the immediate GUI, in screen pixels with the origin at the top-left, y down.
/// The window back end draws; the headless back end records calls so tests can read them.
/// </summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color);
    void DrawTexture(Rect rect, Texture2D texture, Color tint);

    /// <summary>
    /// Draws the part <paramref name="uv"/> of a texture (fractions of its size, origin at its top-left, y down)
    /// into the rectangle: partly filled images. A painter that cannot crop stretches the whole texture.
    /// </summary>
    void DrawTextureRegion(Rect rect, Texture2D texture, Rect uv, Color tint) => DrawTexture(rect, texture, tint);
    void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false);
    Vector2 MeasureText(string text, int fontSize);
}

/// <summary>The painter the widgets draw through this frame (set by the render back end).</summary>
public static class UiPainter
{
    public static IUiPainter Current { get; set; } = new NullUiPainter();
}

/// <summary>Draws nothing; measures text with a fixed advance so layout works headless.</summary>
public sealed class NullUiPainter : IUiPainter
{
    public void FillRect(Rect rect, Color color) { }
    public void DrawTexture(Rect rect, Texture2D texture, Color tint) { }
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) { }
    public Vector2 MeasureText(string text, int fontSize)
    {
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * fontSize * 0.55f, lines.Length * fontSize);
    }
}
