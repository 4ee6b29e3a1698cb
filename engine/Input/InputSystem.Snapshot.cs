/*
 * Copies the polled snapshot into the built-in mouse, keyboard and touchscreen. Mouse and keys
 * come straight from the snapshot, but touches come from Input.ScreenTouches, so Input.Update has
 * to run first or they lag a frame. The last pointer position and the ids of ended touches carry
 * over to the next snapshot.
 */
namespace Engine.Input;

public static partial class InputSystem
{
    static Vector2? _lastMousePosition;
    static HashSet<KeyCode> _heldKeys = new();
    /// <summary>
    /// Reads the field when called, so one cached delegate serves whichever set was assigned last.
    /// </summary>
    static readonly Func<KeyCode, bool> IsHeld = key => _heldKeys.Contains(key);

    // The built-in devices mirror the window (or script) once per update, before queued events apply.
    static void ApplySnapshot(InputSnapshot snapshot)
    {
        ApplyMouse(snapshot);
        _heldKeys = snapshot.keys;
        keyboard.SetPressedKeys(IsHeld);
        ApplyScreenTouches();
    }

    static void ApplyMouse(InputSnapshot snapshot)
    {
        var position = snapshot.mousePosition;
        mouse.position.SetValue(position);
        // The first snapshot after a reset has no earlier position and gives a zero delta, not a
        // jump from the origin.
        mouse.delta.SetValue(_lastMousePosition is { } last ? position - last : Vector2.Zero);
        _lastMousePosition = position;
        mouse.scroll.SetValue(snapshot.scroll);
        for (int b = 0; b < 3; b++) mouse.Button(b).SetPressed(snapshot.GetMouseButton(b));
    }

    static void ApplyScreenTouches()
    {
        // Ended and canceled touches stay readable until the next snapshot, then go to None before
        // new touches apply, so a reused id cannot match its old slot.
        foreach (int id in EndedScreenTouches)
            touchscreen.ApplyTouch(new TouchState { touchId = id, phase = TouchStatePhase.None });
        EndedScreenTouches.Clear();
        var touches = Input.ScreenTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            touchscreen.ApplyTouch(ToTouchState(t));
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) EndedScreenTouches.Add(t.fingerId);
        }
    }

    static TouchState ToTouchState(Touch t)
    {
        // The tap count is capped before the cast; 300 becomes 255 instead of wrapping to 44.
        var state = new TouchState
        {
            touchId = t.fingerId, position = t.position, delta = t.deltaPosition, pressure = t.pressure,
            radius = new Vector2(t.radius), tapCount = (byte)Math.Min(t.tapCount, 255), phase = ToStatePhase(t.phase),
        };
        var slot = touchscreen.touches.FirstOrDefault(c => c.ReadValue().touchId == t.fingerId && c.ReadValue().phase != TouchStatePhase.None);
        if (t.phase == TouchPhase.Began || slot is null)
        {
            state.startPosition = t.position;
            state.startTime = currentTime;
        }
        else
        {
            // A continuing touch keeps the start values already stored in its slot.
            state.startPosition = slot.ReadValue().startPosition;
            state.startTime = slot.ReadValue().startTime;
        }
        return state;
    }

    public static TouchStatePhase ToStatePhase(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => TouchStatePhase.Began,
        TouchPhase.Moved => TouchStatePhase.Moved,
        TouchPhase.Stationary => TouchStatePhase.Stationary,
        TouchPhase.Ended => TouchStatePhase.Ended,
        _ => TouchStatePhase.Canceled,
    };

    static void ResetSnapshotState() => _lastMousePosition = null;
}
