using Engine;
using Engine.Composition;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// The black hole's carrier: a shot that drifts in from far below the planet, and once there opens the black-hole
/// effect at the planet's centre, aimed at the touched side. Each instance drifts and opens its effect once in its
/// life. World frame. Main thread (physics steps).
/// </summary>
public class BlackHoleWeapon : Component
{
    const float FarReach = 270;

    /// <summary>Where the effect aims; unset, the point touched when the shot was fired.</summary>
    public Transform? aim;
    Weapon? _weapon;
    Player? _player;
    Container? _container;
    BlackHoleVfx? _blackHoleVFXPrefab;
    WeaponManager? _weaponManager;
    Vector3 _start, _end;
    // The touched point when the shot was fired.
    Vector3 _aim;
    public Vector3 blackHoleOffset = new(185, -112, 326);
    public float speed = 0.0005f;
    [NotAuthored] public float _progress;
    [NotAuthored] public bool _vfx;

    /// <summary>The effect this instance opened, once it has.</summary>
    public BlackHoleVfx? Effect { get; private set; }

    public bool IsDrifting => _progress <= 1;

    public void Init(Player player, WeaponManager weaponManager, BlackHoleVfx blackHoleVFXPrefab, Container container)
    {
        _player = player;
        _weaponManager = weaponManager;
        _blackHoleVFXPrefab = blackHoleVFXPrefab;
        _container = container;
        if (sceneObject.scene is { } scene) Stats.PublishFor(scene, "blackhole.active", BlackHoleVfx.ActiveCount);
    }

    protected override void OnStart() => _weapon = GetComponent<Weapon>();

    protected override void OnEnable()
    {
        if (_player is null) return;
        transform.rotation = Quaternion.Identity;
        var from = _player.WeaponStart;
        transform.position = new Vector3(from.X + blackHoleOffset.X, blackHoleOffset.Y, from.Z);
        _start = transform.position;
        _aim = _player.Aim.position;
        _end = _aim + blackHoleOffset;
        var d = _end - _start;
        var n = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        _end = new Vector3(FarReach * n.X, blackHoleOffset.Y, FarReach * n.Z);
    }

    protected override void OnPhysicsStep()
    {
        if (_progress <= 1)
        {
            transform.position = _start + Math.Clamp(_progress, 0, 1) * (_end - _start);
            _progress += speed;
            return;
        }
        if (_vfx) return;
        _vfx = true;
        OpenEffect();
    }

    void OpenEffect()
    {
        var template = _blackHoleVFXPrefab
            ?? throw new InvalidOperationException($"the black hole '{name}' has no black-hole effect template in the game settings");
        var container = _container ?? throw new InvalidOperationException($"the black hole '{name}' was not made through the container");
        var vfx = container.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        vfx.aim = aim is not null ? aim.position : _aim;
        vfx.transform.position = Vector3.Zero;
        vfx.sceneObject.SetActive(true);
        vfx.Recalculate();
        Effect = vfx;
        // The hole has left its carrier: nothing of the carrier shows any more.
        foreach (var r in GetComponentsInChildren<Renderer>()) r.enabled = false;
    }
}
