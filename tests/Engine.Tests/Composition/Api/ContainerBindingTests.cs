/*
 * Checks how a Container answers Resolve for each kind of binding. A test registers instances or
 * binds types, refines the binding with calls such as AsShared, Eager, UnlessBound or
 * WithArguments, then resolves and compares references. Counter.Created tells when an object was
 * built, which the resolved reference alone cannot show. Start matters only for eager bindings
 * here: several tests resolve without calling it.
 */
using Engine.Composition;

namespace Engine.Tests.Composition.Api;

public class ContainerBindingTests
{
    [Fact]
    public void Lifetimes_InstanceSharedPerRequestAndEager_CreateAsTheySay()
    {
        // The count is static and other tests in this class build Counters too, so it has to start
        // from zero here.
        Counter.Created = 0;
        var given = new Journal();
        using var c = new Container();
        c.RegisterInstance(given);
        c.Bind<Counter>().AsShared();
        c.Bind<Pivot>();
        c.Start();

        Assert.Same(given, c.Resolve<Journal>());
        // Start has already run, yet nothing was built: a shared binding waits for its first
        // Resolve unless it is marked Eager.
        Assert.Equal(0, Counter.Created);
        Assert.Same(c.Resolve<Counter>(), c.Resolve<Counter>());
        Assert.Equal(1, Counter.Created);
        // Pivot was bound without AsShared, so each request builds a new one.
        Assert.NotSame(c.Resolve<Pivot>(), c.Resolve<Pivot>());
    }

    [Fact]
    public void Eager_SharedObject_ExistsFromStart()
    {
        Counter.Created = 0;
        using var c = new Container();
        // The binding is kept so that HasObject can be read later. Describing it as eager builds
        // nothing yet; Start does that, and the later Resolve reuses the object.
        var binding = c.Bind<Counter>().AsShared().Eager();
        Assert.Equal(0, Counter.Created);
        c.Start();
        Assert.Equal(1, Counter.Created);
        Assert.True(binding.HasObject);
        c.Resolve<Counter>();
        Assert.Equal(1, Counter.Created);
    }

    [Fact]
    public void UnlessBound_KeepsTheFirstBinding_HereAndInTheParent()
    {
        using var outer = new Container();
        outer.BindInterfaces<EnglishGreeter>().AsShared();
        using var c = new Container(outer);
        // The new container has no greeter of its own, but its parent does, so this binding gives
        // way and Resolve returns the parent's "hello".
        c.BindInterfaces<FrenchGreeter>().AsShared().UnlessBound();
        var first = new Journal();
        c.RegisterInstance(first).UnlessBound();
        // The first journal found nothing bound and stayed. This one finds it and is dropped,
        // leaving a single Journal entry in Bindings.
        c.RegisterInstance(new Journal()).UnlessBound();

        Assert.Equal("hello", c.Resolve<IGreeter>().Greet());
        Assert.Same(first, c.Resolve<Journal>());
        Assert.Single(c.Bindings, b => b.ConcreteType == typeof(Journal));
    }

    [Fact]
    public void UnlessBound_OverAnApplicationServiceProvider_LeavesItsServiceInForce()
    {
        var services = new Microsoft.Extensions.DependencyInjection.ServiceCollection();
        Microsoft.Extensions.DependencyInjection.ServiceCollectionServiceExtensions.AddSingleton<IGreeter, EnglishGreeter>(services);
        using var app = Microsoft.Extensions.DependencyInjection.ServiceCollectionContainerBuilderExtensions.BuildServiceProvider(services);
        // Here the parent is a plain service provider and not a Container, and UnlessBound still
        // has to notice the IGreeter it offers.
        using var c = new Container(app);
        c.BindInterfaces<FrenchGreeter>().AsShared().UnlessBound();
        Assert.Equal("hello", c.Resolve<IGreeter>().Greet());
    }

    [Fact]
    public void ExtraArguments_OfOneType_FillItsParametersInOrder()
    {
        Pivot a = new(), b = new();
        using var c = new Container();
        c.Bind<Counter>().AsShared();
        // The constructor takes (Pivot, Counter, Pivot). The arguments match by type and then by
        // order, so a goes to first, b passes over the counter to second, and the container
        // supplies the Counter.
        c.Bind<TwoPivots>().AsShared().WithArguments(a, b);
        var made = c.Resolve<TwoPivots>();
        Assert.Same(a, made.First);
        Assert.Same(b, made.Second);
        Assert.Same(c.Resolve<Counter>(), made.Counter);
    }

    [Fact]
    public void ExtraArgument_ThatIsEmpty_StillFillsTheParameterOfItsType()
    {
        Pivot b = new();
        using var c = new Container();
        c.Bind<Counter>();
        // A null has no runtime type, so the cast is what marks it as a Pivot. It must use up the
        // first Pivot parameter; if it were skipped, b would land in First.
        c.Bind<TwoPivots>().WithArguments((Pivot?)null, b);
        var made = c.Resolve<TwoPivots>();
        Assert.Null(made.First);
        Assert.Same(b, made.Second);
    }

    [Fact]
    public void EmptyRegisteredInstance_IsHandedOutAsEmpty()
    {
        using var c = new Container();
        // A registered null counts as a binding, so TwoPivots receives null where an unbound Pivot
        // would be a missing dependency.
        c.RegisterInstance<Pivot>(null);
        c.Bind<Counter>();
        c.Bind<TwoPivots>();
        Assert.Null(c.Resolve<TwoPivots>().First);
    }

    [Fact]
    public void BindInterfaces_AnswersTheInterfacesButNotTheClass()
    {
        using var c = new Container();
        c.BindInterfaces<EnglishGreeter>().AsShared();
        Assert.True(c.IsBound<IGreeter>());
        Assert.False(c.IsBound<EnglishGreeter>());
    }

    [Fact]
    public void BindWithInterfaces_SharesOneObjectAcrossEveryContract()
    {
        using var c = new Container();
        // Lifecycle's constructor needs a Journal, so this must be there before the first Resolve.
        c.RegisterInstance(new Journal());
        c.BindWithInterfaces<Lifecycle>().AsShared();
        Assert.Same(c.Resolve<Lifecycle>(), c.Resolve<IFrameTickable>());
        Assert.Same(c.Resolve<IInitializable>(), c.Resolve<ILateDisposable>());
    }

    [Fact]
    public void InjectionMethod_OnSharedObject_MayReachItBackThroughItsCollaborator()
    {
        using var c = new Container();
        // Machine takes its state through Construct, after its constructor has run, so the shared
        // Machine already exists when MachineState asks for it. The same loop between two
        // constructors is an error.
        c.Bind<Machine>().AsShared();
        c.Bind<MachineState>().AsShared();
        var machine = c.Resolve<Machine>();
        Assert.Same(machine, machine.State!.Machine);
    }

    [Fact]
    public void Container_AnswersForItself()
    {
        using var c = new Container();
        // Nothing was bound: the container answers for its own type and for IServiceProvider by
        // itself.
        Assert.Same(c, c.Resolve<Container>());
        Assert.Same(c, c.Resolve<IServiceProvider>());
    }
}
