/*
 * Resolves a size by precedence, per axis: a non-negative LayoutElement value, then an enabled
 * layout group, then non-empty enabled text, then the current rectangle.
 */
namespace Engine.UI;

/// <summary>The size an object asks of the layout group that places it.</summary>
static class LayoutSizes
{
    public static Vector2 Preferred(RectLayout r)
    {
        var size = Measured(r);
        if (r.GetComponent<LayoutElement>() is { } e)
        {
            if (e.preferredWidth >= 0) size.X = e.preferredWidth;
            if (e.preferredHeight >= 0) size.Y = e.preferredHeight;
        }
        return size;
    }

    static Vector2 Measured(RectLayout r)
    {
        if (r.GetComponent<LayoutGroup>() is { enabled: true } g) return g.preferredSize;
        if (r.GetComponent<Text>() is { enabled: true } t && !string.IsNullOrEmpty(t.text))
            return UiPainter.Current.MeasureText(t.text, t.fontSize);
        // Without an override, a ContentSizeFitter reaching this keeps its present size.
        return r.size;
    }
}
