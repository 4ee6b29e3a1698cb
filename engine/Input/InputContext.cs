namespace Engine.Input;

/// <summary>
/// All input state of one input module: the legacy polled input, the action system and the cursor request. The
/// static views (<see cref="Input"/>, <see cref="InputSystem"/>, <see cref="Cursor"/>) read the active context:
/// the attached module's, or a fresh idle one when none is attached. Main thread.
/// </summary>
public sealed class InputContext
{
    static InputContext s_current = new();

    public InputContext()
    {
        polled = new PolledInput();
        actions = new ActionSystem(polled);
    }

    /// <summary>The context the static views read.</summary>
    public static InputContext current => s_current;

    public PolledInput polled { get; }
    public ActionSystem actions { get; }
    public CursorLockMode cursorLock { get; set; }
    public bool cursorVisible { get; set; } = true;

    /// <summary>Makes this the context the static views read; the one it replaces is reset (no action stays enabled there).</summary>
    internal void Activate()
    {
        if (s_current == this) return;
        s_current.Reset();
        s_current = this;
    }

    /// <summary>Resets this context and, when it is the active one, hands the views a fresh idle context.</summary>
    internal void Deactivate()
    {
        Reset();
        if (s_current == this) s_current = new InputContext();
    }

    public void Reset()
    {
        polled.Reset();
        actions.Reset();
        cursorLock = CursorLockMode.None;
        cursorVisible = true;
    }
}
