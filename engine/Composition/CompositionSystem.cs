namespace Engine.Composition;

/// <summary>Ties a container to its scene: the container's frame and physics-step ticks, and its death with the scene.</summary>
public sealed class CompositionSystem(Container container) : SceneSystem
{
    public Container Container { get; } = container;

    // After the scene's other systems in each phase.
    public override int Order => 1000;

    protected internal override void PhysicsTick(float dt) => Container.FixedTick();

    protected internal override void Frame() => Container.Tick();

    public override void Dispose() => Container.Dispose();
}
