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
}
