namespace Engine.UI;

/// <summary>A UI component told when a pointer is put down on this element or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
