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
    // A shape weighed ahead of time (on a worker) for exactly these points at unit scale; used once.
    PointCloudShape? _prepared;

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
            _prepared = null;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The shape for a cloud of points, built and weighed on the calling thread (any thread: the physics spends
    /// most of a hull's cost weighing it), to hand to <see cref="Use"/> on the main thread.
    /// </summary>
    public static Prepared Prepare(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("a point cloud needs at least one point", nameof(points));
        return new Prepared((Vector3[])points.Clone(), Build(points, Vector3.One));
    }

    /// <summary>Takes a prepared cloud: its points, and its shape while the object's scale is one.</summary>
    public void Use(Prepared prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        _points = prepared.Points;
        _prepared = prepared.Shape;
        ShapeChanged();
    }

    /// <summary>A point cloud with its shape already weighed.</summary>
    public sealed class Prepared
    {
        internal Prepared(Vector3[] points, PointCloudShape shape)
        {
            Points = points;
            Shape = shape;
        }

        internal Vector3[] Points { get; }
        internal PointCloudShape Shape { get; }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_prepared is { } ready && Vector3.DistanceSquared(scale, Vector3.One) < 1e-10f)
        {
            _prepared = null;
            // A copy made here takes its id on the main thread: the solver orders contacts by shape ids, and the
            // ids a worker takes depend on when it ran.
            return ready.Clone();
        }
        return Build(_points, scale);
    }

    static PointCloudShape Build(Vector3[] points, Vector3 scale)
    {
        var vertices = new List<JVector>(points.Length);
        foreach (var p in points) vertices.Add((p * scale).ToJ());
        if (!SpansVolume(points))
        {
            vertices.Clear();
            foreach (var p in points)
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
