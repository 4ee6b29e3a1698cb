using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Result of sweeping a convex shape against a mesh collider's triangles (world space).</summary>
internal struct MeshSweepResult
{
    public bool Hit;
    public float Lambda;
    public JVector PointOnShape;
    public JVector PointOnMesh;
    /// <summary>Face normal of the hit triangle, out of the mesh.</summary>
    public JVector Normal;
    public int Triangle;
}

/// <summary>
/// Convex-shape queries against a triangle BVH with Jitter's narrow phase: sweeps (time of impact along a
/// translation) and overlap tests. Safe to call from several threads at once on an unchanging BVH.
/// </summary>
internal static class MeshSweep
{
    [ThreadStatic] static List<int>? t_candidates;

    public static List<int> Candidates()
    {
        var list = t_candidates ??= new List<int>(64);
        list.Clear();
        return list;
    }

    /// <summary>Radius of a sphere about the shape's position that holds the whole shape.</summary>
    public static float Extent<T>(ref T support, in JQuaternion orientation) where T : ISupportMappable
    {
        float extent = 0;
        Span<JVector> axes = [JVector.UnitX, JVector.UnitY, JVector.UnitZ, -JVector.UnitX, -JVector.UnitY, -JVector.UnitZ];
        foreach (var axis in axes)
        {
            support.SupportMap(axis, out var p);
            extent = MathF.Max(extent, p.Length());
        }
        return extent;
    }

    /// <summary>Earliest front-face hit of the shape moving by λ·sweep for λ in (0, maxLambda].</summary>
    public static MeshSweepResult Cast<T>(TriangleBvh bvh, ref T support, in JQuaternion orientation, in JVector position,
        in JVector sweep, float maxLambda) where T : ISupportMappable
    {
        var result = new MeshSweepResult { Lambda = float.PositiveInfinity, Triangle = -1 };
        if (bvh.IsEmpty || !(maxLambda > 0)) return result;
        float extent = Extent(ref support, orientation);
        var start = position.ToV();
        var end = start + sweep.ToV() * maxLambda;
        var pad = new Vector3(extent + 0.01f);
        var candidates = Candidates();
        bvh.Query(Vector3.Min(start, end) - pad, Vector3.Max(start, end) + pad, candidates);
        var d = sweep.ToV();
        bool sphere = IsSphere(ref support, out float radius);
        foreach (int i in candidates)
        {
            if (!MayReach(bvh, i, start, end, extent)) continue;
            if (sphere) TrySphere(bvh, i, start, d, radius, maxLambda, ref result);
            else TryTriangle(bvh, i, ref support, orientation, position, sweep, d, maxLambda, ref result);
        }
        result.Hit = result.Triangle >= 0;
        return result;
    }

    // Cheap plane test before the iterative sweep: a path that stays more than the shape's extent in front of the
    // triangle's plane, or starts behind it, cannot touch its front.
    static bool MayReach(TriangleBvh bvh, int i, Vector3 start, Vector3 end, float extent)
    {
        bvh.GetTriangle(i, out var a, out _, out _);
        var face = bvh.FaceNormal(i);
        float s = Vector3.Dot(start - a, face);
        float e = Vector3.Dot(end - a, face);
        return s >= -extent && MathF.Min(s, e) <= extent && bvh.SegmentNearBox(i, start, end, extent);
    }

    static void TryTriangle<T>(TriangleBvh bvh, int i, ref T support, in JQuaternion orientation, in JVector position,
        in JVector sweep, Vector3 d, float maxLambda, ref MeshSweepResult result) where T : ISupportMappable
    {
        var face = bvh.FaceNormal(i);
        if (Vector3.Dot(d, face) >= 0) return;
        bvh.GetTriangle(i, out var a, out var b, out var c);
        if (Vector3.Dot(position.ToV() - a, face) < 0) return;
        var tri = new TriangleSupport(a, b, c, out var centroid);
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        if (!NarrowPhase.Sweep(tri, support, identity, orientation, centroid,
                position, still, sweep, out var onMesh, out var onShape, out _, out float lambda))
            return;
        if (!(lambda > 0) || lambda > maxLambda || lambda >= result.Lambda) return;
        result.Lambda = lambda;
        result.PointOnMesh = onMesh;
        result.PointOnShape = onShape;
        result.Normal = face.ToJ();
        result.Triangle = i;
    }

    // Spheres centred on their position take the closed-form sweep below.
    static bool IsSphere<T>(ref T support, out float radius) where T : ISupportMappable
    {
        radius = 0;
        if (typeof(T) == typeof(SupportPrimitives.Sphere) || support is SphereShape)
        {
            support.SupportMap(JVector.UnitX, out var p);
            radius = p.X;
            return true;
        }
        return false;
    }

    static void TrySphere(TriangleBvh bvh, int i, Vector3 p, Vector3 d, float r, float maxLambda, ref MeshSweepResult result)
    {
        if (!SphereSweep.FirstHit(bvh, i, p, d, r, out float lambda, out var onMesh)) return;
        if (!(lambda > 0) || lambda > maxLambda || lambda >= result.Lambda) return;
        result.Lambda = lambda;
        result.PointOnMesh = onMesh.ToJ();
        result.PointOnShape = (p - bvh.FaceNormal(i) * r).ToJ();
        result.Normal = bvh.FaceNormal(i).ToJ();
        result.Triangle = i;
    }

    /// <summary>True when the shape overlaps any triangle (either side).</summary>
    public static bool Overlaps<T>(TriangleBvh bvh, ref T support, in JQuaternion orientation, in JVector position)
        where T : ISupportMappable
    {
        if (bvh.IsEmpty) return false;
        float extent = Extent(ref support, orientation);
        var p = position.ToV();
        var candidates = Candidates();
        bvh.Query(p - new Vector3(extent), p + new Vector3(extent), candidates);
        var identity = JQuaternion.Identity;
        foreach (int i in candidates)
        {
            bvh.GetTriangle(i, out var a, out var b, out var c);
            var tri = new TriangleSupport(a, b, c, out var centroid);
            if (NarrowPhase.Overlap(tri, support, identity, orientation, centroid, position))
                return true;
        }
        return false;
    }
}
