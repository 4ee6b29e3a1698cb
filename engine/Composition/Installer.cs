namespace Engine.Composition;

/// <summary>A plain installer, run by another installer with <see cref="Container.Install{T}"/>.</summary>
public abstract class Installer
{
    protected Container Container { get; private set; } = null!;

    public abstract void InstallBindings();

    internal void Run(Container container)
    {
        Container = container;
        InstallBindings();
    }
}
