using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A mesh collider's single entry in Jitter's broad-phase tree. The tree finds the bodies near the mesh; the
/// world's collision filter then makes their contacts from the triangle BVH. Ray and sweep queries of the tree
/// land here. Read from worker threads while the world steps, never changed then.
/// </summary>
internal sealed class MeshProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    JBoundingBox _box;

    public MeshProxy(MeshCollider collider, RigidBody body, ulong id)
    {
        Collider = collider;
        Body = body;
        Id = id;
    }

    public MeshCollider Collider { get; }
    public TriangleBvh Bvh => Collider.Bvh;

    /// <summary>The shapeless static body that stands for the mesh in contacts.</summary>
    public RigidBody Body { get; }

    /// <summary>The mesh's half of every contact key.</summary>
    public ulong Id { get; }

    public bool InTree;

    /// <summary>BVH triangle of the last ray hit, so a query can name it without casting twice. Main thread.</summary>
    public int LastRayTriangle = -1;

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    /// <summary>Takes the box of the rebuilt BVH, a little wider so touching bodies stay paired.</summary>
    public void RefreshBox()
    {
        var pad = new Vector3(0.01f);
        _box = new JBoundingBox((Bvh.Min - pad).ToJ(), (Bvh.Max + pad).ToJ());
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        if (!Bvh.RayCast(origin.ToV(), direction.ToV(), float.PositiveInfinity, out float t, out int tri)) return false;
        normal = Bvh.FaceNormal(tri).ToJ();
        lambda = t;
        LastRayTriangle = tri;
        return true;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        var s = support;
        var result = MeshSweep.Cast(Bvh, ref s, orientation, position, sweep, LimitOf(ref s, orientation, position, sweep));
        pointA = result.PointOnShape;
        pointB = result.PointOnMesh;
        normal = result.Normal;
        lambda = result.Lambda;
        return result.Hit;
    }

    // Jitter's sweep has no length, so bound it by where the swept shape leaves the mesh's box.
    float LimitOf<T>(ref T support, in JQuaternion orientation, in JVector position, in JVector sweep) where T : ISupportMappable
    {
        float extent = MeshSweep.Extent(ref support, orientation);
        var min = Bvh.Min - new Vector3(extent);
        var max = Bvh.Max + new Vector3(extent);
        var o = position.ToV();
        var d = sweep.ToV();
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var far = Vector3.Max(t0, t1);
        float exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        return float.IsFinite(exit) ? MathF.Max(0, exit) : 0;
    }
}
