/*
 * Finds when a moving sphere first touches one triangle, with the time given as a multiple of d
 * and not capped at 1. FirstHit rejects back-side and overlapping starts, then tries the face,
 * which settles the result if it is hit. Otherwise the edge and corner tests share lambda and
 * onMesh, each replacing them only with an earlier touch.
 */
namespace Engine.Physics;

/// <summary>
/// Exact time of impact of a sphere moving along p + λ·d against the front of one triangle: first the face (the
/// plane pushed out by the radius), then the edges (cylinders) and corners (spheres). A sphere that already
/// overlaps the triangle reports no hit; the resting contacts handle it.
/// </summary>
internal static class SphereSweep
{
    public static bool FirstHit(TriangleBvh bvh, int i, Vector3 p, Vector3 d, float r, out float lambda, out Vector3 onMesh)
    {
        // Infinity means no hit yet, and any finite time beats it.
        lambda = float.PositiveInfinity;
        onMesh = default;
        var n = bvh.FaceNormal(i);
        bvh.GetTriangle(i, out var a, out var b, out var c);
        float height = Vector3.Dot(p - a, n);
        float approach = Vector3.Dot(d, n);
        // Skips motion along or away from the front, and spheres wholly behind the plane.
        if (approach >= 0 || height < -r) return false;
        if (height >= r)
        {
            // Height 3, radius 1 and approach -2 give t = 1, when the centre is exactly one radius
            // above the plane.
            float t = (r - height) / approach;
            var q = p + d * t - n * r;
            if (Inside(q, a, b, c, n)) { lambda = t; onMesh = q; return true; }
        }
        else if (Vector3.DistanceSquared(TriangleBvh.ClosestPoint(p, a, b, c), p) <= r * r) return false;
        Edge(p, d, r, a, b, ref lambda, ref onMesh);
        Edge(p, d, r, b, c, ref lambda, ref onMesh);
        Edge(p, d, r, c, a, ref lambda, ref onMesh);
        Corner(p, d, r, a, ref lambda, ref onMesh);
        Corner(p, d, r, b, ref lambda, ref onMesh);
        Corner(p, d, r, c, ref lambda, ref onMesh);
        return float.IsFinite(lambda);
    }

    /// <summary>
    /// Inclusive tests, so a touch right on an edge counts as the face. The normal must match the
    /// winding of a, b, c.
    /// </summary>
    static bool Inside(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0;

    static void Edge(Vector3 p, Vector3 d, float r, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onMesh)
    {
        var axis = e1 - e0;
        float length = axis.Length();
        if (length < 1e-9f) return;
        var u = axis / length;
        var m = p - e0;
        var mPerp = m - u * Vector3.Dot(m, u);
        var dPerp = d - u * Vector3.Dot(d, u);
        float qa = Vector3.Dot(dPerp, dPerp);
        float qc = Vector3.Dot(mPerp, mPerp) - r * r;
        // Motion parallel to the edge can only meet its ends, which Corner tests.
        if (qa < 1e-12f || qc <= 0) return;
        float qb = Vector3.Dot(mPerp, dPerp);
        float disc = qb * qb - qa * qc;
        if (disc < 0) return;
        // The smaller root is the entry into the cylinder; qb is half the usual linear term, so
        // the factors 2 and 4 drop out.
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0 || t >= best) return;
        float along = Vector3.Dot(m + d * t, u);
        // The cylinder is endless, so touches beyond either end are dropped and left to Corner.
        if (along < 0 || along > length) return;
        best = t;
        onMesh = e0 + u * along;
    }

    static void Corner(Vector3 p, Vector3 d, float r, Vector3 v, ref float best, ref Vector3 onMesh)
    {
        var m = p - v;
        float qa = Vector3.Dot(d, d);
        float qc = Vector3.Dot(m, m) - r * r;
        if (qa < 1e-12f || qc <= 0) return;
        float qb = Vector3.Dot(m, d);
        float disc = qb * qb - qa * qc;
        if (disc < 0) return;
        // Starting 3 from the corner with radius 1 and heading straight at it with unit d: qb =
        // -3, qc = 8, disc = 1, so t = 2.
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0 || t >= best) return;
        best = t;
        onMesh = v;
    }
}
