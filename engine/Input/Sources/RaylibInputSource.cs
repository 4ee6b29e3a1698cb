using Raylib_cs;
using PadButton = Raylib_cs.GamepadButton;

namespace Engine.Input;

/// <summary>
/// Polls the open raylib window: pointer (flipped to the bottom-left origin), buttons, wheel, keys and real touch
/// points, and applies the cursor lock and visibility. Polls nothing while no window is open. Main thread.
/// </summary>
/// <remarks>
/// The window reports button state once per frame, so a press released before the next frame leaves no held
/// state. What it keeps: the key queue (every key pressed in the frame, released or not). A mouse click inside one
/// frame leaves nothing in its state, so on an X display the buttons' raw events (<see cref="X11RawButtons"/>) tell
/// it; elsewhere "released this frame" while never seen down does. Those become taps in the snapshot, shown as a
/// press in this update and a release in the next. Disposing it closes the raw events' connection.
/// </remarks>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    readonly bool[] _down = new bool[3], _rawDown = new bool[3], _sawDown = new bool[3];
    X11RawButtons? _raw;
    bool _rawTried;
    InputSnapshot? _polling;
    Action<int, bool>? _onRawButton;

    readonly Dictionary<KeyboardKey, KeyCode> _codes = RaylibKeys.Map.ToDictionary(m => m.key, m => m.code);
    readonly Dictionary<KeyCode, int> _pressCounts = new();
    readonly bool[] _wasDown = new bool[3];
    CursorLockMode _appliedLock = CursorLockMode.None;
    bool _appliedVisible = true;

    public void Poll(InputSnapshot snapshot)
    {
        if (!Raylib.IsWindowReady()) return;
        ApplyCursor();
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        snapshot.mousePosition = new Vector2(mouse.X, height - mouse.Y);
        PollMouseButtons(snapshot);
        snapshot.scroll += Raylib.GetMouseWheelMoveV();
        snapshot.keys.Clear();
        foreach (var (code, key) in RaylibKeys.Map)
            if (Raylib.IsKeyDown(key)) snapshot.keys.Add(code);
        PollKeyQueue(snapshot);
        PollTouches(snapshot, height, mouse);
        PollGamepad(snapshot);
    }

    // Our buttons by place, in the order of GamepadButton.
    static readonly PadButton[] PadButtons =
    [
        PadButton.RightFaceDown, PadButton.RightFaceRight, PadButton.RightFaceLeft, PadButton.RightFaceUp,
        PadButton.LeftTrigger1, PadButton.RightTrigger1, PadButton.MiddleRight, PadButton.MiddleLeft,
        PadButton.LeftFaceUp, PadButton.LeftFaceDown, PadButton.LeftFaceLeft, PadButton.LeftFaceRight,
        PadButton.LeftThumb, PadButton.RightThumb,
    ];

    // The first gamepad; one plugged in or pulled out while the game runs comes or goes at the next poll.
    static void PollGamepad(InputSnapshot snapshot)
    {
        snapshot.gamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!snapshot.gamepadConnected)
        {
            snapshot.gamepad = default;
            return;
        }
        var pad = new GamepadState
        {
            // The window library's stick y grows downwards and its triggers rest at −1.
            leftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            rightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            leftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2,
            rightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2,
        };
        for (int b = 0; b < PadButtons.Length; b++)
            if (Raylib.IsGamepadButtonDown(0, PadButtons[b])) pad.buttons |= 1 << b;
        snapshot.gamepad = pad;
    }

    void PollMouseButtons(InputSnapshot snapshot)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = X11RawButtons.TryOpen();
        }
        for (int b = 0; b < 3; b++)
        {
            _down[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            if (_down[b]) _sawDown[b] = true;
        }
        if (_raw is not null)
        {
            _polling = snapshot;
            _raw.Drain(_onRawButton ??= RawButton);
            _polling = null;
        }
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            bool quick = _raw is null && !_down[b] && !_wasDown[b] && (Raylib.IsMouseButtonReleased(button) || Raylib.IsMouseButtonPressed(button));
            if (quick) snapshot.Tap(KeyCode.Mouse0 + b);
            snapshot.SetMouseButton(b, _down[b]);
            _wasDown[b] = _down[b];
        }
    }

    // A raw release of a press the window's state never showed down is a click between two frames; only one over
    // our window counts (the raw events are the whole display's).
    void RawButton(int button, bool pressed)
    {
        if (pressed)
        {
            _rawDown[button] = true;
            _sawDown[button] = _down[button];
            return;
        }
        if (_rawDown[button] && !_sawDown[button] && !_down[button] && Raylib.IsCursorOnScreen()) _polling?.Tap(KeyCode.Mouse0 + button);
        _rawDown[button] = false;
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    // Every press of the frame in the order it came; a key still held shows through its held state, so only the
    // presses beyond that one become taps.
    void PollKeyQueue(InputSnapshot snapshot)
    {
        _pressCounts.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!_codes.TryGetValue(key, out var code)) continue;
            int seen = _pressCounts.GetValueOrDefault(code) + 1;
            _pressCounts[code] = seen;
            if (seen > 1 || !snapshot.keys.Contains(code)) snapshot.Tap(code);
        }
        // The character queue repeats what the key queue said; empty it so it never fills.
        while (Raylib.GetCharPressed() != 0) { }
    }

    static void PollTouches(InputSnapshot snapshot, int height, Vector2 mouse)
    {
        snapshot.touchPoints.Clear();
        int count = Raylib.GetTouchPointCount();
        // On the desktop raylib may echo a held left button as touch point 0; the mouse already drives touch 0.
        if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPosition(0) == mouse) return;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            snapshot.SetTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
    }

    void ApplyCursor()
    {
        if (Cursor.lockState != _appliedLock)
        {
            if (Cursor.lockState == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _appliedLock = Cursor.lockState;
        }
        if (Cursor.visible != _appliedVisible && Cursor.lockState != CursorLockMode.Locked)
        {
            if (Cursor.visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            _appliedVisible = Cursor.visible;
        }
    }
}
