using Engine;
using Engine.Composition;
using Engine.Rendering;
using OrbolithCom;

namespace Kestrune;

// What a shot needs of the engine and the kits: its body, its renderer, the swipe gesture and the voxel modifier.
#pragma warning disable CS0649 // temporary until the body and renderer bridges land
public partial class Weapon
{
    SignalBus? _signalBus;
    Component? _lmu;
    Component? _rb;
    MeshRenderer? _mr;

    public void Init(SignalBus signalBus, Player player, WeaponManager weaponManager)
    {
        _signalBus = signalBus;
        _player = player;
        _weaponManager = weaponManager;
        _mr = GetComponent<MeshRenderer>();
        signalBus.Subscribe<PlayerFireSignal>(OnFire);
        signalBus.Subscribe<PlayerFireStopSignal>(OnFireStop);
    }

    protected override void OnDestroy()
    {
        if (_signalBus is null) return;
        _signalBus.Unsubscribe<PlayerFireSignal>(OnFire);
        _signalBus.Unsubscribe<PlayerFireStopSignal>(OnFireStop);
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

    /// <summary>Craters made by all shots since the process started (the run report reads it).</summary>
    public static int CraterCount { get; private set; }

    void MakeCrater(Vector3 at)
    {
        var terraformer = _player?.Terraformer;
        if (terraformer is null) return;
        terraformer.UpdateVoxel(at, OperationType.Additive, Shape.Crater, settings.radius, true);
        CraterCount++;
    }
}
