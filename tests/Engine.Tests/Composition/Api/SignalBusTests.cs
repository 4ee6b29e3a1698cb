/*
 * Checks the signal bus, both used directly and through routes set up on a container. A signal
 * type must be declared before it is fired or subscribed to, and Fire then runs the subscribers
 * before it returns. A route creates its handler on the first signal it receives and keeps that
 * handler for later ones. Route tests read ShotHandler's static counters, because the route and
 * not the test owns the handler.
 */
using Engine.Composition;

namespace Engine.Tests.Composition.Api;

public class SignalBusTests
{
    /// <summary>
    /// Order matters: DeclareSignal throws if the bus is not installed yet. The journal is
    /// registered because ShotHandler's constructor asks for one, and Reset clears what earlier
    /// tests left in the static counters.
    /// </summary>
    static Container Routed()
    {
        ShotHandler.Reset();
        var c = new Container();
        c.RegisterInstance(new Journal());
        c.InstallSignalBus();
        c.DeclareSignal<Shot>();
        c.DeclareSignal<StopShot>();
        c.RouteSignal<Shot>().To<ShotHandler>(h => h.OnShot);
        // OnStop takes no argument while OnShot takes the signal, so the two routes cover both
        // handler shapes.
        c.RouteSignal<StopShot>().To<ShotHandler>(h => h.OnStop);
        c.Start();
        return c;
    }

    [Fact]
    public void Route_FiredTwice_CreatesItsHandlerOnce()
    {
        using var c = Routed();
        var bus = c.Resolve<SignalBus>();
        // Start has run but no handler exists yet; the first Fire builds it and the second reuses
        // it.
        Assert.Equal(0, ShotHandler.Created);
        bus.Fire(new Shot(new Vector3(1, 0, 0)));
        bus.Fire(new Shot(new Vector3(2, 0, 0)));
        Assert.Equal(1, ShotHandler.Created);
        Assert.Equal(["shot 1", "shot 2"], ShotHandler.Seen);
    }

    [Fact]
    public void TwoRoutes_ToOneHandlerType_CreateTwoHandlers()
    {
        using var c = Routed();
        var bus = c.Resolve<SignalBus>();
        bus.Fire<StopShot>();
        Assert.Equal(1, ShotHandler.Created);
        // The Shot route does not reuse the handler built for StopShot although the type is the
        // same, so the count goes from 1 to 2.
        bus.Fire(new Shot(Vector3.One));
        Assert.Equal(2, ShotHandler.Created);
    }

    [Fact]
    public void Fire_ReturnsAfterEverySubscriberRan_InSubscriptionOrder()
    {
        using var c = Routed();
        var bus = c.Resolve<SignalBus>();
        var seen = new List<string>();
        bus.Subscribe<Shot>(s => seen.Add("first"));
        // This subscriber ignores the signal's value, yet it keeps its place in the same order as
        // those that take it.
        bus.Subscribe<Shot>(() => seen.Add("second"));
        bus.Fire(new Shot(new Vector3(3, 0, 0)));
        Assert.Equal(["shot 3"], ShotHandler.Seen);
        Assert.Equal(["first", "second"], seen);
    }

    [Fact]
    public void Unsubscribe_StopsDelivery_IncludingDuringADelivery()
    {
        var bus = new SignalBus();
        bus.Declare<Shot>();
        int a = 0, b = 0;
        // Held in variables because Unsubscribe needs the delegate that was subscribed, and
        // declared ahead of first because that lambda captures it.
        Action<Shot> second = _ => b++;
        Action<Shot> first = _ =>
        {
            a++;
            bus.Unsubscribe(second);
        };
        bus.Subscribe(first);
        bus.Subscribe(second);
        bus.Fire(new Shot());
        bus.Fire(new Shot());
        // The first Fire still reaches second, although first has just removed it, so b becomes 1.
        // The next Fire reaches only first: a is 2, b stays 1, and removing second again does no
        // harm.
        Assert.Equal((2, 1), (a, b));
        bus.Unsubscribe(first);
        bus.Fire(new Shot());
        Assert.Equal(2, a);
    }

    [Fact]
    public void DeclaredSignal_WithoutSubscribers_FiresWithoutEffect()
    {
        var bus = new SignalBus();
        bus.Declare<StopShot>();
        bus.Fire<StopShot>();
        Assert.Equal(0, bus.SubscriberCount<StopShot>());
    }

    [Fact]
    public void UndeclaredSignal_IsAnErrorThatSaysHowToDeclareIt()
    {
        using var c = Routed();
        var bus = c.Resolve<SignalBus>();
        var e = Assert.Throws<InvalidOperationException>(() => bus.Fire(new Undeclared()));
        // Compares the whole message, so any rewording of it has to be repeated here.
        Assert.Equal("signal Undeclared was fired but never declared; declare it in an installer with DeclareSignal<Undeclared>()", e.Message);
        Assert.Throws<InvalidOperationException>(() => bus.Subscribe<Undeclared>(() => { }));
    }

    [Fact]
    public void ThrowingSubscriber_IsLoggedAndTheNextStillRuns()
    {
        using var log = new MemoryLogSink();
        var bus = new SignalBus();
        bus.Declare<Shot>();
        bool reached = false;
        bus.Subscribe<Shot>(() => throw new InvalidOperationException("boom"));
        bus.Subscribe<Shot>(() => reached = true);
        // The exception does not come out of Fire. It becomes an error line that holds both the
        // signal's name and the exception's message.
        bus.Fire(new Shot());
        Assert.True(reached);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("signal Shot") && l.Contains("boom"));
    }

    [Fact]
    public void DeclaringBeforeInstallingTheBus_IsAnError()
    {
        using var c = new Container();
        var e = Assert.Throws<InvalidOperationException>(() => c.DeclareSignal<Shot>());
        Assert.Contains("install the signal bus first", e.Message);
    }
}
