using Engine;
using Engine.Input;

/// <summary>
/// Mirrors the legacy touches (a phone through the touch bridge, a real touch screen, the desktop mouse as touch 0)
/// into the action-based input system: while enabled it owns a virtual touch screen named "Injected TouchScreen"
/// and, before every input update, queues one touch-state event per live finger slot. Finger ids of 10 or more have
/// no slot and are ignored. With <see cref="showDebugGUI"/> it labels both views of every touch on screen.
/// Main thread; <see cref="Inject"/> runs inside the input update, after the legacy touches are current.
/// </summary>
public sealed class RemoteTouchInjector : Component
{
    public const string DeviceName = "Injected TouchScreen";
    public const int SlotCount = 10;

    public bool showDebugGUI;
    public Touchscreen? touchScreen;
    /// <summary>Kept with the other touch records; the injector does not use it.</summary>
    public TouchState primaryTouchState;
    public TouchState[] touchStates = new TouchState[SlotCount];

    readonly Action _inject;
    readonly GuiStyle _labelStyle = new();

    public RemoteTouchInjector() => _inject = Inject;

    protected override void OnEnable()
    {
        touchScreen = InputSystem.AddDevice<Touchscreen>(DeviceName);
        InputSystem.onBeforeUpdate += _inject;
        if (!Stats.Has("touch.injected")) Stats.Set("touch.injected", 0);
    }

    protected override void OnDisable()
    {
        InputSystem.onBeforeUpdate -= _inject;
        if (touchScreen is not null && touchScreen.added) InputSystem.RemoveDevice(touchScreen);
        touchScreen = null;
    }

    /// <summary>Copies this update's legacy touches into their slots and queues every live slot on the device.</summary>
    public void Inject()
    {
        if (touchScreen is null || !touchScreen.added) return;
        for (int i = 0; i < SlotCount && i < Input.touchCount; i++) Store(Input.GetTouch(i));
        int queued = 0;
        for (int f = 0; f < SlotCount; f++)
        {
            if (touchStates[f].phase == TouchStatePhase.None) continue;
            InputSystem.QueueStateEvent(touchScreen, touchStates[f], -1);
            queued++;
        }
        // An ended touch is reported as ended and released within the same update.
        for (int f = 0; f < SlotCount; f++)
        {
            if (touchStates[f].phase != TouchStatePhase.Ended) continue;
            touchStates[f].phase = TouchStatePhase.None;
            InputSystem.QueueStateEvent(touchScreen, touchStates[f], -1);
            queued++;
        }
        if (queued > 0) Stats.Add("touch.injected", queued);
    }

    void Store(Touch touch)
    {
        int f = touch.fingerId;
        if ((uint)f >= SlotCount) return;
        ref var state = ref touchStates[f];
        state.touchId = f;
        state.position = touch.position;
        state.delta = touch.deltaPosition;
        state.pressure = touch.pressure;
        state.radius = Vector2.One * touch.radius;
        state.phase = InputSystem.ToStatePhase(touch.phase);
        if (touch.phase == TouchPhase.Began)
        {
            state.startPosition = touch.position;
            state.startTime = InputSystem.currentTime;
        }
    }

    protected override void OnGui()
    {
        if (!showDebugGUI) return;
        _labelStyle.fontSize = Screen.height * 3 / 100;
        _labelStyle.normal.textColor = Color.white;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            Gui.Label(new Rect(t.position.X, Screen.height - t.position.Y, 300, 300),
                      $"OG\t{t.fingerId}\t{t.phase}\t{t.tapCount}", _labelStyle);
        }
        if (touchScreen is null) return;
        foreach (var control in touchScreen.touches)
        {
            var s = control.ReadValue();
            if (s.phase == TouchStatePhase.None) continue;
            Gui.Label(new Rect(s.position.X, Screen.height - s.position.Y - 20, 300, 300),
                      $"IS\t{s.touchId}\t{s.phase}\t{s.tapCount}\t{control.isPrimaryTouch}", _labelStyle);
            GuiLayout.Label($"{s.touchId}  {s.phase}  {control.isTap}", _labelStyle);
        }
    }
}
