using Engine.Composition;
using Kits.Belt;

namespace Kestrune;

/// <summary>
/// Fills a game scene's container: the authored settings and scene objects, the weapon manager, the player with its
/// input and state machine, then the signals. Runs on the composition root's object before the scene starts.
/// </summary>
public class GameInstaller : SceneInstaller
{
    public Settings _settings = new();
    public PlayerSettings _playerSettings = new();

    public override void InstallBindings()
    {
        var ps = _playerSettings;
        Container.RegisterInstance(_settings).UnlessBound();
        Container.RegisterInstance(ps).UnlessBound();
        Container.RegisterInstance<AsteroidBelt>(ps.asteroidBelt).UnlessBound();
        Container.RegisterInstance(_settings.planetExplosionVfx).UnlessBound();
        Container.RegisterInstance(_settings.blackHoleVFXPrefab).UnlessBound();
        Container.RegisterInstance(ps.planet?.GetComponent<Planet>()).UnlessBound();
        Container.Bind<WeaponManager>().AsShared().UnlessBound();
        D.Log("GAME INSTALLER!", D.Category.Default, false);
        Container.Bind<Player>().AsShared().WithArguments(ps.transform, ps.camera, ps.planet, ps.asteroidBelt, ps.aim, ps.terraformer);
        Container.BindInterfaces<PlayerInputManager>().AsShared().Eager();
        Container.BindWithInterfaces<PlayerStateManager>().AsShared();
        Container.Bind<PlayerStateIdle>().AsShared();
        Container.Bind<PlayerStateActive>().AsShared();
        Container.Bind<PlayerInputState>().AsShared();
        Container.Install<GameSignalsInstaller>();
    }
}
