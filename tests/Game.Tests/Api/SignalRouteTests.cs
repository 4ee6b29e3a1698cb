/*
 * Follows the fire and stop signals from the SignalBus through the installer's routes to the
 * weapons. Routed wires a container by hand, and the first two tests fire on its bus and look at
 * the route handlers or the weapon rig. The other tests use the rig's own bus and a bare signal
 * container.
 */
using Engine;
using Engine.Composition;
using Kestrune;

namespace Game.Tests.Api;

public class SignalRouteTests
{
    /// <summary>
    /// Does not dispose the harness it creates, so each test takes H in a using of its own.
    /// </summary>
    sealed class Routed
    {
        public readonly GameHarness H = new();
        public readonly WeaponRig Rig;
        public readonly GameSignalsInstaller Installer = new();
        public readonly Container Container = new();

        /// <summary>
        /// The rig needs the harness, and the container needs the rig's player. Start comes last,
        /// when everything is registered.
        /// </summary>
        public Routed()
        {
            Rig = new WeaponRig(H);
            Container.Install(Installer);
            Container.RegisterInstance(Rig.Player);
            Container.Bind<PlayerInputState>().AsShared();
            Container.Start();
        }

        public SignalBus Bus => Container.Resolve<SignalBus>();
    }

    [Fact]
    public void EachRoute_CreatesItsOwnHandler_OnceOnFirstDelivery()
    {
        var r = new Routed();
        using var _ = r.H;
        Assert.Null(r.Installer.FireRoute!.Handler);
        // Delivering a stop signal creates the stop route's handler and must leave the fire route
        // without one.
        r.Bus.Fire(new PlayerFireStopSignal());
        Assert.Null(r.Installer.FireRoute.Handler);
        var stopHandler = r.Installer.FireStopRoute!.Handler;
        Assert.IsType<PlayerShootHandler>(stopHandler);
        r.Bus.Fire(new PlayerFireSignal(new Vector3(0, 0, 5)));
        var fireHandler = r.Installer.FireRoute.Handler;
        // A second delivery must reuse the handler made by the first, so its state lasts between
        // signals.
        r.Bus.Fire(new PlayerFireSignal(new Vector3(0, 0, 6)));
        Assert.Same(fireHandler, r.Installer.FireRoute.Handler);
        Assert.NotSame(stopHandler, fireHandler);
    }

    [Fact]
    public void FireSignal_MovesAimAndShoots_ButNotAtTheOrigin()
    {
        var r = new Routed();
        using var _ = r.H;
        // A signal at exactly (0, 0, 0) is not taken as a shot, so the count stays at 0.
        r.Bus.Fire(new PlayerFireSignal(Vector3.Zero));
        Assert.Equal(0, r.Rig.Manager.AcceptedShots);
        r.Bus.Fire(new PlayerFireSignal(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3), r.Rig.Aim.transform.position);
        Assert.Equal(1, r.Rig.Manager.AcceptedShots);
    }

    [Fact]
    public void FireStop_StopsTheContinuousWeapon()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.disableSwipe = true);
        rig.Bus.Fire(new PlayerFireSignal(new Vector3(1, 2, 3)));
        var beam = Assert.Single(rig.Manager.pool[0].Items);
        Assert.True(beam.sceneObject.activeSelf);
        rig.Bus.Fire(new PlayerFireStopSignal());
        // The beam is switched off, not removed: the same pooled object is checked before and
        // after.
        Assert.False(beam.sceneObject.activeSelf);
    }

    [Fact]
    public void UnsubscribedSignals_FireWithoutEffect_AndAreNotKeptForLaterSubscribers()
    {
        var bus = GameContainer.WithSignals().Resolve<SignalBus>();
        long failures = Failures.Total;
        bus.Fire(new PlanetDamagedSignal());
        // The null payload does no harm, since no subscriber is there to read it.
        bus.Fire(new PlayerNewStateSignal(null!));
        Assert.Equal(failures, Failures.Total);

        int damaged = 0;
        bus.Subscribe<PlanetDamagedSignal>(() => damaged++);
        // The signal fired before subscribing must not be replayed; the count rises with the next
        // one.
        Assert.Equal(0, damaged);
        bus.Fire(new PlanetDamagedSignal());
        Assert.Equal(1, damaged);
    }
}
