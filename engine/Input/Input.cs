namespace Engine.Input;

/// <summary>
/// Legacy polled input: mouse, keys, named axes and buttons, touches. Updated once per frame by the input
/// module before the input system's hooks run. Screen positions are pixels, origin bottom-left, y up.
/// On a desktop without touch points the left mouse button drives touch 0. Main thread.
/// </summary>
public static partial class Input
{
    static readonly bool[] Buttons = new bool[3], PreviousButtons = new bool[3];
    static readonly HashSet<KeyCode> Keys = new(), PreviousKeys = new();
    static readonly TouchTracker RealTouches = new(), MouseTouch = new();
    static readonly List<(int, Vector2)> MouseFinger = new(1);
    static readonly List<Touch> Current = new();

    public static Vector3 mousePosition { get; private set; }
    /// <summary>Wheel movement of this frame (y: up is positive).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }
    public static bool mousePresent { get; private set; } = true;
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public static Vector2 mouseDelta { get; private set; }
    public static bool touchSupported => true;

    public static bool GetMouseButton(int button) => Buttons[CheckButton(button)];
    public static bool GetMouseButtonDown(int button) => Buttons[CheckButton(button)] && !PreviousButtons[button];
    public static bool GetMouseButtonUp(int button) => !Buttons[CheckButton(button)] && PreviousButtons[button];

    public static bool GetKey(KeyCode key) => IsHeld(key, Keys, Buttons);
    public static bool GetKeyDown(KeyCode key) => IsHeld(key, Keys, Buttons) && !IsHeld(key, PreviousKeys, PreviousButtons);
    public static bool GetKeyUp(KeyCode key) => !IsHeld(key, Keys, Buttons) && IsHeld(key, PreviousKeys, PreviousButtons);
    public static bool anyKey => Keys.Count > 0 || Buttons.Any(b => b);
    public static bool anyKeyDown => Keys.Any(k => !PreviousKeys.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public static int touchCount => Current.Count;
    /// <summary>A copy of this frame's touches; <see cref="touchCount"/> and <see cref="GetTouch"/> read without allocating.</summary>
    public static Touch[] touches => Current.ToArray();

    public static Touch GetTouch(int index) => (uint)index < (uint)Current.Count
        ? Current[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist; there are {Current.Count} touches");

    /// <summary>Touches from real touch points only (no mouse stand-in); they feed the touch-screen device.</summary>
    internal static IReadOnlyList<Touch> ScreenTouches => RealTouches.touches;

    internal static void Update(InputSnapshot snapshot, double now, float deltaTime)
    {
        Array.Copy(Buttons, PreviousButtons, 3);
        for (int b = 0; b < 3; b++) Buttons[b] = snapshot.GetMouseButton(b);
        PreviousKeys.Clear();
        PreviousKeys.UnionWith(Keys);
        Keys.Clear();
        Keys.UnionWith(snapshot.keys);
        var position = new Vector3(snapshot.mousePosition, 0);
        mouseDelta = _hasPosition ? new Vector2(position.X - mousePosition.X, position.Y - mousePosition.Y) : Vector2.Zero;
        _hasPosition = true;
        mousePosition = position;
        mouseScrollDelta = snapshot.scroll;
        mousePresent = snapshot.mousePresent;
        UpdateTouches(snapshot, now, deltaTime);
        UpdateAxes(deltaTime);
    }

    static bool _hasPosition;

    static void UpdateTouches(InputSnapshot snapshot, double now, float deltaTime)
    {
        RealTouches.Update(snapshot.touchPoints, now, deltaTime, snapshot.canceledTouches);
        MouseFinger.Clear();
        if (Buttons[0] && snapshot.touchPoints.Count == 0) MouseFinger.Add((0, snapshot.mousePosition));
        MouseTouch.Update(MouseFinger, now, deltaTime);
        Current.Clear();
        Current.AddRange(RealTouches.touches.Count > 0 ? RealTouches.touches : MouseTouch.touches);
    }

    /// <summary>Forgets all state; the input module calls it when it starts and tests may too.</summary>
    public static void Reset()
    {
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        Keys.Clear();
        PreviousKeys.Clear();
        RealTouches.Clear();
        MouseTouch.Clear();
        Current.Clear();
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
