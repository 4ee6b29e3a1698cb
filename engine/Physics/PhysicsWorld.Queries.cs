/*
 * Answers ray casts, shape sweeps and sphere overlaps against the colliders of this world. Each
 * query first goes through BeginQuery, which brings mesh trees up to date and stores the layer
 * mask and trigger choice that Accept reads for every candidate. Candidates come from the dynamic
 * tree, are filtered by Accept, and then get an exact test. The mask, trigger flag and scratch
 * lists are instance fields, so queries on one world must not overlap or nest. Distances are
 * multiples of dir, so they are lengths only when dir has unit length.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list for tree candidates, cleared by each query before it fills it, so its contents
    /// mean nothing between queries.
    /// </summary>
    readonly List<IDynamicTreeProxy> _queryProxies = new();
    DynamicTree.RayCastFilterPre? _rayPre;
    DynamicTree.RayCastFilterPost? _rayPost;
    int _queryMask;
    bool _queryTriggers;

    /// <summary>The collider behind a tree proxy when the running query accepts it.</summary>
    Collider? Accept(IDynamicTreeProxy proxy)
    {
        var c = proxy switch
        {
            MeshProxy m => m.Collider,
            Shape s => ColliderOf(s.ShapeId),
            _ => null,
        };
        if (c is null || c.World != this) return null;
        // Layer 3 tests bit 8: a mask of 8 or 9 lets it through, a mask of 1 does not.
        if ((_queryMask & (1 << c.sceneObject.layer)) == 0) return null;
        return c.isTrigger && !_queryTriggers ? null : c;
    }

    void BeginQuery(int mask, bool triggers)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        // Refreshing comes first because it can start builds, which FinishMeshBuilds may then swap
        // in, waiting for them in an exactly replaying run or outside any run.
        RefreshChangedMeshes();
        FinishMeshBuilds();
        _queryMask = mask;
        _queryTriggers = triggers;
    }

    // Mesh edits since the last step count at once; moved transforms wait for the next step.
    void RefreshChangedMeshes()
    {
        // Only the mesh reference and its version are compared, so a pure move is ignored here. A
        // rebuild does read the current matrix, so a mesh that was both edited and moved also
        // takes its new place.
        foreach (var m in _meshes)
            if (!ReferenceEquals(m.BuiltMesh, m.sharedMesh) || (m.sharedMesh is { } mesh && mesh.version != m.BuiltVersion))
                RebuildMesh(m);
    }

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        BeginQuery(mask, triggers);
        hit = default;
        // Mesh colliders are cast directly below, nearest box first with a shrinking limit; the tree serves the rest.
        _rayPre ??= p => p is not MeshProxy && Accept(p) is not null;
        // A ray that starts inside a collider does not report it.
        _rayPost ??= r => r.Lambda > 0 || r.Normal != JVector.Zero;
        // The limit is raised to the next float so that a hit at exactly maxDistance survives
        // strict comparisons such as the enter >= limit test for meshes. Infinity becomes the
        // largest finite float.
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        bool found = World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            && proxy is not null;
        if (found)
        {
            hit = MakeHit(proxy!, origin, dir, lambda, normal.ToV());
            // Meshes now have to beat the tree's hit, which is why a mesh hit found below can
            // replace it without comparing distances.
            limit = lambda;
        }
        if (RaycastMeshes(origin, dir, limit, out var meshHit)) { hit = meshHit; found = true; }
        return found;
    }

    /// <summary>
    /// Boxes the current ray enters, with the entry distance; reused between ray casts to avoid
    /// allocating.
    /// </summary>
    readonly List<(float Enter, MeshCollider Mesh)> _rayMeshes = new();

    bool RaycastMeshes(Vector3 origin, Vector3 dir, float limit, out RaycastHit hit)
    {
        hit = default;
        _rayMeshes.Clear();
        // A zero component of dir gives an infinite inverse here, not an exception.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        // InTree is false for a mesh whose tree is empty, so such a mesh is skipped before its box
        // is read.
        foreach (var m in _meshes)
            if (m.Proxy is { InTree: true } && Accept(m.Proxy) is not null && TriangleBvh.EnterBox(origin, inv, m.Bvh.Min, m.Bvh.Max, limit) is float enter)
                _rayMeshes.Add((enter, m));
        if (_rayMeshes.Count == 0) return false;
        _rayMeshes.Sort(static (a, b) => a.Enter.CompareTo(b.Enter));
        MeshCollider? best = null;
        int bestTriangle = -1;
        foreach (var (enter, m) in _rayMeshes)
        {
            // Boxes are sorted by entry, so no later one can hold a closer hit. With a limit of 6
            // and boxes entered at 2, 5 and 8, a hit at 4 in the first lowers the limit to 4 and
            // the box at 5 ends the loop.
            if (enter >= limit) break;
            if (!m.Bvh.RayCast(origin, dir, limit, out float t, out int tri)) continue;
            (limit, best, bestTriangle) = (t, m, tri);
        }
        if (best is null) return false;
        hit = new RaycastHit
        {
            collider = best, distance = limit, point = origin + dir * limit,
            normal = best.Bvh.FaceNormal(bestTriangle), triangleIndex = best.Bvh.SourceIndex(bestTriangle),
        };
        return true;
    }

    RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 origin, Vector3 dir, float lambda, Vector3 normal)
    {
        // The proxy must already have passed Accept in the running query; the mask and trigger
        // flag are unchanged since, so the collider is not null.
        var hit = new RaycastHit { collider = Accept(proxy)!, distance = lambda, point = origin + dir * lambda, normal = normal, triangleIndex = -1 };
        // LastRayTriangle is state on the proxy, so the hit has to be made before that proxy is
        // cast against again.
        if (proxy is MeshProxy { LastRayTriangle: >= 0 } m) hit.triangleIndex = m.Bvh.SourceIndex(m.LastRayTriangle);
        return hit;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers)
    {
        BeginQuery(mask, triggers);
        _queryProxies.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        // This tree query takes no length, so maxDistance is applied to each hit below.
        World.DynamicTree.Query(_queryProxies, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _queryProxies)
        {
            if (Accept(proxy) is null || proxy is not IRayCastable castable) continue;
            // One cast per proxy gives at most one hit for it, even when the ray crosses its
            // surface several times.
            if (!castable.RayCast(o, d, out var normal, out float lambda)) continue;
            if (lambda > maxDistance || (lambda == 0 && normal == JVector.Zero)) continue;
            hits.Add(MakeHit(proxy, origin, dir, lambda, normal.ToV()));
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        return ShapeCast(ref sphere, JQuaternion.Identity, origin, radius, dir, maxDistance, mask, triggers, out hit);
    }

    internal bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        var axis = p2 - p1;
        float half = axis.Length() * 0.5f;
        // The capsule is built along Y and turned onto p1 to p2. For p1 (0,0,0) and p2 (0,0,4),
        // half is 2, the unit axis is (0,0,1) and the centre is (0,0,2). Nearly equal points keep
        // the identity, which avoids dividing by zero.
        var orientation = half > 1e-6f ? JQuaternion.CreateFromToRotation(JVector.UnitY, (axis / (2 * half)).ToJ()) : JQuaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), half);
        return ShapeCast(ref capsule, orientation, (p1 + p2) * 0.5f, radius + half, dir, maxDistance, mask, triggers, out hit);
    }

    bool ShapeCast<T>(ref T support, JQuaternion orientation, Vector3 center, float extent, Vector3 dir, float maxDistance,
        int mask, bool triggers, out RaycastHit hit) where T : ISupportMappable
    {
        BeginQuery(mask, triggers);
        hit = default;
        // An endless sweep is cut to a finite reach so that the end point and the box stay finite.
        float reach = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        var end = center + dir * reach;
        // Covers the whole sweep: centre (0,1,0), extent 0.5, dir (1,0,0) and reach 10 give
        // (-0.5,0.5,-0.5) to (10.5,1.5,0.5).
        var box = new JBoundingBox((Vector3.Min(center, end) - new Vector3(extent)).ToJ(), (Vector3.Max(center, end) + new Vector3(extent)).ToJ());
        _queryProxies.Clear();
        World.DynamicTree.Query(_queryProxies, box);
        // Lets the first hit win the comparison below. The value stays on a miss, so callers must
        // go by the return value.
        hit.distance = float.PositiveInfinity;
        bool found = false;
        var position = center.ToJ();
        var sweep = dir.ToJ();
        foreach (var proxy in _queryProxies)
        {
            var c = Accept(proxy);
            if (c is null || !SweepOne(proxy, ref support, orientation, position, sweep, reach, out var point, out var normal, out float lambda)) continue;
            if (lambda >= hit.distance) continue;
            // Makes the reported normal oppose the sweep: with dir (1,0,0), a normal of (1,0,0)
            // becomes (-1,0,0).
            if (Vector3.Dot(normal, dir) > 0) normal = -normal;
            hit = new RaycastHit { collider = c, distance = lambda, point = point, normal = Maths.SafeNormalize(normal), triangleIndex = -1 };
            found = true;
        }
        return found;
    }

    static bool SweepOne<T>(IDynamicTreeProxy proxy, ref T support, JQuaternion orientation, JVector position, JVector sweep,
        float reach, out Vector3 point, out Vector3 normal, out float lambda) where T : ISupportMappable
    {
        point = normal = default;
        lambda = 0;
        if (proxy is MeshProxy m)
        {
            var r = MeshSweep.Cast(m.Bvh, ref support, orientation, position, sweep, reach);
            if (!r.Hit) return false;
            (point, normal, lambda) = (r.PointOnMesh.ToV(), r.Normal.ToV(), r.Lambda);
            return true;
        }
        if (proxy is not ISweepTestable testable) return false;
        // No reach is passed to this sweep, so it is checked afterwards; writing the test as !(l >
        // 0) also rejects NaN.
        if (!testable.Sweep(support, orientation, position, sweep, out _, out var onTarget, out var n, out float l)) return false;
        // Colliders the shape starts in are not reported, as with rays.
        if (!(l > 0) || l > reach) return false;
        (point, normal, lambda) = (onTarget.ToV(), n.ToV(), l);
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, bool triggers, bool firstOnly)
    {
        BeginQuery(mask, triggers);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _queryProxies.Clear();
        World.DynamicTree.Query(_queryProxies, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var position = center.ToJ();
        var result = new List<Collider>();
        foreach (var proxy in _queryProxies)
        {
            var c = Accept(proxy);
            // A collider can be behind several proxies, so one already listed is skipped before
            // the costlier overlap test.
            if (c is null || result.Contains(c) || !SphereTouches(proxy, ref sphere, position)) continue;
            result.Add(c);
            // Stops at the first touching collider in tree order, which need not be the nearest.
            if (firstOnly) break;
        }
        return result.ToArray();
    }

    static bool SphereTouches(IDynamicTreeProxy proxy, ref SupportPrimitives.Sphere sphere, JVector position)
    {
        var identity = JQuaternion.Identity;
        if (proxy is MeshProxy m) return MeshSweep.Overlaps(m.Bvh, ref sphere, identity, position);
        if (proxy is not RigidBodyShape shape) return false;
        var body = shape.RigidBody;
        // The shape is posed by its body, while a sphere looks the same in any rotation and so
        // takes the identity.
        return NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, position, body.Position);
    }
}
