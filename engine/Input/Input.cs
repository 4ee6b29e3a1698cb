namespace Engine.Input;

/// <summary>
/// Legacy polled input: mouse, keys, named axes and buttons, touches, read from the active input module's
/// <see cref="PolledInput"/> (a fresh, idle one when no module is attached). Screen positions are pixels, origin
/// bottom-left, y up. Main thread.
/// </summary>
public static class Input
{
    static PolledInput State => InputContext.current.polled;

    public static Vector3 mousePosition => State.mousePosition;
    /// <summary>Wheel movement of this frame (y: up is positive).</summary>
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static bool mousePresent => State.mousePresent;
    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public static Vector2 mouseDelta => State.mouseDelta;
    public static bool touchSupported => true;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKey => State.anyKey;
    public static bool anyKeyDown => State.anyKeyDown;

    public static int touchCount => State.touchCount;
    /// <summary>A copy of this frame's touches; <see cref="touchCount"/> and <see cref="GetTouch"/> read without allocating.</summary>
    public static Touch[] touches => State.touches;
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>A named axis in [−1, 1] ("Horizontal", "Vertical"), eased; mouse axes are not eased.</summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);
    /// <summary>A named axis without easing: −1, 0 or 1 for key axes, scaled pointer movement for "Mouse X"/"Mouse Y".</summary>
    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);
    public static bool GetButton(string buttonName) => State.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => State.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => State.GetButtonUp(buttonName);

    /// <summary>Forgets the active state (keys, buttons, touches, axes).</summary>
    public static void Reset() => State.Reset();
}
