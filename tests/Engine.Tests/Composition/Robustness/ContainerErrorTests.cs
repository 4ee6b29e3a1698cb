/*
 * Checks how the container and scene composition fail. Errors in resolving throw to the caller,
 * with messages that name the types involved. Errors while a scene is being composed are written
 * to the log instead, and the rest of the scene must still come up. The scene tests therefore open
 * a MemoryLogSink before loading, then check both the log line and an object that should have
 * survived.
 */
using Engine.Composition;

namespace Engine.Tests.Composition.Robustness;

public class ContainerErrorTests
{
    /// <summary>
    /// Each constructor demands the other type, so neither object can be finished first.
    /// </summary>
    sealed class Loop1(Loop2 other) { public Loop2 Other = other; }
    sealed class Loop2(Loop1 other) { public Loop1 Other = other; }

    [Fact]
    public void MissingDependency_NamesTheTypeAndTheParameter()
    {
        using var c = new Container();
        c.Bind<MachineState>();
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<MachineState>());
        // The quoted name is MachineState's constructor parameter, so renaming that parameter
        // breaks this check.
        Assert.Contains("needs a Machine for 'machine'", e.Message);
    }

    [Fact]
    public void ConstructorCycle_IsReportedAsACircularDependency()
    {
        using var c = new Container();
        // Sharing does not break the loop: there is no finished object to hand out while both
        // constructors are still waiting.
        c.Bind<Loop1>().AsShared();
        c.Bind<Loop2>().AsShared();
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<Loop1>());
        // The chain starts at the requested type and ends where that type comes up again.
        Assert.Contains("circular dependency: Loop1 -> Loop2 -> Loop1", e.Message);
    }

    [Fact]
    public void ExtraArgument_ThatFitsNoParameter_IsAnError()
    {
        using var c = new Container();
        // Counter's constructor has no parameters, so the Aim has nowhere to go. Binding accepts
        // it; the error comes at Resolve.
        c.Bind<Counter>().WithArguments(new Aim());
        var e = Assert.Throws<InvalidOperationException>(() => c.Resolve<Counter>());
        Assert.Contains("extra argument of type Aim fits no open parameter of Counter's constructor", e.Message);
    }

    [Fact]
    public void DisposedContainer_RefusesToResolve()
    {
        var c = new Container();
        c.Dispose();
        // A second Dispose must pass without an exception.
        c.Dispose();
        // A live container answers for its own type without a binding, so this failure can only
        // come from its being disposed.
        Assert.Throws<ObjectDisposedException>(() => c.Resolve<Container>());
    }

    [Fact]
    public void BrokenSceneComponentInjection_IsLoggedAndTheOthersAreStillInjected()
    {
        using var log = new MemoryLogSink();
        var broken = new SceneObject("Broken");
        broken.AddComponent<Constructed>();
        var fine = new SceneObject("Fine");
        var injected = fine.AddComponent<Injected>();
        // No IGreeter is bound, so Constructed cannot be injected. The broken object is passed
        // ahead of the fine one, which must still receive its journal.
        using var scene = new SceneHelper(c => c.RegisterInstance(new Journal()), broken, fine).Load();
        Assert.NotNull(injected.journal);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("'Broken' (Constructed)") && l.Contains("IGreeter"));
    }

    [Fact]
    public void ThrowingInstaller_IsLoggedAndTheSceneStillComposes()
    {
        using var log = new MemoryLogSink();
        var obj = new SceneObject("Thing");
        var injected = obj.AddComponent<Injected>();
        using var scene = new SceneHelper(c => c.RegisterInstance(new Journal()), obj);
        // Added to the helper's root before Load, which is why Load is a separate call here. The
        // helper's own callback still registers the journal that Thing needs.
        scene.Root.AddComponent<LambdaInstaller>().install = _ => throw new InvalidOperationException("bad installer");
        scene.Load();
        Assert.NotNull(injected.journal);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("LambdaInstaller") && l.Contains("bad installer"));
    }

    [Fact]
    public void SecondCompositionRoot_IsIgnoredWithAnError()
    {
        using var log = new MemoryLogSink();
        var other = new SceneObject("Other");
        // The helper's scene has a composition root of its own, so this one is surplus. It must
        // leave a single CompositionSystem and an error line.
        other.AddComponent<CompositionRoot>();
        using var scene = new SceneHelper(c => c.RegisterInstance(new Journal()), other).Load();
        Assert.Single(scene.Scene.Systems.OfType<CompositionSystem>());
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("second composition root"));
    }
}
