using Engine.Rendering;

namespace Engine.UI;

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
