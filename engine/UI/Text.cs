namespace Engine.UI;

/// <summary>A text in its rectangle; the font size is in canvas units and scales with the canvas.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    [AuthoredRange(1, 512)] public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks long lines at the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Draws a smaller size when the text would not fit its rectangle (a short label on a small screen).</summary>
    public bool bestFit;

    /// <summary>The font size in pixels on the current screen.</summary>
    public int pixelFontSize => ScaledFontSize(rectLayout?.canvas?.scaleFactor ?? 1f);

    int ScaledFontSize(float scale) => Math.Max(1, (int)MathF.Round(fontSize * scale));

    internal override void Draw(IUiPainter painter, Rect screenRect, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        int size = ScaledFontSize(scale);
        if (bestFit) size = FittingSize(painter, screenRect, size);
        painter.DrawText(screenRect, text, size, drawColor, alignment, wrap);
    }

    int FittingSize(IUiPainter painter, Rect rect, int size)
    {
        while (size > UiPainter.MinFontSize && !Fits(painter.MeasureText(text, size), rect, size)) size--;
        return size;
    }

    bool Fits(Vector2 measured, Rect rect, int size) =>
        measured.X <= rect.width && size * (1 + 1.15f * text.AsSpan().Count('\n')) <= rect.height + 1;
}
