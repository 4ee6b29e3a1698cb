namespace Engine.Composition;

public sealed partial class Container
{
    /// <summary>Runs a plain installer on this container; its constructor may take what the container already answers.</summary>
    public void Install<T>(params TypedArgument[] arguments) where T : Installer
    {
        var installer = (Installer)Construct(typeof(T), arguments);
        installer.Run(this);
    }

    public void Install(Installer installer) => installer.Run(this);

    /// <summary>Runs an installer component; a failing installer is logged and the others still run.</summary>
    public void Install(SceneInstaller installer) =>
        Guarded($"installer '{installer.sceneObject?.name}' ({installer.GetType().Name})", () => installer.Run(this));
}
