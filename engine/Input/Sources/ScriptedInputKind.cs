namespace Engine.Input;

public enum ScriptedInputKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    KeyDown,
    KeyUp,
    TouchDown,
    TouchMove,
    TouchUp,
    /// <summary>Presses the pointer on the centre of a named interface element and releases it at the next update.</summary>
    Click,
    GamepadConnect,
    GamepadDisconnect,
    GamepadButtonDown,
    GamepadButtonUp,
    /// <summary>Sets a stick (<see cref="ScriptedInputEvent.right"/> picks which) to <see cref="ScriptedInputEvent.axis"/>.</summary>
    GamepadStick,
    /// <summary>Sets a trigger (<see cref="ScriptedInputEvent.right"/> picks which) to <see cref="ScriptedInputEvent.value"/>.</summary>
    GamepadTrigger,
}
