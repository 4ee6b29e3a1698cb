using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The heaviest impacts end a weakened planet. A blast at least <see cref="heavyShare"/> of the planet's radius wide
/// (the meteor's and the thrown moon's craters on the default planet; the other weapons blow smaller ones) that lands
/// on a planet already down to <see cref="weakIntegrity"/> of its volume or less takes the planet apart and sets off
/// its explosion, as the black hole's end does: the fragment field breaks it into pieces of itself flying from the
/// hit, and the rig grows it back. A lighter blast, or one on a sounder planet, only makes its crater; a planet a
/// black hole is eating is left to the black hole. Lives on the game rig. Main thread.
/// </summary>
public class PlanetShatter : Component
{
    /// <summary>Blast radius, in planet radii, from which an impact counts among the heaviest.</summary>
    [AuthoredRange(0, 10)] public float heavyShare = 0.35f;
    /// <summary>Integrity (solid volume against the whole planet) at or below which a heavy impact breaks it.</summary>
    [AuthoredRange(0, 1)] public float weakIntegrity = 0.9f;

    Planet? _planet;
    WeaponManager? _weapons;
    PlanetExplosionVfx? _explosion;

    /// <summary>Planets this component broke.</summary>
    public int Shattered { get; private set; }

    public void Init(Planet? planet, WeaponManager weaponManager, PlanetExplosionVfx? planetExplosionVfx)
    {
        _planet = planet;
        _weapons = weaponManager;
        _explosion = planetExplosionVfx;
        weaponManager.Blast += OnBlast;
        Stats.PublishFor(this, "planet.shattered", () => IsAlive(this) ? Shattered : 0);
    }

    protected override void OnDestroy()
    {
        if (_weapons is not null) _weapons.Blast -= OnBlast;
    }

    /// <summary>The planet's radius in the world frame; 0 without a planet or voxel world.</summary>
    public float PlanetRadius
    {
        get
        {
            if (!IsAlive(_planet) || _planet!.GetComponent<Orbolith>() is not { } world) return 0;
            var scale = _planet.transform.lossyScale;
            return world.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    /// <summary>True when a blast of this radius here would break the planet now.</summary>
    public bool WouldShatter(Vector3 at, float radius)
    {
        // A planet whose self-repair is off has a black hole at work in it: its end is the black hole's.
        if (!enabled || !IsAlive(_planet) || _planet!.IsTakenApart || !_planet.IsRestorable()) return false;
        float planetRadius = PlanetRadius;
        if (planetRadius <= 0 || !(radius >= heavyShare * planetRadius)) return false;
        // A blast out in space (a shot meeting a satellite or a piece far off) leaves the planet alone.
        if (Vector3.Distance(at, _planet.transform.position) > planetRadius + radius) return false;
        return _planet.Integrity <= weakIntegrity;
    }

    void OnBlast(Vector3 at, float radius)
    {
        if (!WouldShatter(at, radius)) return;
        Shattered++;
        GetComponent<FragmentField>()?.BreakUpFrom(at);
        _planet!.TakeApart();
        if (IsAlive(_explosion)) _explosion!.StartExplosionVFX();
    }
}
