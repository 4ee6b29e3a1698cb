using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Keeps a body standing on the planet at the world origin: each physics step its up axis turns away from the
/// origin and only its vertical speed is kept, pulled down by its own gravity; after a terrain edit near the camera
/// it is lifted back on top of the new ground. Takes no movement input. Main thread; world frame.
/// </summary>
public sealed class FirstPersonController : Component
{
    public enum MoveState { Idle = 0, Walk = 1, Run = 2, Swim = 3 }

    public float gravity = 15;
    public int terrainMask = 1;
    public bool grounded;
    public MoveState currentMoveState = MoveState.Idle;
    public Transform? cameraTransform;
    public bool terraUpdate;
    public Vector3 hp;

    Rigidbody? _body;
    CapsuleCollider? _capsule;

    protected override void OnCreate()
    {
        SandboxPhysicsStep.Use();
        Cursor.lockState = CursorLockMode.Locked;
        cameraTransform ??= Camera.main?.transform;
        _body = GetComponent<Rigidbody>();
        if (_body is not null)
        {
            _body.useGravity = false;
            _body.freezeRotation = true;
        }
        _capsule = GetComponent<CapsuleCollider>();
    }

    protected override void OnDestroy() => SandboxPhysicsStep.Restore();

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        var position = _body.position;
        var up = position.Length() > 0.00001f ? Vector3.Normalize(position) : Vector3.Zero;
        var oldUp = Vector3.Transform(Vector3.UnitY, _body.rotation);
        var rotation = Quaternion.Normalize(MathUtility.FromToRotation(oldUp, up) * _body.rotation);
        _body.rotation = rotation;
        transform.rotation = rotation;
        var local = Vector3.Transform(_body.velocity, Quaternion.Inverse(rotation));
        float s = local.Y - gravity * Time.deltaTime;
        _body.velocity = oldUp * s;
    }

    protected override void OnLateFrame()
    {
        if (!terraUpdate) return;
        Reseat(Vector3.Transform(Vector3.UnitY, transform.rotation));
        terraUpdate = false;
    }

    /// <summary>Asks for a re-seat when an edit of this radius at this point came within 3 units of its reach of the camera.</summary>
    public void NotifyTerrainChanged(Vector3 point, float radius)
    {
        var eye = cameraTransform?.position ?? transform.position;
        if ((point - eye).Length() < radius + 3) terraUpdate = true;
    }

    /// <summary>Sweeps a capsule down from 5 units above the body; on a hit more than 0.05 above it, stands the body on top.</summary>
    public void Reseat(Vector3 up)
    {
        float h = _capsule?.height ?? 2, r = _capsule?.radius ?? 0.5f;
        var p = transform.position;
        var a = p + up * (5 - h / 2 - r);
        var b = p + up * (5 + h / 2 + r);
        if (!Physics.CapsuleCast(a, b, r, -up, out var hit, 5, terrainMask)) return;
        hp = hit.point;
        var candidate = hit.point + Vector3.Transform(Vector3.UnitY, transform.rotation);
        if (Vector3.Dot(candidate - p, Vector3.Transform(Vector3.UnitY, transform.rotation)) <= 0.05f) return;
        transform.position = candidate;
        if (_body is not null) _body.position = candidate;
        grounded = true;
    }
}
