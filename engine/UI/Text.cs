namespace Engine.UI;

/// <summary>A text in its rectangle; the font size is in canvas units and scales with the canvas.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    [AuthoredRange(1, 512)] public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks long lines at the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>The font size in pixels on the current screen.</summary>
    public int pixelFontSize => ScaledFontSize(rectLayout?.canvas?.scaleFactor ?? 1f);

    int ScaledFontSize(float scale) => Math.Max(1, (int)MathF.Round(fontSize * scale));

    internal override void Draw(IUiPainter painter, Rect screenRect, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        painter.DrawText(screenRect, text, ScaledFontSize(scale), drawColor, alignment, wrap);
    }
}
