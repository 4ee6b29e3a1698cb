using Engine.Composition;

namespace Kestrune;

/// <summary>Declares the game's signals and routes the fire signals to the shoot handler.</summary>
public class GameSignalsInstaller : Installer
{
    /// <summary>The route of the fire signal; its handler exists once the first signal was delivered.</summary>
    public SignalRoute? FireRoute { get; private set; }

    public SignalRoute? FireStopRoute { get; private set; }

    public override void InstallBindings()
    {
        Container.InstallSignalBus();
        Container.DeclareSignal<PlayerNewStateSignal>();
        Container.DeclareSignal<PlayerFireSignal>();
        Container.DeclareSignal<PlayerFireStopSignal>();
        Container.DeclareSignal<PlanetDamagedSignal>();
        Container.DeclareSignal<DestructibleDestroyedSignal>();
        FireRoute = Container.RouteSignal<PlayerFireSignal>().To<PlayerShootHandler>(h => h.OnFire);
        FireStopRoute = Container.RouteSignal<PlayerFireStopSignal>().To<PlayerShootHandler>(h => h.OnFireStop);
    }
}
