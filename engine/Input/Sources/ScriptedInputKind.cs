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
}
