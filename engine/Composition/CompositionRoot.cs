namespace Engine.Composition;

/// <summary>
/// Builds its scene's container before any other component of the scene is created: runs the installer components
/// on its own scene object, starts the container (eager objects, routes, injection of every scene component with an
/// injection method, initialisation) and hands it to the scene, whose unloading disposes it.
/// <code>
/// sealed class GameInstaller : SceneInstaller
/// {
///     public override void InstallBindings()
///     {
///         Container.RegisterInstance(_settings).UnlessBound();
///         Container.Bind&lt;WeaponManager&gt;().AsShared().UnlessBound();
///         Container.Bind&lt;Player&gt;().AsShared().WithArguments(pivot, camera, aim);   // by type, in order
///         Container.BindInterfaces&lt;InputManager&gt;().AsShared().Eager();
///         Container.Install&lt;SignalsInstaller&gt;();                                 // a plain Installer
///     }
/// }
/// // in SignalsInstaller: Container.InstallSignalBus(); Container.DeclareSignal&lt;FireSignal&gt;();
/// //                      Container.RouteSignal&lt;FireSignal&gt;().To&lt;ShootHandler&gt;(h =&gt; h.OnFire);
/// </code>
/// </summary>
[ExecutionOrder(-10000)]
public sealed class CompositionRoot : Component
{
    /// <summary>
    /// An application-wide provider every scene container sits in (for instance one built from a ServiceCollection at
    /// start-up); "unless already bound" bindings leave its services in force. Process-wide; null by default.
    /// </summary>
    public static IServiceProvider? ApplicationServices { get; set; }

    public Container Container { get; private set; } = null!;

    protected internal override void OnCreate()
    {
        var scene = sceneObject.scene!;
        if (scene.FindSystem<CompositionSystem>() is not null)
        {
            Log.Error($"scene '{scene.name}' has a second composition root on '{name}'; it is ignored");
            return;
        }
        Container = new Container(ApplicationServices) { Scene = scene };
        foreach (var installer in sceneObject.GetComponents<SceneInstaller>()) Container.Install(installer);
        scene.AddSystem(new CompositionSystem(Container));
        Container.Start(scene);
    }

    /// <summary>The container of a scene, or null when it has no composition root.</summary>
    public static Container? ContainerOf(Scene? scene) => scene?.FindSystem<CompositionSystem>()?.Container;
}
