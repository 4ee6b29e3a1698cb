/*
 * Turns local edge lengths into a Jitter box, re-registering a live collider when they change.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class BoxCollider : PrimitiveCollider
{
    [Authored] Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local frame.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            // Negated so that NaN, which fails every comparison, is rejected too.
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(size), $"box size {value} must not be negative");
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A zero edge still yields a 1e-4 thick box.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(J(Vector3.Max(_size * scale, new Vector3(1e-4f))));
}
