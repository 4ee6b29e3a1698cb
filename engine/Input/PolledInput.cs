namespace Engine.Input;

/// <summary>
/// The state behind the legacy polled input (<see cref="Input"/> is a view of the active one): mouse, keys, named
/// axes and buttons, touches. Updated once per frame by its input module before the input system's hooks run.
/// Screen positions are pixels, origin bottom-left, y up. On a desktop without touch points the left mouse button
/// drives touch 0. Main thread.
/// </summary>
public sealed partial class PolledInput
{
    readonly bool[] _buttons = new bool[3], _previousButtons = new bool[3], _carried = new bool[3];
    readonly HashSet<KeyCode> _keys = new(), _previousKeys = new();
    readonly TouchTracker _realTouches = new(), _mouseTouch = new();
    readonly List<(int, Vector2)> _mouseFinger = new(1);
    readonly List<Touch> _current = new();

    public Vector3 mousePosition { get; private set; }
    /// <summary>Wheel movement of this frame (y: up is positive).</summary>
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mousePresent { get; private set; } = true;
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 mouseDelta { get; private set; }

    public bool GetMouseButton(int button) => _buttons[CheckButton(button)];
    public bool GetMouseButtonDown(int button) => _buttons[CheckButton(button)] && !_previousButtons[button];
    public bool GetMouseButtonUp(int button) => !_buttons[CheckButton(button)] && _previousButtons[button];

    public bool GetKey(KeyCode key) => IsHeld(key, _keys, _buttons);
    public bool GetKeyDown(KeyCode key) => IsHeld(key, _keys, _buttons) && !IsHeld(key, _previousKeys, _previousButtons);
    public bool GetKeyUp(KeyCode key) => !IsHeld(key, _keys, _buttons) && IsHeld(key, _previousKeys, _previousButtons);
    public bool anyKey => _keys.Count > 0 || _buttons.Any(b => b);
    public bool anyKeyDown => _keys.Any(k => !_previousKeys.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public int touchCount => _current.Count;
    /// <summary>A copy of this frame's touches; <see cref="touchCount"/> and <see cref="GetTouch"/> read without allocating.</summary>
    public Touch[] touches => _current.ToArray();

    public Touch GetTouch(int index) => (uint)index < (uint)_current.Count
        ? _current[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist; there are {_current.Count} touches");

    /// <summary>Touches from real touch points only (no mouse stand-in); they feed the touch-screen device.</summary>
    internal IReadOnlyList<Touch> ScreenTouches => _realTouches.touches;

    internal void Update(InputSnapshot snapshot, double now, float deltaTime)
    {
        Array.Copy(_buttons, _previousButtons, 3);
        for (int b = 0; b < 3; b++)
        {
            bool held = snapshot.GetMouseButton(b);
            if (!held) _carried[b] = false;
            _buttons[b] = held && !_carried[b];
        }
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _keys.Clear();
        _keys.UnionWith(snapshot.heldKeys);
        var position = new Vector3(snapshot.mousePosition, 0);
        mouseDelta = _hasPosition ? new Vector2(position.X - mousePosition.X, position.Y - mousePosition.Y) : Vector2.Zero;
        _hasPosition = true;
        mousePosition = position;
        mouseScrollDelta = snapshot.scroll;
        mousePresent = snapshot.mousePresent;
        UpdateTouches(snapshot, now, deltaTime);
        UpdateAxes(deltaTime);
    }

    bool _hasPosition;

    void UpdateTouches(InputSnapshot snapshot, double now, float deltaTime)
    {
        _realTouches.Update(snapshot.touchPoints, now, deltaTime, snapshot.canceledTouches);
        _mouseFinger.Clear();
        if (_buttons[0] && snapshot.touchPoints.Count == 0) _mouseFinger.Add((0, snapshot.mousePosition));
        _mouseTouch.Update(_mouseFinger, now, deltaTime);
        _current.Clear();
        _current.AddRange(_realTouches.touches.Count > 0 ? _realTouches.touches : _mouseTouch.touches);
    }

    /// <summary>
    /// A new scene came: the mouse buttons held now were pressed in the scene before (the click that chose this one),
    /// so they read as up here until they are let go and pressed again.
    /// </summary>
    internal void IgnoreHeldButtons()
    {
        for (int b = 0; b < 3; b++)
        {
            _carried[b] |= _buttons[b];
            _buttons[b] = _previousButtons[b] = false;
        }
    }

    /// <summary>Forgets all state.</summary>
    public void Reset()
    {
        Array.Clear(_buttons);
        Array.Clear(_previousButtons);
        Array.Clear(_carried);
        _keys.Clear();
        _previousKeys.Clear();
        _realTouches.Clear();
        _mouseTouch.Clear();
        _current.Clear();
        mousePosition = Vector3.Zero;
        mouseScrollDelta = mouseDelta = Vector2.Zero;
        _hasPosition = false;
        mousePresent = true;
        ResetAxes();
    }

    static bool IsHeld(KeyCode key, HashSet<KeyCode> keys, bool[] buttons) => key switch
    {
        KeyCode.Mouse0 => buttons[0],
        KeyCode.Mouse1 => buttons[1],
        KeyCode.Mouse2 => buttons[2],
        _ => keys.Contains(key),
    };

    static int CheckButton(int button) => (uint)button < 3
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), $"mouse button {button} does not exist (0 left, 1 right, 2 middle)");
}
