namespace Engine.Input;

/// <summary>
/// The raw device state that input sources write once per input update: pointer, buttons, wheel, keys and touch
/// points. Pixels, origin bottom-left, y up. Every source writes here and every later stage reads only from here,
/// so this is the one place each applied input passes. Main thread.
/// </summary>
/// <remarks>
/// A press that ended before the frame could see it (a quick tap between two polls) is queued with
/// <see cref="Tap"/>: it shows as held for one update and released at the next, one tap per update in the order
/// they came, so no press is lost and several in one frame keep their order. <see cref="PressKey"/>/
/// <see cref="ReleaseKey"/> and <see cref="SetMouseButton"/> turn a press and release within one poll into a tap.
/// </remarks>
public sealed class InputSnapshot
{
    readonly bool[] _mouseButtons = new bool[3];
    readonly HashSet<KeyCode> _pressedThisPoll = new();
    readonly Queue<KeyCode> _taps = new();
    readonly HashSet<KeyCode> _heldKeys = new();
    KeyCode _shownTap = KeyCode.None;

    public Vector2 mousePosition { get; set; }
    public bool mousePresent { get; set; } = true;
    /// <summary>Wheel movement of this update; cleared before the sources poll.</summary>
    public Vector2 scroll { get; set; }
    /// <summary>Keys the sources hold down (not counting a tap on show; see <see cref="heldKeys"/>).</summary>
    public HashSet<KeyCode> keys { get; } = new();
    /// <summary>Fingers on the screen by finger id, in the order they went down.</summary>
    public List<(int id, Vector2 position)> touchPoints { get; } = new();

    /// <summary>True while a gamepad is connected; the action system adds its gamepad device then.</summary>
    public bool gamepadConnected { get; set; }
    /// <summary>The connected gamepad's sticks, triggers and held buttons.</summary>
    public GamepadState gamepad;

    /// <summary>Keys held in this update as every later stage sees them: the sources' keys plus the tap on show.</summary>
    public IReadOnlySet<KeyCode> heldKeys => _heldKeys;

    /// <summary>Taps waiting for their update, the one on show not counted.</summary>
    public int pendingTaps => _taps.Count;

    /// <summary>True when the button is held in this update, a tap on show included.</summary>
    public bool GetMouseButton(int button) => _mouseButtons[CheckButton(button)] || _shownTap == MouseKey(button);

    public void SetMouseButton(int button, bool down)
    {
        ref bool held = ref _mouseButtons[CheckButton(button)];
        if (down && !held) _pressedThisPoll.Add(MouseKey(button));
        if (!down && held && _pressedThisPoll.Remove(MouseKey(button))) Tap(MouseKey(button));
        held = down;
    }

    public void PressKey(KeyCode key)
    {
        if (keys.Add(key)) _pressedThisPoll.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        if (keys.Remove(key) && _pressedThisPoll.Remove(key)) Tap(key);
    }

    /// <summary>Queues a press that was already released: a key, or a mouse button as Mouse0–Mouse2.</summary>
    public void Tap(KeyCode key)
    {
        if (key == KeyCode.None) throw new ArgumentException("a tap needs a key or mouse button", nameof(key));
        _taps.Enqueue(key);
    }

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
        _pressedThisPoll.Clear();
    }

    /// <summary>After every source polled: the next tap goes on show and the held keys are worked out.</summary>
    internal void EndPoll()
    {
        var previous = _shownTap;
        _shownTap = KeyCode.None;
        // The same key twice in a row waits one update, so its release shows between the two presses.
        while (_taps.Count > 0 && _taps.Peek() != previous)
        {
            var next = _taps.Dequeue();
            // A tap of something the sources hold again would show no press; the held press stands for it.
            if (IsHeldBySource(next)) continue;
            _shownTap = next;
            break;
        }
        _heldKeys.Clear();
        _heldKeys.UnionWith(keys);
        if (_shownTap is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)) _heldKeys.Add(_shownTap);
    }

    bool IsHeldBySource(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => _mouseButtons[0],
        KeyCode.Mouse1 => _mouseButtons[1],
        KeyCode.Mouse2 => _mouseButtons[2],
        _ => keys.Contains(key),
    };

    static KeyCode MouseKey(int button) => KeyCode.Mouse0 + button;

    static int CheckButton(int button) => (uint)button < 3
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} does not exist (0 left, 1 right, 2 middle)");
}
