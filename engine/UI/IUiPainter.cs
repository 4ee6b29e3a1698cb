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
    /// <summary>
    /// Draws a texture (or, without one, a plain rectangle) turned clockwise on screen about the pixel point
    /// <paramref name="pivot"/>. A painter that cannot turn draws it upright.
    /// </summary>
    void DrawRotated(Rect rect, Texture2D? texture, Color tint, float degreesClockwise, Vector2 pivot)
    {
        if (texture is null) FillRect(rect, tint);
        else DrawTexture(rect, texture, tint);
    }

    /// <summary>
    /// Fills the sector of the ellipse inscribed in the rectangle that starts <paramref name="fromDegrees"/>
    /// clockwise from its top and sweeps <paramref name="sweepDegrees"/> clockwise (radial fills). A painter that
    /// cannot fills the whole rectangle.
    /// </summary>
    void FillSector(Rect rect, float fromDegrees, float sweepDegrees, Color color)
    {
        if (sweepDegrees > 0) FillRect(rect, color);
    }

    /// <summary>Limits later drawing to the rectangle (pixels), or lifts the limit with null.</summary>
    void SetClip(Rect? clip) { }

    void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false);
    Vector2 MeasureText(string text, int fontSize);
}
