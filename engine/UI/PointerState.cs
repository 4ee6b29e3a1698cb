namespace Engine.UI;

/// <summary>One pointer as the event system tracks it between frames.</summary>
sealed class PointerState(int id)
{
    public readonly int id = id;
    public Vector2 position;
    public bool pressed;
    public bool removed;
    public bool wasPressed;
    public Component? downTarget;
    public Component? clickTarget;
    public Component? dragTarget;
    public Vector2 lastDragPosition;
    public bool dragging;
}
