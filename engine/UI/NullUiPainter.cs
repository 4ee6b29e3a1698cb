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
        // Text that fits its box is measured every frame: walked in place rather than split.
        int lines = 0, longest = 0;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            lines++;
            longest = Math.Max(longest, line.End.Value - line.Start.Value);
        }
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize);
    }
}
