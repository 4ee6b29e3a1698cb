/*
 * Holds an origin and a direction that the constructor passes through SafeNormalize, so the
 * distance given to GetPoint is measured in world units along the ray.
 */
namespace Engine;

/// <summary>A half-line in world space; the direction is normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = Maths.SafeNormalize(direction);
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray(origin {origin}, direction {direction})";
}
