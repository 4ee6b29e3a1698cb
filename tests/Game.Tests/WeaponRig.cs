using Engine;
using Engine.Composition;
using Engine.Rendering;
using Kits.Belt;
using OrbolithCom;
using Kestrune;

namespace Game.Tests;

/// <summary>
/// A camera 100 units in front of the origin looking at it, an aim marker, a game clock, a player and a weapon
/// manager over a <see cref="Catalogue"/>, whose instances are injected the way the container injects them.
/// </summary>
sealed class WeaponRig
{
    public readonly GameHarness H;
    public readonly Catalogue Catalogue;
    public readonly SceneObject Camera;
    public readonly SceneObject Aim;
    public readonly SceneObject Planet;
    public readonly Player Player;
    public readonly WeaponManager Manager;
    public readonly Container Container = GameContainer.WithSignals();
    public SignalBus Bus => Container.Resolve<SignalBus>();

    public readonly BasicVoxelModifier Terraformer;
    public readonly AsteroidBelt Belt;

    public WeaponRig(GameHarness h, params Action<Weapon.Settings>[] tweaks)
    {
        H = h;
        h.AddClock();
        Catalogue = new Catalogue(tweaks);
        Camera = h.Add("Camera", typeof(Camera), typeof(Kits.Gestures.PinchZoom));
        Camera.transform.position = new Vector3(0, 0, -100);
        Aim = h.Add("Aim");
        Planet = h.Add("Planet");
        Terraformer = h.Add("Terraformer", typeof(BasicVoxelModifier)).GetComponent<BasicVoxelModifier>()!;
        Belt = h.Add("Belt", typeof(AsteroidBelt)).GetComponent<AsteroidBelt>()!;
        Belt.asteroidCount = 10;
        Manager = new WeaponManager(Catalogue.Settings, Belt, Container, new AnalyticsManager([Catalogue.Analytics]));
        Player = new Player(Camera.transform, Camera.GetComponent<Camera>()!, Planet, Belt, Aim.transform, Manager, Terraformer);
        Container.RegisterInstance(Manager);
        Container.RegisterInstance(Player);
        Container.Bind<PlayerInputState>().AsShared();
        Container.Start();
    }

    /// <summary>Aims at a point and shoots the selected weapon; returns the instance that was handed out last.</summary>
    public Weapon ShootAt(Vector3 point)
    {
        Aim.transform.position = point;
        Manager.Shoot();
        var items = Manager.pool[Catalogue.Settings.weaponIndex].Items;
        return items.LastOrDefault(w => w.sceneObject.activeSelf) ?? items[^1];
    }

    /// <summary>Craters made since this rig was built.</summary>
    public int Craters => Weapon.CraterCount - _cratersBefore;
    readonly int _cratersBefore = Weapon.CraterCount;

    public int ActiveImpacts(int weapon) =>
        Manager.poolVfx.TryGetValue("collision" + weapon, out var p) ? p.GetActiveItems().Length : 0;
}
