namespace Engine.Input;

/// <summary>Payload of a queued mouse state event. Pixels, origin bottom-left, y up.</summary>
public struct MouseState
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 scroll;
    /// <summary>Bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int buttons;

    public readonly bool IsPressed(int button) => (buttons & (1 << button)) != 0;

    public MouseState WithButton(int button, bool pressed)
    {
        buttons = pressed ? buttons | (1 << button) : buttons & ~(1 << button);
        return this;
    }
}
