using Engine;
using OrbolithCom.Extensions;

namespace OrbolithCom;

/// <summary>
/// The density field sampler: negative inside a shape, 0 on its surface, positive outside. Distances in voxel
/// units; positions in the planet's local frame. Pure functions, called from density jobs on any thread.
/// </summary>
public static class DemoShapes
{
    /// <summary>The density of <paramref name="shape"/> at pos; <paramref name="scale"/> is accepted and unused.</summary>
    public static float GetDensity(Shape shape, Vector3 pos, float shapeRadius, Vector3 shapeCenter, float scale)
    {
        var d = pos - shapeCenter;
        float R = shapeRadius;
        return shape switch
        {
            Shape.Sphere => 3 * (d.X * d.X + d.Y * d.Y + d.Z * d.Z - R * R),
            Shape.Cube => MathF.Max(d.X * d.X, MathF.Max(d.Y * d.Y, d.Z * d.Z)) - R * R,
            Shape.Planet => d.X * d.X + d.Y * d.Y + d.Z * d.Z - R * R - PerlinNoise3D(d.X, d.Y, d.Z),
            Shape.Crater => Bump(d.Length(), R, 100),
            Shape.BigCrater => d.Length() > R ? 0 : PerlinNoise3D(pos.X + 0.1f, pos.Y + 0.1f, pos.Z + 0.1f) / 10 + Bump(d.Length(), R, 1.5f),
            Shape.Restore => Bump(d.Length(), R, 70),
            Shape.Capsule => Capsule(d, R),
            Shape.Torus => Torus(d, R),
            Shape.Heart => Heart(d, R),
            Shape.Rubin => Rubin(d, R),
            Shape.GoursatsSurface => Goursat(d, R),
            // A constant would make the whole planet solid or empty; the plane through the centre, solid below, is what a scene means by it.
            Shape.Plane => d.Y,
            _ => 0,
        };
    }

    /// <summary>Six two-dimensional noise lookups averaged and scaled to about [0, 300].</summary>
    public static float PerlinNoise3D(float x, float y, float z)
    {
        float sum = Maths.PerlinNoise(x, y) + Maths.PerlinNoise(x, z) + Maths.PerlinNoise(y, z)
                  + Maths.PerlinNoise(y, x) + Maths.PerlinNoise(z, x) + Maths.PerlinNoise(z, y);
        return sum / 6 * 300;
    }

    // The crater bumps: largest at the centre, exactly 0 at and beyond the radius.
    static float Bump(float r, float R, float factor) => r > R ? 0 : (1 - MathExtensions.inExp(r / R)) * R * factor;

    static float Pow2(float v) => (float)Math.Pow(v, 2);

    static float Capsule(Vector3 d, float R)
    {
        float r = R - 6;
        var p = d / r;
        var a = new Vector3(0, -0.6f, 0);
        var n = Vector3.UnitY;
        float t = Vector3.Dot(p - a, n);
        t = float.IsNaN(t) || t > 1 ? 1 : t;
        if (t < 0) t = 0;
        return MathExtensions.magnitude(p - (a + n * t)) - 1;
    }

    static float Torus(Vector3 d, float R) =>
        Pow2(R - MathF.Sqrt(Pow2(d.X) + Pow2(d.Y))) + Pow2(d.Z) - 2 * R;

    static float Heart(Vector3 d, float R)
    {
        float x = d.X / R, y = 1.4f * d.Y / R, z = 1.4f * d.Z / R;
        float x2 = Pow2(x), y3 = (float)Math.Pow(y, 3), z2 = Pow2(z);
        return (float)Math.Pow(2 * x2 + Pow2(y) + 2 * z2 - 1, 3) - 0.1f * z2 * y3 - x2 * y3;
    }

    static float Rubin(Vector3 d, float R)
    {
        float r = R - 0.5f;
        return MathF.Abs(d.X) / r + MathF.Abs(d.Y) / r + MathF.Abs(d.Z) / r - 1;
    }

    static float Goursat(Vector3 d, float R)
    {
        float r = R - 4.5f;
        float x = d.X / r, y = d.Y / r, z = d.Z / r;
        float quartic = (float)Math.Pow(x, 4) + (float)Math.Pow(y, 4) + (float)Math.Pow(z, 4);
        return quartic - 1.5f * (Pow2(x) + Pow2(y) + Pow2(z)) + 1;
    }
}
