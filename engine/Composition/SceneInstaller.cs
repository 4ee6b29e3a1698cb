namespace Engine.Composition;

/// <summary>
/// An installer component. It sits on the scene object that carries the <see cref="CompositionRoot"/>, whose
/// container it fills (in component order) before anything else of the scene is created.
/// </summary>
public abstract class SceneInstaller : Component
{
    protected Container Container { get; private set; } = null!;

    public abstract void InstallBindings();

    internal void Run(Container container)
    {
        Container = container;
        InstallBindings();
    }
}
