using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A tractor beam: it turns after its target when <see cref="trackTarget"/> is on and, while something is inside
/// its trigger volume, pulls <see cref="beamTarget"/> towards <see cref="beamSource"/> at <see cref="beamPower"/>
/// units per second of game time. Locking on swaps its hum for the locked sound.
/// </summary>
public class Tractor_Beam : SpaceEffect
{
    // Closer than this the target counts as arrived and stops.
    const float Arrived = 0.00001f;

    public SceneObject? targetObject;
    public SceneObject? beamSource;
    public SceneObject? beamTarget;
    public ParticleSystem? tractor_Beams;
    public ParticleSystem? tractor_Beam_Particles;
    public ParticleSystem? tractor_Beam_Rings;
    public AudioSource? tractorBeamAudio;
    public AudioSource? tractorBeamLockedAudio;
    public float beamAngle;
    public bool trackTarget;
    public float rotationSpeed = 1f;
    public float beamPower = 5f;
    public bool insideTractorBeam;

    protected override void OnStart()
    {
        targetObject = beamTarget;
        SpaceFx.Required(this, tractor_Beams, nameof(tractor_Beams)).coneAngle = beamAngle;
        SpaceFx.Required(this, tractor_Beam_Particles, nameof(tractor_Beam_Particles)).coneAngle = beamAngle;
        SpaceFx.Play(this, tractorBeamAudio, nameof(tractorBeamAudio));
    }

    protected override void OnFrame()
    {
        if (trackTarget) TurnTowardsTarget();
        if (insideTractorBeam) Pull();
    }

    void TurnTowardsTarget()
    {
        var target = SpaceFx.Required(this, targetObject, nameof(targetObject));
        var direction = target.transform.position - transform.position;
        if (direction.LengthSquared() < 1e-12f) return;
        var look = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Maths.Clamp01(rotationSpeed * Time.deltaTime));
    }

    void Pull()
    {
        var pulled = SpaceFx.Required(this, beamTarget, nameof(beamTarget)).transform;
        var source = SpaceFx.Required(this, beamSource, nameof(beamSource)).transform.position;
        var toSource = source - pulled.position;
        float distance = toSource.Length();
        if (distance <= Arrived) return;
        // Never past the source: the last step lands on it.
        float step = MathF.Min(beamPower * Time.deltaTime, distance);
        pulled.position += toSource / distance * step;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        insideTractorBeam = true;
        SpaceFx.Play(this, tractorBeamLockedAudio, nameof(tractorBeamLockedAudio));
        SpaceFx.Stop(this, tractorBeamAudio, nameof(tractorBeamAudio));
    }

    protected override void OnTriggerExit(Collider other)
    {
        insideTractorBeam = false;
        SpaceFx.Stop(this, tractorBeamLockedAudio, nameof(tractorBeamLockedAudio));
        SpaceFx.Play(this, tractorBeamAudio, nameof(tractorBeamAudio));
    }
}
