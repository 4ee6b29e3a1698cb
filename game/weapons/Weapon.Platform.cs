using Engine;

namespace Kestrune;

// What a shot needs of the engine and the kits: its body, its renderer, the swipe gesture and the voxel modifier.
#pragma warning disable CS0649 // temporary until the body and renderer bridges land
public partial class Weapon
{
    object? _signalBus;
    Component? _lmu;
    Component? _rb;
    Component? _mr;

    public void Init(object signalBus, Player player, WeaponManager weaponManager)
    {
        _signalBus = signalBus;
        _player = player;
        _weaponManager = weaponManager;
    }

    bool HasBody => _rb is not null;

    bool HasTerraformer => _player?.Terraformer is not null;

    bool MeshVisible => _mr is not null && _mr.enabled;

    void SetKinematic(bool state) { }

    void AddImpulse(Vector3 impulse) { }

    void SetMeshVisible(bool visible)
    {
        if (_mr is not null) _mr.enabled = visible;
    }

    public void SetSwipeState(bool state)
    {
        if (_lmu is not null) _lmu.enabled = state;
    }

    void MakeCrater(Vector3 at) { }
}
