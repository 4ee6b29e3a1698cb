namespace Engine.Input;

/// <summary>
/// Writes down the input of a live session as scripted input events: polled after every other source, it compares
/// the snapshot they wrote with the one of the update before and records what changed (pointer moves, buttons,
/// wheel, keys, touches) at that update's number. Played back by <see cref="ScriptedInputSource"/>, the events
/// rebuild the same snapshot update by update. Positions are kept as window fractions that give back the exact pixel.
/// Reads the snapshot only. Main thread.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    readonly List<ScriptedInputEvent> _events = new();
    readonly HashSet<KeyCode> _keys = new();
    readonly bool[] _buttons = new bool[3];
    readonly Dictionary<int, Vector2> _touches = new();
    readonly List<int> _lifted = new();
    Vector2 _mouse;
    bool _gamepadConnected;
    GamepadState _gamepad;
    int _frame;

    /// <summary>Everything recorded so far, in update order.</summary>
    public IReadOnlyList<ScriptedInputEvent> Events => _events;

    /// <summary>Input updates seen so far.</summary>
    public int Frames => _frame;

    public void Poll(InputSnapshot s)
    {
        RecordPointer(s);
        if (s.scroll.Y != 0) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.Wheel) { wheel = s.scroll.Y });
        RecordKeys(s);
        RecordTouches(s);
        RecordGamepad(s);
        _frame++;
    }

    void RecordPointer(InputSnapshot s)
    {
        var p = s.mousePosition;
        bool moved = p != _mouse;
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool down = s.GetMouseButton(b);
            if (down == _buttons[b]) continue;
            _buttons[b] = down;
            _events.Add(new ScriptedInputEvent(_frame, down ? ScriptedInputKind.PointerDown : ScriptedInputKind.PointerUp)
                { button = b, position = Fraction(p) });
            moved = false;
        }
        if (moved) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.PointerMove) { position = Fraction(p) });
        _mouse = p;
    }

    void RecordKeys(InputSnapshot s)
    {
        foreach (var key in s.keys)
            if (_keys.Add(key)) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.KeyDown) { key = key });
        _lifted.Clear();
        foreach (var key in _keys)
            if (!s.keys.Contains(key)) _lifted.Add((int)key);
        foreach (int key in _lifted)
        {
            _keys.Remove((KeyCode)key);
            _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.KeyUp) { key = (KeyCode)key });
        }
    }

    // Fingers beyond the script's range (ids 0 to 9) cannot be played back and are left out.
    void RecordTouches(InputSnapshot s)
    {
        foreach (var (id, position) in s.touchPoints)
        {
            if ((uint)id >= Touchscreen.TouchCount) continue;
            bool known = _touches.TryGetValue(id, out var was);
            if (known && was == position) continue;
            _touches[id] = position;
            _events.Add(new ScriptedInputEvent(_frame, known ? ScriptedInputKind.TouchMove : ScriptedInputKind.TouchDown)
                { finger = id, position = Fraction(position) });
        }
        _lifted.Clear();
        foreach (var id in _touches.Keys)
            if (!HasTouch(s, id)) _lifted.Add(id);
        foreach (int id in _lifted)
        {
            _touches.Remove(id);
            _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.TouchUp) { finger = id });
        }
    }

    // A script plugs the gamepad in with its first event and unplugs it to a resting state, so only a connected
    // gamepad's changes are written; sticks and triggers are clamped to the range a script may hold.
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    void RecordGamepad(InputSnapshot s)
    {
        if (!s.gamepadConnected)
        {
            if (_gamepadConnected) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadDisconnect));
            _gamepadConnected = false;
            _gamepad = default;
            return;
        }
        if (!_gamepadConnected) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadConnect));
        _gamepadConnected = true;
        var pad = s.gamepad;
        var left = Vector2.Clamp(pad.leftStick, -Vector2.One, Vector2.One);
        var right = Vector2.Clamp(pad.rightStick, -Vector2.One, Vector2.One);
        if (left != _gamepad.leftStick) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadStick) { axis = left });
        if (right != _gamepad.rightStick) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadStick) { right = true, axis = right });
        float leftTrigger = Math.Clamp(pad.leftTrigger, 0, 1), rightTrigger = Math.Clamp(pad.rightTrigger, 0, 1);
        if (leftTrigger != _gamepad.leftTrigger) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadTrigger) { value = leftTrigger });
        if (rightTrigger != _gamepad.rightTrigger) _events.Add(new ScriptedInputEvent(_frame, ScriptedInputKind.GamepadTrigger) { right = true, value = rightTrigger });
        foreach (var button in PadButtons)
        {
            bool down = pad.IsPressed(button);
            if (down != _gamepad.IsPressed(button))
                _events.Add(new ScriptedInputEvent(_frame, down ? ScriptedInputKind.GamepadButtonDown : ScriptedInputKind.GamepadButtonUp) { gamepadButton = button });
        }
        _gamepad = new GamepadState { leftStick = left, rightStick = right, leftTrigger = leftTrigger, rightTrigger = rightTrigger, buttons = pad.buttons };
    }

    static bool HasTouch(InputSnapshot s, int id)
    {
        foreach (var t in s.touchPoints)
            if (t.id == id) return true;
        return false;
    }

    static Vector2 Fraction(Vector2 pixels) => new(Fraction(pixels.X, Screen.width), Fraction(pixels.Y, Screen.height));

    /// <summary>
    /// The fraction of <paramref name="size"/> that gives back exactly <paramref name="pixel"/> when the script
    /// multiplies it out again (as float × int), among the floats next to the plain quotient; clamped to 0…1.
    /// </summary>
    public static float Fraction(float pixel, int size)
    {
        if (size <= 0) return 0;
        float f = Math.Clamp(pixel / size, 0, 1);
        if (f * size == pixel) return f;
        float down = f, up = f;
        for (int i = 0; i < 8; i++)
        {
            down = MathF.BitDecrement(down);
            up = MathF.BitIncrement(up);
            if (down >= 0 && down * size == pixel) return down;
            if (up <= 1 && up * size == pixel) return up;
        }
        return f;
    }
}
