using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The convex hull of a set of points (object frame) as the shape of a moving body; several on one body make a
/// concave one. Points that do not span a volume (fewer than four, or all in one plane) are spread by a tiny box
/// around each so that the hull always has one. Best with a few dozen points: every contact walks them all.
/// </summary>
public sealed class PointCloudCollider : PrimitiveCollider
{
    const float Spread = 1e-3f;

    [Authored] Vector3[] _points = [Vector3.Zero];

    /// <summary>The hull's points in the object's frame (a copy).</summary>
    public Vector3[] points
    {
        get => (Vector3[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("a point cloud needs at least one point", nameof(points));
            foreach (var p in value)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new ArgumentException($"point {p} of the cloud is not finite", nameof(points));
            _points = (Vector3[])value.Clone();
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var vertices = new List<JVector>(_points.Length);
        foreach (var p in _points) vertices.Add((p * scale).ToJ());
        if (!SpansVolume(_points))
        {
            vertices.Clear();
            foreach (var p in _points)
                for (int corner = 0; corner < 8; corner++)
                    vertices.Add((p * scale + new Vector3((corner & 1) == 0 ? -Spread : Spread,
                        (corner & 2) == 0 ? -Spread : Spread, (corner & 4) == 0 ? -Spread : Spread)).ToJ());
        }
        return new PointCloudShape(vertices);
    }

    // Four points not in one plane, found greedily: far from the first, then from their line, then from their plane.
    static bool SpansVolume(Vector3[] p)
    {
        if (p.Length < 4) return false;
        var a = p[0];
        var b = p.MaxBy(q => Vector3.DistanceSquared(q, a));
        var ab = b - a;
        if (ab.LengthSquared() < 1e-8f) return false;
        var c = p.MaxBy(q => Vector3.Cross(q - a, ab).LengthSquared());
        var n = Vector3.Cross(ab, c - a);
        if (n.LengthSquared() < 1e-8f) return false;
        return p.Max(q => MathF.Abs(Vector3.Dot(q - a, n))) > 1e-4f * MathF.Sqrt(n.Length());
    }
}
