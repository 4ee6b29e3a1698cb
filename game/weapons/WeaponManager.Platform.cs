using Engine;
using Engine.Composition;

namespace Kestrune;

// The manager's ties to the container (instantiation with injection) and to the asteroid belt of the kit.
public partial class WeaponManager
{
    readonly Container _container;
    readonly Component? _asteroidBelt;

    public WeaponManager(Settings settings, Component? asteroidBelt, Container container, AnalyticsManager? analytics)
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
        Stats.Publish("weapons.accepted", () => AcceptedShots);
        Stats.Publish("weapons.instances", () => InstanceCount);
        Stats.Publish("vfx.instances", () => VfxInstanceCount);
    }

    SceneObject InstantiateTemplate(SceneObject template) => _container.Instantiate(template);

    public void AddAsteroids(int amount, float size, bool ignoreRestorable)
    {
        if (amount == 0) return;
        if (size > 0) AsteroidsSize(size);
    }

    public void AsteroidsSize(float size)
    {
    }
}
