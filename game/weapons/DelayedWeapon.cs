using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The drill charge: when its shot reaches the planet ("WeaponDisable") it bores on along its flight direction for
/// the shot's delay, carving a row of spherical holes and throwing rocks into the belt for every hole after the
/// first. World frame. Main thread (physics steps).
/// </summary>
// Its physics step runs before the shot's own, so a last hole due in the step where the shot's delay ends is drilled.
[ExecutionOrder(-1)]
public class DelayedWeapon : Component
{
    public int cycles = 2;
    Weapon? _weapon;
    Player? _player;
    WeaponManager? _weaponManager;
    float _enableStart = -1;
    float _delay = -1;
    Vector3 _start;
    Vector3 _end;
    Vector3 _modOffest;
    int _asteroidAmountInc;
    int _completedCycles;

    /// <summary>Holes drilled by this shot so far.</summary>
    public int CompletedCycles => _completedCycles;

    public bool IsDrilling => _enableStart >= 0;

    public void Init(Player player, WeaponManager weaponManager)
    {
        _player = player;
        _weaponManager = weaponManager;
    }

    protected override void OnStart() => _weapon = RequireWeapon();

    protected override void OnEnable()
    {
        _enableStart = -1;
        _completedCycles = 0;
    }

    public void WeaponDisable()
    {
        var w = _weapon ??= RequireWeapon();
        var s = w.settings;
        if (s.disableDelay > 0) _delay = s.disableDelay;
        // Hiding the mesh ends the drilling's show, so its delay wins.
        if (s.hideMeshDelay > 0) _delay = s.hideMeshDelay;
        if (_delay <= 0) return;
        _enableStart = GameManager.timer;
        _modOffest = w.direction * s.radius;
        _start = transform.position;
        _end = _start + 1.3f * _modOffest;
        if (s.addAsteroids >= 1) _asteroidAmountInc = cycles >= 2 ? s.addAsteroids / (cycles - 1) : s.addAsteroids;
    }

    protected override void OnPhysicsStep()
    {
        if (_enableStart < 0 || _weapon is null) return;
        float t = (GameManager.timer - _enableStart) / _delay;
        transform.position = _start + Math.Clamp(t, 0, 1) * (_end + _modOffest - _start);
        // With fewer than two cycles the threshold is not a number and no hole is drilled.
        if (_completedCycles >= cycles || !(t > 1f / (cycles - 1) * _completedCycles)) return;
        DrillHole(Math.Clamp(t + 0.2f, 0, 1));
    }

    void DrillHole(float q)
    {
        var s = _weapon!.settings;
        if (_completedCycles >= 1) _weaponManager?.AddAsteroids(_asteroidAmountInc, s.asteroidsSize, false);
        _player?.Terraformer?.UpdateVoxel(_start + _modOffest * (1 + 1.3f * q), OperationType.Difference, Shape.Sphere, s.radius, true);
        _completedCycles++;
    }

    Weapon RequireWeapon() => GetComponent<Weapon>()
        ?? throw new InvalidOperationException($"DelayedWeapon on '{name}' needs a Weapon on the same object");
}
