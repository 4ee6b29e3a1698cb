namespace Engine.Input;

/// <summary>
/// Input from a script instead of a window: a list of timed events (from a JSON file or text, see
/// <see cref="FromJson"/>) plus events pushed by tests, which apply at the next update. The pointer is the mouse,
/// and through it legacy touch 0; touch events add real fingers to the touch screen. Main thread.
/// </summary>
public sealed partial class ScriptedInputSource : IInputSource
{
    readonly List<ScriptedInputEvent> _script;
    // Pushed events and clicks' releases: each queue is swapped with the spare list while it is applied, so what an
    // event pushes waits for the next update, and polling allocates nothing.
    List<ScriptedInputEvent> _pushed = new(), _applying = new();
    int _next;

    public ScriptedInputSource() : this([]) { }

    public ScriptedInputSource(IEnumerable<ScriptedInputEvent> events) =>
        _script = events.OrderBy(e => e.frame).ToList();

    /// <summary>Input updates seen so far; the next update is frame <see cref="frame"/>.</summary>
    public int frame { get; private set; }
    public IReadOnlyList<ScriptedInputEvent> events => _script;
    /// <summary>True when every scripted event has been applied.</summary>
    public bool finished => _next >= _script.Count && _pushed.Count == 0 && _releases.Count == 0;

    public void Push(ScriptedInputEvent e) => _pushed.Add(e);

    public void PressPointer(Vector2 pixels, int button = 0) => Push(new(-1, ScriptedInputKind.PointerDown) { position = pixels, inPixels = true, button = button });
    public void MovePointer(Vector2 pixels) => Push(new(-1, ScriptedInputKind.PointerMove) { position = pixels, inPixels = true });
    public void ReleasePointer(int button = 0) => Push(new(-1, ScriptedInputKind.PointerUp) { button = button });
    public void ScrollWheel(float amount) => Push(new(-1, ScriptedInputKind.Wheel) { wheel = amount });
    public void PressKey(KeyCode key) => Push(new(-1, ScriptedInputKind.KeyDown) { key = key });
    public void ReleaseKey(KeyCode key) => Push(new(-1, ScriptedInputKind.KeyUp) { key = key });
    public void TouchDown(int finger, Vector2 pixels) => Push(new(-1, ScriptedInputKind.TouchDown) { finger = finger, position = pixels, inPixels = true });
    public void TouchMove(int finger, Vector2 pixels) => Push(new(-1, ScriptedInputKind.TouchMove) { finger = finger, position = pixels, inPixels = true });
    public void TouchUp(int finger) => Push(new(-1, ScriptedInputKind.TouchUp) { finger = finger });
    public void ConnectGamepad() => Push(new(-1, ScriptedInputKind.GamepadConnect));
    public void DisconnectGamepad() => Push(new(-1, ScriptedInputKind.GamepadDisconnect));
    public void PressGamepadButton(GamepadButton button) => Push(new(-1, ScriptedInputKind.GamepadButtonDown) { gamepadButton = button });
    public void ReleaseGamepadButton(GamepadButton button) => Push(new(-1, ScriptedInputKind.GamepadButtonUp) { gamepadButton = button });
    public void MoveGamepadStick(bool right, Vector2 axis) => Push(new(-1, ScriptedInputKind.GamepadStick) { right = right, axis = axis });
    public void PullGamepadTrigger(bool right, float value) => Push(new(-1, ScriptedInputKind.GamepadTrigger) { right = right, value = value });

    public void Poll(InputSnapshot snapshot)
    {
        // A click's release comes one update after its press, so the interface sees both.
        ApplyAll(ref _releases, snapshot);
        while (_next < _script.Count && _script[_next].frame <= frame) Apply(_script[_next++], snapshot);
        ApplyAll(ref _pushed, snapshot);
        frame++;
    }

    List<ScriptedInputEvent> _releases = new();

    void ApplyAll(ref List<ScriptedInputEvent> queue, InputSnapshot snapshot)
    {
        var due = queue;
        (queue, _applying) = (_applying, due);
        try { foreach (var e in due) Apply(e, snapshot); }
        finally { due.Clear(); }
    }

    /// <summary>Presses and releases the pointer on the named active interface element (see <see cref="ScriptedInputKind.Click"/>).</summary>
    public void Click(string elementName) => Push(new(-1, ScriptedInputKind.Click) { target = elementName });

    void PressElement(ScriptedInputEvent e, InputSnapshot s)
    {
        var rect = Engine.UI.UiTree.FindActiveElement(e.target ?? "");
        if (rect is null)
        {
            // A scripted check must not pass on a click that did nothing: it counts as a failure of the run.
            Failures.Report($"scripted click at frame {frame}", $"no active interface element is named '{e.target}'");
            return;
        }
        var centre = rect.screenRect.center;
        var pixels = new Vector2(centre.X, Screen.height - centre.Y);
        Apply(new ScriptedInputEvent(frame, ScriptedInputKind.PointerDown) { position = pixels, inPixels = true }, s);
        _releases.Add(new ScriptedInputEvent(frame, ScriptedInputKind.PointerUp) { position = pixels, inPixels = true });
    }

    static Vector2 Pixels(ScriptedInputEvent e)
    {
        var p = e.position ?? Vector2.Zero;
        return e.inPixels ? p : new Vector2(p.X * Screen.width, p.Y * Screen.height);
    }

    void Apply(ScriptedInputEvent e, InputSnapshot s)
    {
        switch (e.kind)
        {
            case ScriptedInputKind.Click: PressElement(e, s); break;
            case ScriptedInputKind.PointerDown:
                MoveTo(e, s);
                s.SetMouseButton(e.button, true);
                break;
            case ScriptedInputKind.PointerUp:
                MoveTo(e, s);
                s.SetMouseButton(e.button, false);
                break;
            case ScriptedInputKind.PointerMove: MoveTo(e, s); break;
            case ScriptedInputKind.Wheel: s.scroll += new Vector2(0, e.wheel); break;
            case ScriptedInputKind.KeyDown: s.PressKey(e.key); break;
            case ScriptedInputKind.KeyUp: s.ReleaseKey(e.key); break;
            case ScriptedInputKind.TouchDown or ScriptedInputKind.TouchMove:
                s.SetTouch(e.finger, Pixels(e));
                break;
            case ScriptedInputKind.TouchUp: s.RemoveTouch(e.finger); break;
            default: ApplyGamepad(e, s); break;
        }
    }

    // Any gamepad event but a disconnect plugs the gamepad in first.
    static void ApplyGamepad(ScriptedInputEvent e, InputSnapshot s)
    {
        if (e.kind == ScriptedInputKind.GamepadDisconnect)
        {
            s.gamepadConnected = false;
            s.gamepad = default;
            return;
        }
        s.gamepadConnected = true;
        switch (e.kind)
        {
            case ScriptedInputKind.GamepadButtonDown: s.gamepad.WithButton(e.gamepadButton, true); break;
            case ScriptedInputKind.GamepadButtonUp: s.gamepad.WithButton(e.gamepadButton, false); break;
            case ScriptedInputKind.GamepadStick when e.right: s.gamepad.rightStick = e.axis; break;
            case ScriptedInputKind.GamepadStick: s.gamepad.leftStick = e.axis; break;
            case ScriptedInputKind.GamepadTrigger when e.right: s.gamepad.rightTrigger = e.value; break;
            case ScriptedInputKind.GamepadTrigger: s.gamepad.leftTrigger = e.value; break;
        }
    }

    static void MoveTo(ScriptedInputEvent e, InputSnapshot s)
    {
        if (e.position is not null) s.mousePosition = Pixels(e);
    }
}
