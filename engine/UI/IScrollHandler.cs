namespace Engine.UI;

/// <summary>A UI component told when the mouse wheel turns over it.</summary>
public interface IScrollHandler
{
    /// <summary><see cref="PointerEvent.delta"/>.Y holds the wheel notches, positive away from the user.</summary>
    void OnScroll(PointerEvent e);
}
