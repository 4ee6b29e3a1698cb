namespace Engine.UI;

/// <summary>One pointer as the event system tracks it between frames.</summary>
sealed class PointerState(int id)
{
    public int id = id;
    public Vector2 position;
    public bool pressed;
    public bool removed;
    public bool wasPressed;
    public Component? downTarget;
    public Component? clickTarget;
    public Component? dragTarget;
    public Vector2 lastDragPosition;
    public bool dragging;

    /// <summary>Back to a fresh pointer of that id (a forgotten one is kept for the next touch).</summary>
    public void Reuse(int pointerId)
    {
        id = pointerId;
        position = lastDragPosition = default;
        pressed = removed = wasPressed = dragging = false;
        downTarget = clickTarget = dragTarget = null;
    }
}
