using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Jitter's broad-phase filter for one world: applies the layer matrix, triggers and detect-collisions switches,
/// and makes every contact that involves a mesh collider (Jitter cannot: it returns false for each such pair).
/// Called from Jitter's worker threads during a step: it only reads the scene, and writes only through
/// thread-safe Jitter calls and the locked trigger list.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld _world;
    readonly MeshContacts _meshContacts;

    public CollisionFilter(PhysicsWorld world)
    {
        _world = world;
        _meshContacts = new MeshContacts(world);
    }

    /// <summary>Trigger pairs seen overlapping during the current physics step.</summary>
    public readonly HashSet<(Collider, Collider)> TriggerPairs = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is MeshProxy meshA) return proxyB is RigidBodyShape sb && MeshPair(meshA, sb);
        if (proxyB is MeshProxy meshB) return proxyA is RigidBodyShape sa2 && MeshPair(meshB, sa2);
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sbb) return false;
        var ca = _world.ColliderOf(sa.ShapeId);
        var cb = _world.ColliderOf(sbb.ShapeId);
        if (ca is null || cb is null) return true;
        if (!CanTouch(ca, cb)) return false;
        if (!ca.isTrigger && !cb.isTrigger) return true;
        if (ShapesOverlap(sa, sbb)) RecordTrigger(ca, cb);
        return false;
    }

    // Always false: Jitter would throw on a pair it cannot collide itself.
    bool MeshPair(MeshProxy mesh, RigidBodyShape shape)
    {
        var other = _world.ColliderOf(shape.ShapeId);
        var meshCollider = mesh.Collider;
        if (other is null || !CanTouch(meshCollider, other)) return false;
        var body = shape.RigidBody;
        if (meshCollider.isTrigger || other.isTrigger)
        {
            if (body.MotionType != MotionType.Static && _meshContacts.Overlaps(mesh, shape)) RecordTrigger(meshCollider, other);
            return false;
        }
        if (body.MotionType == MotionType.Dynamic) _meshContacts.Generate(mesh, shape, _world.SubstepLength);
        return false;
    }

    static bool CanTouch(Collider a, Collider b)
    {
        if (a.World is null || b.World is null) return false;
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        if (ra is not null && ra == rb) return false;
        if (ra is { detectCollisions: false } || rb is { detectCollisions: false }) return false;
        if (ra is { collisionGroup: not 0 } && rb is not null && ra.collisionGroup == rb.collisionGroup) return false;
        return !Physics.GetIgnoreLayerCollision(a.sceneObject.layer, b.sceneObject.layer);
    }

    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    void RecordTrigger(Collider a, Collider b)
    {
        var pair = a.PairId < b.PairId ? (a, b) : (b, a);
        lock (TriggerPairs) TriggerPairs.Add(pair);
    }
}
