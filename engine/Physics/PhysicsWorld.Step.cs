/*
 * Runs a scene's physics step in two phases. PhysicsTick carries scene changes into Jitter: strays
 * leave, meshes and static colliders sync, and transforms moved by game code teleport their
 * bodies. Simulate then splits dt into equal substeps, prepares each body once, applies pending
 * forces before every Jitter step, and copies the poses back before contacts and triggers go out.
 * SyncedPosition and SyncedRotation link the phases: PullTransform stores the pose it wrote, and
 * PushTransform takes a difference from it as a move by game code.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Length of the Jitter step running now; the collision filter sweeps fast bodies over it.</summary>
    internal float SubstepLength { get; private set; } = MaxSubstep;

    /// <summary>Number of the physics step running now, counted from 1.</summary>
    internal int StepNumber { get; private set; }

    protected internal override void PhysicsTick(float dt)
    {
        if (_disposed) return;
        // Goes first, so that the syncs below do not touch bodies whose objects now belong to
        // another scene.
        MigrateStrays();
        RefreshMeshes();
        SyncStaticColliders();
        foreach (var rb in _rigidbodies) PushTransform(rb);
        RefreshMovedChildColliders();
    }

    protected internal override void Simulate(float dt)
    {
        if (_disposed) return;
        FinishMeshBuilds();
        // Also turns away NaN. Finished mesh builds are still taken in, but StepNumber and pending
        // forces stay as they were.
        if (!(dt > 0)) return;
        StepNumber++;
        World.Gravity = Physics.gravity.ToJ();
        // A dt of 0.02 is 1.2 substeps, so it runs as two of 0.01. The 1e-3 slack keeps round-off
        // at exactly 1/60 from costing a second substep.
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
        float h = dt / substeps;
        SubstepLength = h;
        foreach (var rb in _rigidbodies) PrepareBody(rb, h, dt);
        for (int i = 0; i < substeps; i++)
        {
            // Accelerations are added in each substep and cleared only in PullTransform, so they
            // act over the whole of dt.
            foreach (var rb in _rigidbodies) ApplyPending(rb, h);
            World.Step(h, multiThreaded);
        }
        foreach (var rb in _rigidbodies) PullTransform(rb);
        // Waits until every transform is pulled, so that handlers read the poses of this step.
        DispatchContacts();
        DispatchTriggers();
    }

    // A collider on a child object that game code moved inside its body gets its shape placed again.
    void RefreshMovedChildColliders()
    {
        List<PrimitiveCollider>? moved = null;
        foreach (var c in _colliders)
            if (c is PrimitiveCollider p && p.MovedInBody()) (moved ??= new()).Add(p);
        if (moved is not null) foreach (var p in moved) RefreshCollider(p);
    }

    void SyncStaticColliders()
    {
        foreach (var c in _colliders)
        {
            SyncSurface(c);
            // Without a body of its own, a collider has no static pose to sync here.
            if (c is MeshCollider || c.OwnBody is null) continue;
            var p = c.transform.position;
            var r = c.transform.rotation;
            if (p == c.SyncedPosition && r == c.SyncedRotation) continue;
            c.OwnBody.Position = p.ToJ();
            c.OwnBody.Orientation = r.ToJ();
            c.SyncedPosition = p;
            c.SyncedRotation = r;
        }
    }

    // Surface values are plain fields that game code may change at any time.
    static void SyncSurface(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        // NaN or infinite values become 0 before they can reach the solver.
        float friction = float.IsFinite(c.friction) ? Math.Max(0, c.friction) : 0;
        float restitution = float.IsFinite(c.bounciness) ? Math.Clamp(c.bounciness, 0, 1) : 0;
        if (body.Friction != friction) body.Friction = friction;
        if (body.Restitution != restitution) body.Restitution = restitution;
    }

    // Game code moved the transform since the last step: the body jumps there.
    static void PushTransform(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = rb.transform.position;
        var r = rb.transform.rotation;
        // Position and rotation are compared separately, so moving one leaves the body's other
        // value untouched.
        if (p != rb.SyncedPosition) body.Position = p.ToJ();
        if (r != rb.SyncedRotation) body.Orientation = r.ToJ();
        rb.SyncedPosition = p;
        rb.SyncedRotation = r;
    }

    static void PrepareBody(Rigidbody rb, float h, float dt)
    {
        var body = rb.Body!;
        rb.VelocityBeforeStep = body.Velocity.ToV();
        // Drag per second becomes Jitter's per-step damping factor.
        float linear = Math.Clamp(rb.drag * h / (1 + rb.drag * h), 0, 1);
        float angular = Math.Clamp(rb.angularDrag * h / (1 + rb.angularDrag * h), 0, 1);
        if (body.Damping != (linear, angular)) body.Damping = (linear, angular);
        if (body.AffectedByGravity != rb.useGravity) body.AffectedByGravity = rb.useGravity;
        if (rb.isKinematic) MoveKinematic(rb, body, dt);
    }

    static void ApplyPending(Rigidbody rb, float h)
    {
        var body = rb.Body!;
        // Kinematic targets must survive all substeps, because PullTransform still needs them for
        // the exact landing.
        if (rb.isKinematic) return;
        // Cleared at once, so that a later substep does not pull the body back to the target.
        if (rb.PendingMove is { } target) { body.Position = target.ToJ(); rb.PendingMove = null; }
        if (rb.PendingTurn is { } turn) { body.Orientation = turn.ToJ(); rb.PendingTurn = null; }
        if (rb.PendingAcceleration != Vector3.Zero)
            body.Velocity += rb.Mask(rb.PendingAcceleration * h, linear: true).ToJ();
        if (rb.PendingAngularAcceleration != Vector3.Zero)
            body.AngularVelocity += rb.Mask(rb.PendingAngularAcceleration * h, linear: false).ToJ();
    }

    // A kinematic body moves towards its target at one speed over the whole step, carrying what it pushes,
    // and lands exactly on it when the step ends.
    static void MoveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        // Uses the full dt, not h: a target 1 unit away with dt 0.02 gives speed 50, or 0.5 in
        // each of two substeps.
        if (rb.PendingMove is { } target)
            body.Velocity = ((target - body.Position.ToV()) / dt).ToJ();
        else body.Velocity = JVector.Zero;
        if (rb.PendingTurn is { } turn)
        {
            var delta = turn * Quaternion.Inverse(body.Orientation.ToQ());
            body.AngularVelocity = (AngularVelocityOf(delta) / dt).ToJ();
        }
        else body.AngularVelocity = JVector.Zero;
    }

    static Vector3 AngularVelocityOf(Quaternion delta)
    {
        // q and -q are the same rotation; a W of 0 or more picks the shorter way round, at most
        // half a turn.
        if (delta.W < 0) delta = -delta;
        float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
        float s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        // The vector part has length s, the sine of half the angle, so dividing by it gives the
        // unit axis. A quarter turn about Y yields (0, 1.57, 0). Tiny turns return zero, and
        // PullTransform still sets the exact orientation.
        return s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s * angle;
    }

    static void PullTransform(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
        if (rb.isKinematic)
        {
            // Snapping to the target removes the integration error of the substeps.
            if (rb.PendingMove is { } target) body.Position = target.ToJ();
            if (rb.PendingTurn is { } turn) body.Orientation = turn.ToJ();
            body.Velocity = body.AngularVelocity = JVector.Zero;
            rb.PendingMove = null;
            rb.PendingTurn = null;
        }
        rb.transform.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
        // Read back from the transform rather than the body, so that rounding in the transform is
        // not mistaken for a move by game code.
        rb.SyncedPosition = rb.transform.position;
        rb.SyncedRotation = rb.transform.rotation;
    }
}
