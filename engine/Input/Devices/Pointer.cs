namespace Engine.Input;

/// <summary>A device with a screen position: the mouse, or a touch screen's primary touch. Pixels, bottom-left origin.</summary>
public abstract class Pointer : InputDevice
{
    public abstract Vector2Control position { get; }
    public abstract Vector2Control delta { get; }
    public abstract ButtonControl press { get; }
}
