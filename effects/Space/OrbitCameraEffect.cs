using Engine;

/// <summary>
/// Base of the showcase cameras: before the first frame it takes its target's position as the orbit point and
/// looks at it; each frame it turns about the vertical world axis through that point by frame time × the member's
/// degrees per second × <see cref="speedMod"/>.
/// </summary>
public abstract class OrbitCameraEffect : SpaceEffect
{
    public SceneObject? target;
    public float speedMod = 0.2f;
    public Vector3 point;

    protected abstract float DegreesPerSecond { get; }

    protected override void OnStart()
    {
        point = SpaceFx.Required(this, target, nameof(target)).transform.position;
        transform.LookAt(point);
    }

    protected override void OnFrame() =>
        transform.RotateAround(point, Vector3.UnitY, Time.deltaTime * DegreesPerSecond * speedMod);
}
