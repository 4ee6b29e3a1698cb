namespace Engine.UI;

/// <summary>A UI component told when a pointer is released over the same element it pressed.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
