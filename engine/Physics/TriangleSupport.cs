using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Support map of one mesh triangle for the narrow phase. The corners are stored relative to the triangle's
/// centroid, which travels as the shape's position: small coordinates keep the distance routines precise far
/// from the world origin.
/// </summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    readonly JVector _a, _b, _c;

    public TriangleSupport(Vector3 a, Vector3 b, Vector3 c, out JVector centroid)
    {
        var m = (a + b + c) * (1f / 3f);
        centroid = m.ToJ();
        _a = (a - m).ToJ();
        _b = (b - m).ToJ();
        _c = (c - m).ToJ();
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
