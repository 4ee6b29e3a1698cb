using Engine.Rendering;

namespace Engine.UI;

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
