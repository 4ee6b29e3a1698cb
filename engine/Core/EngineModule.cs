namespace Engine;

/// <summary>
/// Process-wide machinery plugged into the runner: the window and renderer, input devices, audio.
/// Called on the main thread at fixed points of the frame.
/// </summary>
public abstract class EngineModule : IDisposable
{
    public SceneRunner runner { get; internal set; } = null!;

    protected internal virtual void OnAttach() { }

    /// <summary>Start of the frame, after the clocks advance: poll devices, run input hooks.</summary>
    protected internal virtual void UpdateInput() { }

    protected internal virtual void BeginRender() { }

    /// <summary>Draws a loaded scene (the active one, then the persistent one).</summary>
    protected internal virtual void Render(Scene scene) { }

    /// <summary>After the immediate GUI callbacks ran.</summary>
    protected internal virtual void EndRender() { }

    /// <summary>Very end of the frame, after destroys and scene loads.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void SceneLoaded(Scene scene) { }
    protected internal virtual void SceneUnloading(Scene scene) { }

    /// <summary>True when the module wants the program to end (the window was closed).</summary>
    public virtual bool WantsQuit => false;

    public virtual void Dispose() { }
}
