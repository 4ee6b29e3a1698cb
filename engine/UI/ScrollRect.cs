namespace Engine.UI;

/// <summary>
/// Scrolls a <see cref="content"/> rectangle inside the viewport by dragging or with the mouse wheel, kept so
/// that the content never leaves a gap at its top or bottom. The content must rest at anchored position (0, 0)
/// with its top edge at the viewport's top (anchors and pivot at the top); the scroll rect owns that position.
/// Put a <see cref="RectMask"/> on the viewport to clip what scrolls out.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectLayout? content;
    /// <summary>The visible window; this object's rectangle when empty.</summary>
    public RectLayout? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40;

    Vector2 _offset;

    /// <summary>How far the content is scrolled, canvas units: x to the left, y upwards.</summary>
    public Vector2 scrollOffset
    {
        get => _offset;
        set
        {
            _offset = Clamp(value);
            if (content is not null) content.anchoredPosition = -_offset;
        }
    }

    public void OnDrag(PointerEvent e)
    {
        float scale = content?.canvas?.scaleFactor ?? 1f;
        // Screen y is up: a finger moving up scrolls the content up, showing what lies below.
        scrollOffset += new Vector2(horizontal ? -e.delta.X / scale : 0, vertical ? e.delta.Y / scale : 0);
    }

    public void OnScroll(PointerEvent e) => scrollOffset += new Vector2(0, vertical ? -e.delta.Y * scrollSensitivity : 0);

    protected internal override void OnLateFrame() => scrollOffset = _offset;

    Vector2 Clamp(Vector2 offset)
    {
        if (content is null) return Vector2.Zero;
        var view = (viewport ?? GetComponent<RectLayout>())?.size ?? Vector2.Zero;
        var room = Vector2.Max(Vector2.Zero, content.size - view);
        return new Vector2(horizontal ? Math.Clamp(offset.X, 0, room.X) : 0, vertical ? Math.Clamp(offset.Y, 0, room.Y) : 0);
    }
}
