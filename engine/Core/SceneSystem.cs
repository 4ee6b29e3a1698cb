namespace Engine;

/// <summary>
/// Per-scene machinery that is not a component: the physics world, the composition container's tick managers.
/// Called by the runner on the main thread at fixed points of the frame; disposed when the scene unloads.
/// </summary>
public abstract class SceneSystem : IDisposable
{
    public Scene scene { get; internal set; } = null!;

    /// <summary>Lower runs first among the scene's systems.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttach() { }

    /// <summary>Each physics step, after the components' physics-step callbacks.</summary>
    protected internal virtual void PhysicsTick(float dt) { }

    /// <summary>Each physics step, after every <see cref="PhysicsTick"/>: the physics world steps here.</summary>
    protected internal virtual void Simulate(float dt) { }

    /// <summary>Each frame, after the components' frame callbacks.</summary>
    protected internal virtual void Frame() { }

    protected internal virtual void LateFrame() { }

    public virtual void Dispose() { }
}
