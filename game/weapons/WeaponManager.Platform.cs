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

    // The run report reads these while the manager's scene is loaded; they go with the scene.
    void PublishStats()
    {
        var scene = _container.Scene ?? SceneRunner.Current?.ActiveScene;
        if (scene is null) return;
        Stats.PublishFor(scene, "weapons.index", () => _settings.weaponIndex);
        Stats.PublishFor(scene, "weapons.count", () => _weapons.Count);
        Stats.PublishFor(scene, "weapons.accepted", () => AcceptedShots);
        Stats.PublishFor(scene, "weapons.instances", () => InstanceCount);
        Stats.PublishFor(scene, "vfx.instances", () => VfxInstanceCount);
        Stats.PublishFor(scene, "weapons.craters", () => Craters);
        Stats.PublishFor(scene, "asteroids.count", () => IsAlive(_asteroidBelt) ? _asteroidBelt!.asteroidCount : 0);
    }

    /// <summary>Craters made by this scene's shots.</summary>
    public int Craters { get; private set; }

    internal void CountCrater() => Craters++;

    /// <summary>Raised with the place (world frame) and radius of every crater a shot blows: the camera shakes to it.</summary>
    public event Action<Vector3, float>? Blast;

    /// <summary>Tells the blast's listeners that a shot blew a crater of this radius here.</summary>
    public void ReportBlast(Vector3 at, float radius) => Blast?.Invoke(at, radius);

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
