using Engine;
using Engine.Rendering;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The black hole at work: opened at the planet's centre, it switches the planet's self-repair off, eats a tunnel
/// of growing craters from the touched side inwards (one every 12th physics step), makes the core glow over the
/// last stretch, then takes the planet apart and sets off the planet's explosion, and drifts on a little before it
/// stops. World frame, planet at the origin. Main thread (physics steps).
/// </summary>
public class BlackHoleVfx : Component
{
    const int StepsPerIteration = 12;
    const float EndProgress = 0.35f;
    const float DestroyAfter = 0.24f;
    const float GlowAfter = 0.16f;
    const float ProgressStep = 0.0035f;
    const float PathReach = 15;
    const float HiddenBelowScale = 0.005f;

    [NotAuthored] public Vector3 aim;
    /// <summary>Carried for the scene author; nothing reads these.</summary>
    public float offset = 0.1f, offsetIncStep = 0.05f, offsetMargin = 0.05f, delay = 2, duration = 5;
    [AuthoredRange(0, 64)] public int iterations = 5;
    public bool activateOnCollision = true;
    [NotAuthored] public float progress;
    [NotAuthored] public int cnt;
    /// <summary>How fast the hole's visuals shrink away each physics step once the planet is gone.</summary>
    public float fadeAfterDestruction = 0.97f;
    Player? _player;
    Planet? _planet;
    PlanetExplosionVfx? _planetExplosionVfx;
    Vector3 _direction;
    Vector3 _mod, _modEnd;
    bool _planetDestroyed;
    bool _hidden;

    public bool PlanetDestroyed => _planetDestroyed;

    /// <summary>Craters this effect has eaten.</summary>
    public int Craters { get; private set; }

    /// <summary>Still eating or drifting.</summary>
    public bool IsActive => progress < EndProgress;

    public void Init(Player player, Planet planet, PlanetExplosionVfx planetExplosionVfx)
    {
        if (sceneObject.scene is { } scene) Stats.PublishFor(scene, "blackhole.active", ActiveCount);
        _player = player;
        _planet = planet;
        _planetExplosionVfx = planetExplosionVfx;
    }

    /// <summary>Black holes still on their way in, or still eating and drifting (the run report's "blackhole.active").</summary>
    internal static double ActiveCount() =>
        FindObjectsOfType<BlackHoleVfx>().Count(v => v.IsActive) + FindObjectsOfType<BlackHoleWeapon>().Count(w => w.IsDrifting);

    protected override void OnEnable()
    {
        if (IsAlive(_planet) && _planet!.atmosphere is not null) _planet.atmosphere.sceneObject.SetActive(false);
    }

    public void Recalculate()
    {
        transform.LookAt(aim);
        _direction = aim.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(aim);
        _mod = PathReach * _direction;
        _modEnd = -PathReach * _direction;
        if (IsAlive(_planet)) _planet!.DisableRestoring();
    }

    protected override void OnPhysicsStep()
    {
        if (cnt % StepsPerIteration == 0 && progress < EndProgress) Iterate();
        cnt++;
        if (!_planetDestroyed) return;
        transform.localScale *= fadeAfterDestruction;
        // Shrunk to nothing, the hole stays where it is but draws no more.
        if (!_hidden && transform.localScale.X < HiddenBelowScale) Hide();
    }

    void Hide()
    {
        _hidden = true;
        foreach (var r in GetComponentsInChildren<Renderer>()) r.enabled = false;
    }

    void Iterate()
    {
        float p = Math.Clamp(progress, 0, 1);
        transform.position = _mod + Math.Clamp(progress + 0.46f, 0, 1) * (_modEnd - _mod);
        if (progress > DestroyAfter)
        {
            if (!_planetDestroyed) DestroyPlanet();
        }
        else if (!_planetDestroyed) Eat(_mod + p * (_modEnd - _mod));
        progress += ProgressStep;
    }

    void Eat(Vector3 c)
    {
        _player?.Terraformer?.UpdateVoxel(c, OperationType.Additive, Shape.BigCrater, MathF.Abs(MathF.Abs(c.X - 5) - 20), true);
        Craters++;
        if (progress > GlowAfter && IsAlive(_planet)) _planet!.EnableDestroyEffect();
    }

    void DestroyPlanet()
    {
        _planetDestroyed = true;
        if (IsAlive(_planet)) _planet!.TakeApart();
        if (IsAlive(_planetExplosionVfx)) _planetExplosionVfx!.StartExplosionVFX();
        foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Stop(withChildren: false);
    }
}
