using Engine;
using Engine.Physics;

/// <summary>
/// A thrown light: falls towards the planet at the origin under its own gravity, sticks where it lands with its lamp
/// half a unit off the surface facing out, and falls again when an edit takes the ground from under it. Main
/// thread; world frame.
/// </summary>
public sealed class StickyLight : Component
{
    public int collisionMask = 1;
    public Transform? lightT;
    public float initialSpeed = 10;
    public Vector3 velocity;
    public float gravity;
    public bool stuck;

    Terraformer? _terraformer;
    TerraformerOld? _mouseBrush;

    public void Init(Vector3 inheritedVelocity, float gravity, Terraformer? terraformer)
    {
        this.gravity = gravity;
        velocity = inheritedVelocity + Vector3.Transform(Vector3.UnitZ, transform.rotation) * initialSpeed;
        _terraformer = terraformer;
        if (terraformer is not null) terraformer.onTerrainModified += OnTerrainModified;
        // The mouse brush digs too; a light should fall when either takes its ground away.
        _mouseBrush = FindObjectOfType<TerraformerOld>();
        if (_mouseBrush is not null) _mouseBrush.onTerrainModified += OnTerrainModified;
    }

    protected override void OnFrame()
    {
        if (stuck) return;
        var position = transform.position;
        var down = position.Length() > 0.00001f ? Vector3.Normalize(position) : Vector3.Zero;
        velocity -= down * gravity * Time.deltaTime;
        var step = velocity * Time.deltaTime;
        float length = step.Length();
        if (length > 0 && Physics.SphereCast(position, 0.05f, step / length, out var hit, length, collisionMask))
        {
            transform.position = hit.point;
            if (lightT is not null)
            {
                lightT.position = hit.point + hit.normal * 0.5f;
                lightT.rotation = Quaternion.Normalize(MathUtility.FromToRotation(Vector3.UnitZ, hit.normal));
            }
            stuck = true;
            velocity = Vector3.Zero;
            return;
        }
        transform.position = position + step;
    }

    public void OnTerrainModified()
    {
        if (!Physics.CheckSphere(transform.position, 0.1f, collisionMask)) stuck = false;
    }

    protected override void OnDestroy()
    {
        if (_terraformer is not null) _terraformer.onTerrainModified -= OnTerrainModified;
        if (_mouseBrush is not null) _mouseBrush.onTerrainModified -= OnTerrainModified;
    }
}
