using Engine;
using Engine.Composition;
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

    public WeaponRig(GameHarness h, params Action<Weapon.Settings>[] tweaks)
    {
        H = h;
        h.AddClock();
        Catalogue = new Catalogue(tweaks);
        Camera = h.Add("Camera", typeof(CameraMarker));
        Camera.transform.position = new Vector3(0, 0, -100);
        Aim = h.Add("Aim");
        Planet = h.Add("Planet");
        Manager = new WeaponManager(Catalogue.Settings, null, Container, new AnalyticsManager([Catalogue.Analytics]));
        Player = new Player(Camera.transform, Camera.GetComponent<CameraMarker>()!, Planet, null, Aim.transform, Manager, null);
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

    public int ActiveImpacts(int weapon) =>
        Manager.poolVfx.TryGetValue("collision" + weapon, out var p) ? p.GetActiveItems().Length : 0;
}

sealed class CameraMarker : Component;
