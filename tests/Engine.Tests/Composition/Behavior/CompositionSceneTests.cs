/*
 * Checks dependency injection inside a running scene: when components are injected, how templates
 * are copied, and when container objects get their callbacks. SceneHelper takes a callback that
 * fills the container, plus optional scene objects, and Load composes them into a live scene.
 * Injection must come before OnCreate, and the order list in Injected shows this. Journal plays
 * the same part for Lifecycle, whose lines are compared after loading, after frames and after
 * unloading.
 */
using Engine.Composition;

namespace Engine.Tests.Composition.Behavior;

public class CompositionSceneTests
{
    [Fact]
    public void SceneComponents_AreInjectedBeforeTheyAreCreated()
    {
        var obj = new SceneObject("Thing");
        var injected = obj.AddComponent<Injected>();
        var child = new SceneObject("Child");
        child.transform.SetParent(obj.transform);
        // An inactive child is still injected during loading, so it has its greeter before anyone
        // switches it on.
        child.SetActive(false);
        var constructed = child.AddComponent<Constructed>();
        using var scene = new SceneHelper(c =>
        {
            c.RegisterInstance(new Journal());
            c.BindInterfaces<EnglishGreeter>().AsShared();
        }, obj).Load();

        // Injected would write "create-uninjected" if its journal were missing in OnCreate, so the
        // plain "create" also proves that the value was set in time.
        Assert.Equal(["init", "create", "enable"], injected.order);
        Assert.Equal("hello", constructed.greeter!.Greet());
    }

    [Fact]
    public void InstantiatedTemplate_HasEveryComponentInjectedBeforeItComesAlive()
    {
        using var scene = new SceneHelper(c =>
        {
            c.RegisterInstance(new Journal());
            c.BindInterfaces<EnglishGreeter>().AsShared();
        }).Load();
        // The template belongs to no scene. It only serves as the source of the copy.
        var template = new SceneObject("Weapon");
        template.AddComponent<Injected>();
        var part = new SceneObject("Part");
        part.transform.SetParent(template.transform);
        part.AddComponent<Constructed>();

        var copy = scene.Container.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal(["init", "create", "enable"], copy.GetComponent<Injected>()!.order);
        Assert.NotNull(copy.GetComponentInChildren<Constructed>()!.greeter);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Same(scene.Scene, copy.scene);
        // Only the copy is injected; the template's own component keeps its null journal.
        Assert.Null(template.GetComponent<Injected>()!.journal);
    }

    [Fact]
    public void InactiveTemplate_StaysInactiveButInjected()
    {
        using var scene = new SceneHelper(c => c.RegisterInstance(new Journal())).Load();
        var template = new SceneObject("Pooled");
        template.SetActive(false);
        template.AddComponent<Injected>();
        var copy = scene.Container.Instantiate(template);
        Assert.False(copy.activeSelf);
        // Injection does not wait for activation, but OnCreate and OnEnable do. They follow at
        // SetActive(true), and "init" is not repeated.
        Assert.Equal(["init"], copy.GetComponent<Injected>()!.order);
        copy.SetActive(true);
        Assert.Equal(["init", "create", "enable"], copy.GetComponent<Injected>()!.order);
    }

    [Fact]
    public void CallbackInterfaces_GetTicksInitialiseAndDisposeWithTheScene()
    {
        var journal = new Journal();
        using var scene = new SceneHelper(c =>
        {
            c.RegisterInstance(journal);
            c.BindInterfaces<Lifecycle>().AsShared();
        }).Load();
        // Initialize has run by the time Load returns, before any frame.
        Assert.Equal(["init"], journal.Lines);

        scene.Frames(2);
        // Each frame adds "fixed" and then "tick", so two frames add four lines after "init".
        Assert.Equal(["init", "fixed", "tick", "fixed", "tick"], journal.Lines);

        scene.Unload();
        // The last two lines: Dispose runs before LateDispose when the scene unloads.
        Assert.Equal(["dispose", "late"], journal.Lines[^2..]);
        Assert.True(scene.Container is null);
        scene.Frames(1);
        // Five lines from loading and two frames plus two from unloading make 7, so the extra
        // frame must not tick the disposed object.
        Assert.Equal(7, journal.Lines.Count);
    }

    [Fact]
    public void PlainInstaller_RunByAnInstallerComponent_AddsItsBindings()
    {
        using var scene = new SceneHelper(c => c.Install<GreeterInstaller>()).Load();
        Assert.Equal("bonjour", scene.Container.Resolve<IGreeter>().Greet());
    }

    [Fact]
    public void BindingsAndRoutes_MadeAfterTheStart_StillGetTheirCallbacks()
    {
        var journal = new Journal();
        using var scene = new SceneHelper(c =>
        {
            c.RegisterInstance(journal);
            c.InstallSignalBus();
            c.DeclareSignal<Shot>();
        }).Load();
        ShotHandler.Reset();
        // Both calls come after the container has started. The new Lifecycle still gets Initialize
        // ahead of its first "fixed" and "tick", and the route still receives the signal.
        scene.Container.BindInterfaces<Lifecycle>().AsShared();
        scene.Container.RouteSignal<Shot>().To<ShotHandler>(h => h.OnShot);
        Assert.True(scene.Container.IsBound<IFrameTickable>());
        scene.Frames(1);
        scene.Container.Resolve<SignalBus>().Fire(new Shot(Vector3.UnitX));
        Assert.Equal(["init", "fixed", "tick"], journal.Lines);
        Assert.Equal(["shot 1"], ShotHandler.Seen);
    }

    sealed class GreeterInstaller : Installer
    {
        /// <summary>
        /// Reaches the container through the installer's Container property, so that property must
        /// be set before this runs.
        /// </summary>
        public override void InstallBindings() => Container.BindInterfaces<FrenchGreeter>().AsShared();
    }
}
