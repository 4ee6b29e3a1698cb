using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The planet's crater for a shot that lingers after it lands (such as a thrown moon, which breaks apart on the
/// surface): made where the shot is when it reports its contact ("WeaponDisable"), with the shot's radius, and
/// rocks for the belt. Main thread.
/// </summary>
public class ContactCrater : Component
{
    public Shape shape = Shape.BigCrater;
    /// <summary>Crater radius in shot radii.</summary>
    [AuthoredRange(0, 100)] public float radiusScale = 1;
    Player? _player;
    WeaponManager? _weaponManager;

    public void Init(Player player, WeaponManager weaponManager)
    {
        _player = player;
        _weaponManager = weaponManager;
    }

    public void WeaponDisable()
    {
        var weapon = GetComponent<Weapon>();
        if (weapon is null || _player?.Terraformer is null) return;
        var s = weapon.settings;
        _player.Terraformer.UpdateVoxel(transform.position, OperationType.Additive, shape, s.radius * radiusScale, true);
        _weaponManager?.AddAsteroids(s.addAsteroids, s.asteroidsSize, false);
    }
}
