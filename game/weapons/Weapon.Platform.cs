using Engine;
using Engine.Composition;
using Engine.Physics;
using Engine.Rendering;
using Kits.Gestures;
using OrbolithCom;

namespace Kestrune;

// What a shot needs of the engine and the kits: its body, its renderer, the swipe gesture and the voxel modifier.
public partial class Weapon : IThrownBody
{
    Vector3 IThrownBody.FlightDirection => direction;

    float IThrownBody.DestructionDelay => settings.disableDelay;

    public void Init(SignalBus signalBus, Player player, WeaponManager weaponManager)
    {
        _signalBus = signalBus;
        _player = player;
        _weaponManager = weaponManager;
        _mr = GetComponent<MeshRenderer>();
        _look = transform.Find(LookName)?.sceneObject;
        _rb = GetComponent<Rigidbody>();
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

    void SetKinematic(bool state)
    {
        if (_rb is not null) _rb.isKinematic = state;
    }

    // A reused instance starts from rest, so that only this shot's impulse moves it.
    void AddImpulse(Vector3 impulse)
    {
        _rb!.velocity = Vector3.Zero;
        _rb.angularVelocity = Vector3.Zero;
        _rb.AddForce(impulse, ForceMode.Impulse);
    }

    // The shot's model beyond its own mesh (its glow, its trail, its parts) goes and comes with the mesh.
    const string LookName = "Look";
    SceneObject? _look;

    void SetMeshVisible(bool visible)
    {
        if (_mr is not null) _mr.enabled = visible;
        if (_look is not null && _look.activeSelf != visible) _look.SetActive(visible);
    }

    /// <summary>Switches the camera's drag gesture on or off (off while a continuous weapon fires).</summary>
    public void SetSwipeState(bool state)
    {
        if (!IsAlive(_lmu)) _lmu = FindObjectOfType<MultiFingerDrag>(includeInactive: true);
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
        _weaponManager?.CountCrater();
        _weaponManager?.ReportBlast(at, settings.radius);
    }
}
