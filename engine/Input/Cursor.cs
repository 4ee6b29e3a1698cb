namespace Engine.Input;

/// <summary>Cursor lock and visibility of the active input context; the window's input source applies them. Main thread.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => InputContext.current.cursorLock;
        set => InputContext.current.cursorLock = value;
    }

    public static bool visible
    {
        get => InputContext.current.cursorVisible;
        set => InputContext.current.cursorVisible = value;
    }
}
