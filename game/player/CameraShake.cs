using Engine;

namespace Kestrune;

/// <summary>
/// A short shake of the camera at every blast, stronger for a bigger crater and a nearer one: each blast adds
/// "trauma" ((radius / 10)² times how near it is), which fades in well under a second; the camera is pushed
/// sideways and up by up to <see cref="maxOffset"/> × trauma². The offset is taken off again every frame, so the
/// camera never drifts from where the orbit puts it. <see cref="allowed"/> is the player's switch. Real time, so
/// a pause lets it settle. Main thread.
/// </summary>
public class CameraShake : Component
{
    sealed class Switch
    {
        public bool allowed = true;
    }

    static readonly RunnerLocal<Switch> Run = new();

    /// <summary>The player's setting: false keeps the camera still. The run's: a new runner starts with it on.</summary>
    public static bool allowed
    {
        get => Run.Value.allowed;
        set => Run.Value.allowed = value;
    }

    [AuthoredRange(0, 20)] public float maxOffset = 1.6f;
    /// <summary>Trauma lost per second.</summary>
    public float recovery = 1.6f;
    /// <summary>A blast this far from the camera (or nearer) counts in full; farther ones less.</summary>
    public float referenceDistance = 80;
    public float frequency = 23;

    float _trauma, _clock;
    Vector3 _applied;
    WeaponManager? _weapons;

    public void Construct(WeaponManager weapons)
    {
        _weapons = weapons;
        weapons.Blast += OnBlast;
    }

    /// <summary>How much the camera shakes now, 0 to 1.</summary>
    public float trauma => _trauma;

    protected override void OnDestroy()
    {
        if (_weapons is not null) _weapons.Blast -= OnBlast;
        _weapons = null;
    }

    public void OnBlast(Vector3 at, float radius)
    {
        if (!allowed || !(radius > 0)) return;
        float distance = Math.Max(1f, Vector3.Distance(at, transform.position));
        float near = Math.Clamp(referenceDistance / distance, 0f, 1.5f);
        float size = radius / 10f;
        _trauma = Math.Min(1f, _trauma + size * size * near);
    }

    protected override void OnLateFrame()
    {
        if (_applied != Vector3.Zero) transform.localPosition -= _applied;
        _applied = Vector3.Zero;
        if (!allowed) _trauma = 0;
        if (_trauma <= 0) return;
        float dt = Time.unscaledDeltaTime;
        _clock += dt;
        _trauma = Math.Max(0f, _trauma - recovery * dt);
        float amount = maxOffset * _trauma * _trauma;
        float t = _clock * frequency;
        float x = MathF.Sin(t) * 0.6f + MathF.Sin(t * 2.3f + 1.7f) * 0.4f;
        float y = MathF.Sin(t * 1.3f + 4.1f) * 0.6f + MathF.Sin(t * 2.9f + 0.3f) * 0.4f;
        _applied = Vector3.Transform(new Vector3(x, y, 0) * amount, transform.localRotation);
        transform.localPosition += _applied;
    }

    protected override void OnDisable()
    {
        if (_applied != Vector3.Zero) transform.localPosition -= _applied;
        _applied = Vector3.Zero;
        _trauma = 0;
    }
}
