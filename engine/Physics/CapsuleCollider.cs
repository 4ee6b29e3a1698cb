/*
 * Turns a radius, a full height and a local axis into a Jitter capsule. Each setter checks and
 * stores its value, then calls ShapeChanged, which does nothing until the collider is in a world.
 * CreateShape scales the sizes by axis and ShapeRotation tilts the Y capsule onto that axis, so
 * their direction cases must agree.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule along one local axis: <see cref="height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [Authored, AuthoredRange(0, 10000)] float _radius = 0.5f;
    [Authored, AuthoredRange(0, 10000)] float _height = 2f;
    [Authored] int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, which value < 0 would let through.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), $"capsule radius {value} must be 0 or more");
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(height), $"capsule height {value} must be 0 or more");
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            // The cast turns negatives into huge numbers, so one comparison checks both ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(direction), $"capsule direction {value} must be 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    // Jitter's capsule lies along Y.
    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section stays round under uneven scale by taking the larger of the two other
        // axes.
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(1e-4f, _radius * across);
        // Jitter's length leaves out the caps: radius 0.5 and height 2 at scale 1 give 1. At X
        // scale 2 with direction 1, r is 1 and the length 0, a sphere.
        float length = MathF.Max(0, _height * along - 2 * r);
        return new CapsuleShape(r, length);
    }
}
