/*
 * Builds a sphere shape from a validated radius, calling ShapeChanged after each set.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class SphereCollider : PrimitiveCollider
{
    [Authored, AuthoredRange(0, 10000)] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            // Negated so that NaN is rejected too.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), $"sphere radius {value} must be 0 or more");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Radius 0 is allowed, so the floor gives 1e-4.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(1e-4f, _radius * MaxOf(scale)));
}
