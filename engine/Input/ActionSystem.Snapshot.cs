namespace Engine.Input;

public sealed partial class ActionSystem
{
    Vector2? _lastMousePosition;
    IReadOnlySet<KeyCode> _heldKeys = new HashSet<KeyCode>();
    Func<KeyCode, bool>? _isHeld;

    // The built-in devices mirror the window (or script) once per update, before queued events apply.
    void ApplySnapshot(InputSnapshot snapshot)
    {
        ApplyMouse(snapshot);
        _heldKeys = snapshot.heldKeys;
        keyboard.SetPressedKeys(_isHeld ??= key => _heldKeys.Contains(key));
        ApplyScreenTouches();
        ApplyGamepad(snapshot);
    }

    // Plugged in, the sources' gamepad device comes; pulled out, it goes (and actions bound to it re-resolve).
    // Gamepads added by name for queued events are not the sources' and stay.
    void ApplyGamepad(InputSnapshot snapshot)
    {
        if (snapshot.gamepadConnected && _sourcePad is not { added: true }) _sourcePad = AddDevice<Gamepad>();
        else if (!snapshot.gamepadConnected && _sourcePad is not null)
        {
            RemoveDevice(_sourcePad);
            _sourcePad = null;
        }
        _sourcePad?.Apply(snapshot.gamepad);
    }

    Gamepad? _sourcePad;

    void ApplyMouse(InputSnapshot snapshot)
    {
        var position = snapshot.mousePosition;
        mouse.position.SetValue(position);
        mouse.delta.SetValue(_lastMousePosition is { } last ? position - last : Vector2.Zero);
        _lastMousePosition = position;
        mouse.scroll.SetValue(snapshot.scroll);
        // As the polled input reads them: a press carried over from the scene before stays up.
        for (int b = 0; b < 3; b++) mouse.Button(b).SetPressed(_polled.GetMouseButton(b));
    }

    void ApplyScreenTouches()
    {
        foreach (int id in _endedScreenTouches)
            touchscreen.ApplyTouch(new TouchState { touchId = id, phase = TouchStatePhase.None });
        _endedScreenTouches.Clear();
        var touches = _polled.ScreenTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            touchscreen.ApplyTouch(ToTouchState(t));
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _endedScreenTouches.Add(t.fingerId);
        }
    }

    TouchState ToTouchState(Touch t)
    {
        var state = new TouchState
        {
            touchId = t.fingerId, position = t.position, delta = t.deltaPosition, pressure = t.pressure,
            radius = new Vector2(t.radius), tapCount = (byte)Math.Min(t.tapCount, 255), phase = InputSystem.ToStatePhase(t.phase),
        };
        var slot = touchscreen.touches.FirstOrDefault(c => c.ReadValue().touchId == t.fingerId && c.ReadValue().phase != TouchStatePhase.None);
        if (t.phase == TouchPhase.Began || slot is null)
        {
            state.startPosition = t.position;
            state.startTime = InputSystem.currentTime;
        }
        else
        {
            state.startPosition = slot.ReadValue().startPosition;
            state.startTime = slot.ReadValue().startTime;
        }
        return state;
    }

    void ResetSnapshotState()
    {
        _lastMousePosition = null;
        _sourcePad = null;
    }
}
