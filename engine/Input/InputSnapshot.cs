namespace Engine.Input;

/// <summary>
/// The raw device state that input sources write once per input update: pointer, buttons, wheel, keys and touch
/// points. Pixels, origin bottom-left, y up. Main thread.
/// </summary>
public sealed class InputSnapshot
{
    readonly bool[] _mouseButtons = new bool[3];

    public Vector2 mousePosition { get; set; }
    public bool mousePresent { get; set; } = true;
    /// <summary>Wheel movement of this update; cleared before the sources poll.</summary>
    public Vector2 scroll { get; set; }
    public HashSet<KeyCode> keys { get; } = new();
    /// <summary>Fingers on the screen by finger id, in the order they went down.</summary>
    public List<(int id, Vector2 position)> touchPoints { get; } = new();

    public bool GetMouseButton(int button) => _mouseButtons[CheckButton(button)];
    public void SetMouseButton(int button, bool down) => _mouseButtons[CheckButton(button)] = down;

    public void SetTouch(int id, Vector2 position)
    {
        int i = touchPoints.FindIndex(t => t.id == id);
        if (i >= 0) touchPoints[i] = (id, position);
        else touchPoints.Add((id, position));
    }

    public void RemoveTouch(int id) => touchPoints.RemoveAll(t => t.id == id);

    internal void BeginUpdate() => scroll = Vector2.Zero;

    static int CheckButton(int button) => (uint)button < 3
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} does not exist (0 left, 1 right, 2 middle)");
}
