using Engine;
using Engine.Composition;
using Kits.Belt;

namespace Kestrune;

/// <summary>
/// Owner of the weapon catalogue at run time: turns fire signals into pooled weapon instances, throttles each
/// weapon to its own fire rate in real time, recycles impact effects and grows the asteroid belt. Everything is
/// keyed by the weapon index, the weapon's position in the catalogue. Main thread.
/// </summary>
public partial class WeaponManager
{
    readonly Settings _settings;
    readonly Container _container;
    readonly List<Weapon> _weapons;
    readonly AsteroidBelt? _asteroidBelt;
    public readonly Dictionary<int, Pool<Weapon>> pool;
    public readonly Dictionary<int, float> poolTime;
    public readonly Dictionary<string, Pool<Vfx>> poolVfx;
    public readonly List<int> detonatorsIndexes;
    readonly AnalyticsManager? _analytics;

    public IReadOnlyList<Weapon> Weapons => _weapons;

    /// <summary>Accepted shots since the manager was made.</summary>
    public int AcceptedShots { get; private set; }

    /// <summary>
    /// A fresh press was refused because the selected weapon is not ready yet (a held button that keeps asking
    /// while the weapon reloads is not counted again): the interface answers it with a soft click.
    /// </summary>
    public event Action? ShotRefused;

    // A hold asks for a shot every few frames; a longer gap (game seconds) starts a new press.
    const float PressGap = 0.08f;
    float _lastAsked = float.NegativeInfinity;

    public void Shoot()
    {
        int i = _settings.weaponIndex;
        float now = Time.realtimeSinceStartup;
        // On the game clock, as the hold's own pace: it asks every 0.05 s of it, or every frame when frames are slower.
        float asked = GameManager.timer;
        bool freshPress = asked - _lastAsked > Math.Max(PressGap, 1.5f * Time.deltaTime);
        _lastAsked = asked;
        if (poolTime.TryGetValue(i, out float last) && now - last < _weapons[i].settings.fireFrequency)
        {
            if (freshPress) ShotRefused?.Invoke();
            return;
        }
        poolTime[i] = now;
        AcceptedShots++;
        if (pool.TryGetValue(i, out var existing))
        {
            existing.Get();
            return;
        }
        var created = CreateWeaponPool(i);
        created.Get();
        pool[i] = created;
    }

    public void StopShoot()
    {
        int i = _settings.weaponIndex;
        if (!_weapons[i].settings.disableSwipe || !pool.TryGetValue(i, out var weaponPool)) return;
        var instance = weaponPool.Get();
        if (instance is null) return;
        instance.Disable();
        instance.sceneObject.SetActive(false);
    }

    /// <summary>Selects a weapon by its catalogue index; an index outside the catalogue is refused and the selection stays.</summary>
    public void Change(int index)
    {
        if ((uint)index >= (uint)_weapons.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no weapon {index} in a catalogue of {_weapons.Count}");
        _settings.weaponIndex = index;
        _analytics?.EventButtonClick("weapon_change_" + _weapons[index].settings.label.ToLowerInvariant());
    }

    public int GetWeapontType() => _settings.weaponIndex;

    public Vfx? GetVfx(string name, int index)
    {
        string key = VfxKey(name, index);
        if (poolVfx.TryGetValue(key, out var existing)) return existing.Get();
        var template = _weapons[index].settings.collisionFx
            ?? throw new InvalidOperationException($"weapon {index} ('{_weapons[index].settings.label}') has no collisionFx template");
        var created = new Pool<Vfx>
        {
            IsActive = fx => fx.sceneObject.activeSelf,
            Instantiate = () => InstantiateTemplate(template).GetComponent<Vfx>()
                ?? throw new InvalidOperationException($"collisionFx '{template.name}' of weapon {index} has no Vfx component"),
        };
        var first = created.Get();
        poolVfx[key] = created;
        return first;
    }

    // Impacts ask for their pool on every hit: each name and index makes its key string once.
    readonly Dictionary<(string, int), string> _vfxKeys = new();

    string VfxKey(string name, int index)
    {
        if (!_vfxKeys.TryGetValue((name, index), out var key))
            _vfxKeys[(name, index)] = key = name + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return key;
    }

    /// <summary>The catalogue indexes of the weapons whose template carries a remote detonator, found once.</summary>
    public List<int> GetDetonatorsIndexes()
    {
        if (detonatorsIndexes.Count > 0) return detonatorsIndexes;
        for (int i = 0; i < _weapons.Count; i++)
            if (_weapons[i].GetComponent<RemoteDetonator>() is not null) detonatorsIndexes.Add(i);
        return detonatorsIndexes;
    }

    /// <summary>Sets off every active shot of every detonator weapon, oldest first; weapons never fired are skipped.</summary>
    public void RemoteDetonate()
    {
        foreach (int i in GetDetonatorsIndexes())
        {
            if (!pool.TryGetValue(i, out var weaponPool)) continue;
            foreach (var shot in weaponPool.GetActiveItems()) shot.GetComponent<RemoteDetonator>()?.Detonate();
        }
    }

    /// <summary>Weapon instances over all pools.</summary>
    public int InstanceCount => pool.Values.Sum(p => p.Items.Count);

    /// <summary>Impact-effect instances over all pools.</summary>
    public int VfxInstanceCount => poolVfx.Values.Sum(p => p.Items.Count);

    Pool<Weapon> CreateWeaponPool(int i)
    {
        var catalogue = _weapons[i];
        bool single = catalogue.settings.disableSwipe;
        return new Pool<Weapon>
        {
            Activate = w =>
            {
                w.sceneObject.SetActive(true);
                if (GetDetonatorsIndexes().Contains(i) && Component.IsAlive(GameManager.gm)) GameManager.gm!.ActivateDetonator(true);
            },
            IsActive = w => !single && w.sceneObject.activeSelf,
            Instantiate = () =>
            {
                var weapon = InstantiateTemplate(catalogue.sceneObject).GetComponent<Weapon>()
                    ?? throw new InvalidOperationException($"weapon template '{catalogue.name}' has no Weapon component");
                weapon.weaponIndex = i;
                return weapon;
            },
        };
    }
}
