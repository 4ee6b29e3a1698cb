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

    /// <summary>Fingers lifted this update because their source lost them (a remote screen went away): they end as Canceled.</summary>
    public HashSet<int> canceledTouches { get; } = new();

    /// <summary>Removes a finger that was interrupted rather than lifted; its legacy touch ends as Canceled.</summary>
    public void CancelTouch(int id)
    {
        RemoveTouch(id);
        canceledTouches.Add(id);
    }

    internal void BeginUpdate()
    {
        scroll = Vector2.Zero;
        canceledTouches.Clear();
    }

    static int CheckButton(int button) => (uint)button < 3
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} does not exist (0 left, 1 right, 2 middle)");
}
