namespace Engine.Input;

/// <summary>Payload of a queued keyboard state event: the keys held, all others released.</summary>
public readonly struct KeyboardState
{
    readonly KeyCode[]? _pressed;

    public KeyboardState(params KeyCode[] pressed) => _pressed = pressed;

    public IReadOnlyList<KeyCode> pressed => _pressed ?? [];

    public bool IsPressed(KeyCode key) => _pressed is not null && Array.IndexOf(_pressed, key) >= 0;
}
