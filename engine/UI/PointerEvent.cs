namespace Engine.UI;

/// <summary>What a UI handler learns about the pointer that pressed, released or clicked it.</summary>
public sealed class PointerEvent
{
    /// <summary><see cref="UiPointer.Mouse"/> for the mouse, the finger id for a touch.</summary>
    public int pointerId { get; init; }

    /// <summary>Screen pixels, origin bottom-left, y up (as input reports them).</summary>
    public Vector2 position { get; init; }

    /// <summary>The top-most element under the pointer.</summary>
    public SceneObject? target { get; init; }

    /// <summary>Drags: movement since the last drag event, screen pixels, y up. Scrolls: wheel notches.</summary>
    public Vector2 delta { get; init; }
}
