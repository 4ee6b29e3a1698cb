namespace Engine.UI;

/// <summary>A UI component told when a pointer is released after it went down on this element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
