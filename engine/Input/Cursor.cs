namespace Engine.Input;

/// <summary>Cursor lock and visibility; the window's input source applies them. Main thread.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
