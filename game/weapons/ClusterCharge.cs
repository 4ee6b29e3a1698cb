using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The cluster bomb: where the shot lands ("WeaponDisable") it throws out bomblets that go off one after another
/// in a ring around the landing point, each a small crater with its own impact effect, then a last one in the
/// middle. World frame, planet at the origin. Main thread (physics steps).
/// </summary>
public class ClusterCharge : Component
{
    public int bomblets = 6;
    /// <summary>Ring radius in the shot's radii.</summary>
    public float spread = 2.4f;
    /// <summary>Game seconds between two bomblets.</summary>
    public float interval = 0.09f;
    /// <summary>Bomblet crater radius in the shot's radii.</summary>
    public float bombletScale = 0.6f;
    Player? _player;
    WeaponManager? _weaponManager;
    Weapon? _weapon;
    Vector3 _centre, _u, _v;
    float _start = -1;
    int _done;

    /// <summary>Bomblets gone off since the shot landed.</summary>
    public int Done => _done;

    public void Init(Player player, WeaponManager weaponManager)
    {
        _player = player;
        _weaponManager = weaponManager;
    }

    protected override void OnEnable()
    {
        _start = -1;
        _done = 0;
    }

    public void WeaponDisable()
    {
        _weapon ??= GetComponent<Weapon>();
        _centre = transform.position;
        var up = _centre.LengthSquared() > 1e-6f ? Vector3.Normalize(_centre) : Vector3.UnitY;
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        _u = Vector3.Normalize(Vector3.Cross(up, side));
        _v = Vector3.Cross(up, _u);
        _start = GameManager.timer;
    }

    protected override void OnPhysicsStep()
    {
        if (_start < 0 || _weapon is null) return;
        while (_done <= bomblets && GameManager.timer - _start >= _done * interval) GoOff(_done++);
    }

    void GoOff(int i)
    {
        var s = _weapon!.settings;
        var at = i < bomblets ? RingPoint(i, s.radius) : _centre;
        _player?.Terraformer?.UpdateVoxel(at, OperationType.Additive, Shape.Crater, s.radius * bombletScale, true);
        _weaponManager?.ReportBlast(at, s.radius * bombletScale);
        if (s.collisionFx is not null && _weaponManager?.GetVfx("collision", _weapon.weaponIndex) is { } fx)
        {
            fx.transform.position = at;
            fx.sceneObject.SetActive(true);
        }
        if (i == bomblets) _weaponManager?.AddAsteroids(s.addAsteroids, s.asteroidsSize, false);
    }

    // Around the landing point in the plane facing away from the planet, pulled in a little so it stays on the ground.
    Vector3 RingPoint(int i, float radius)
    {
        float a = i * MathF.Tau / bomblets;
        var p = _centre + (MathF.Cos(a) * _u + MathF.Sin(a) * _v) * radius * spread;
        float r = _centre.Length();
        return p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) * r : p;
    }
}
