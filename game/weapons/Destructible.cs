using Engine;
using Engine.Composition;

namespace Kestrune;

/// <summary>
/// Something in the planet's sky that the player can shoot down: destroyed with an effect when anything touches it,
/// or when the player taps within reach of it with the first weapon of the catalogue. Each destruction counts as a
/// kill. Some copies leave the scene at the start by chance. World frame. Main thread.
/// </summary>
public class Destructible : Component
{
    const float TapReach = 6;
    const float EffectSeconds = 10;

    public SceneObject? destructionVfxPrefab;
    WeaponManager? _weaponManager;
    /// <summary>One in this many copies stays; 0 or 1 keeps every copy.</summary>
    public int randomAppearChance;
    SignalBus? _signalBus;
    bool _dead;

    AppearanceDraw? _appearance;

    public void Init(SignalBus signalBus, Player player, WeaponManager weaponManager)
    {
        _signalBus = signalBus;
        _weaponManager = weaponManager;
        signalBus.Subscribe<PlayerFireSignal>(OnFire);
        if (sceneObject.scene is { } scene) Stats.PublishFor(scene, "destructibles.alive", () => FindObjectsOfType<Destructible>().Count(d => !d._dead));
    }

    /// <summary>The appearance draw when the scene's container has one bound.</summary>
    public void Construct(AppearanceDraw? appearance = null) => _appearance = appearance;

    protected override void OnStart()
    {
        if (randomAppearChance < 1) return;
        int draw = _appearance?.Next(randomAppearChance) ?? RandomSeed.Create().Next(randomAppearChance);
        if (draw != 0) Destroy(sceneObject);
    }

    public void OnFire(PlayerFireSignal fireSignal)
    {
        if (_weaponManager is null || _weaponManager.GetWeapontType() != 0) return;
        if (Vector3.Distance(fireSignal.WorldPosition, transform.position) <= TapReach) Die();
    }

    protected override void OnContact(Engine.Physics.Contact contact) => Die();

    public void Die()
    {
        if (_dead) return;
        _dead = true;
        if (destructionVfxPrefab is not null)
        {
            var fx = Instantiate(destructionVfxPrefab, transform.position, Quaternion.Identity);
            fx.SetActive(true);
            Destroy(fx, EffectSeconds);
        }
        _signalBus?.Fire(new DestructibleDestroyedSignal());
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        _signalBus?.Unsubscribe<PlayerFireSignal>(OnFire);
        _signalBus = null;
    }
}
