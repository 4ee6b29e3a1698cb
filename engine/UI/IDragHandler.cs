namespace Engine.UI;

/// <summary>
/// A UI component moved by a pointer that went down on it (or a child) and travelled past the drag threshold;
/// once a drag starts, the press no longer counts as a click.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
