using Engine;
using Engine.Composition;
using Kits.Belt;

namespace Kestrune;

// The manager's ties to the container (instantiation with injection) and to the asteroid belt of the kit.
public partial class WeaponManager
{
    public WeaponManager(Settings settings, AsteroidBelt? asteroidBelt, Container container, AnalyticsManager? analytics)
    {
        pool = new Dictionary<int, Pool<Weapon>>();
        poolTime = new Dictionary<int, float>();
        poolVfx = new Dictionary<string, Pool<Vfx>>();
        detonatorsIndexes = new List<int>();
        _settings = settings;
        _asteroidBelt = asteroidBelt;
        _container = container;
        _analytics = analytics;
        _weapons = settings.Weapons;
        GetVfx("collision", 4);
        PublishStats();
    }

    // The run report reads these; the newest manager (the live scene's) answers.
    void PublishStats()
    {
        Stats.Publish("weapons.index", () => _settings.weaponIndex);
        Stats.Publish("weapons.count", () => _weapons.Count);
        Stats.Publish("weapons.accepted", () => AcceptedShots);
        Stats.Publish("weapons.instances", () => InstanceCount);
        Stats.Publish("vfx.instances", () => VfxInstanceCount);
        Stats.Publish("weapons.craters", () => Weapon.CraterCount);
        Stats.Publish("asteroids.count", () => IsAlive(_asteroidBelt) ? _asteroidBelt!.asteroidCount : 0);
    }

    SceneObject InstantiateTemplate(SceneObject template) => _container.Instantiate(template);

    // Growth stops once the belt holds this many; the last addition may overshoot it.
    const int BeltGrowthLimit = 2499;

    public void AddAsteroids(int amount, float size, bool ignoreRestorable)
    {
        if (amount == 0) return;
        if (IsAlive(_asteroidBelt))
        {
            _asteroidBelt!.enabled = true;
            int count = _asteroidBelt.asteroidCount;
            if (count <= BeltGrowthLimit) _asteroidBelt.asteroidCount = count + amount;
        }
        if (size > 0) AsteroidsSize(size);
    }

    /// <summary>Raises the belt's largest rock to at least <paramref name="size"/> and evens out a bias towards small rocks.</summary>
    public void AsteroidsSize(float size)
    {
        if (!IsAlive(_asteroidBelt)) return;
        var belt = _asteroidBelt!;
        if (belt.maxAsteroidRadius < size) belt.maxAsteroidRadius = size;
        if (belt.asteroidRadiusBias > 1) belt.asteroidRadiusBias += belt.asteroidRadiusBias * -0.33f;
    }

    static bool IsAlive(Component? c) => Component.IsAlive(c);
}
