using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider with a convex Jitter shape (sphere, box, capsule): sizes are scaled by the object's world scale
/// when the collider is registered. Main thread.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    [Authored] Vector3 _center;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>The shape placed in the world, relative to its body.</summary>
    internal RigidBodyShape? Shape;

    /// <summary>Where the object sat in its rigid body's frame when the shape was placed.</summary>
    internal Vector3 PlacedOffset;
    internal Quaternion PlacedTurn = Quaternion.Identity;

    /// <summary>The unplaced shape in the object's frame, sizes already scaled.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Extra rotation of the shape inside the object's frame (a capsule's axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal override void Attach(PhysicsWorld world)
    {
        var scale = Vector3.Abs(transform.lossyScale);
        var rb = attachedRigidbody;
        var bodyPos = rb?.transform.position ?? transform.position;
        var bodyRot = rb?.transform.rotation ?? transform.rotation;
        var worldCenter = transform.TransformPoint(_center);
        var inv = Quaternion.Inverse(bodyRot);
        (PlacedOffset, PlacedTurn) = PoseInBody();
        var offset = Vector3.Transform(worldCenter - bodyPos, inv);
        var rotation = inv * transform.rotation * ShapeRotation;
        var shape = CreateShape(scale);
        Shape = Place(shape, offset, rotation);
        RigidBody body;
        if (rb?.Body is { } dynamicBody)
        {
            body = dynamicBody;
            // Jitter keeps one surface per body: the last collider placed on it sets it.
            body.Friction = friction;
            body.Restitution = bounciness;
        }
        else
        {
            body = world.CreateStaticBody(this, bodyPos, bodyRot);
            OwnBody = body;
        }
        body.AddShape(Shape, MassInertiaUpdateMode.Preserve);
        world.MapShape(Shape.ShapeId, this);
    }

    /// <summary>The object's pose in its rigid body's frame (identity when both share an object).</summary>
    internal (Vector3, Quaternion) PoseInBody()
    {
        var rb = attachedRigidbody;
        if (rb is null || rb.sceneObject == sceneObject) return (Vector3.Zero, Quaternion.Identity);
        var inv = Quaternion.Inverse(rb.transform.rotation);
        return (Vector3.Transform(transform.position - rb.transform.position, inv), inv * transform.rotation);
    }

    /// <summary>True when a child collider was moved inside its body since its shape was placed.</summary>
    internal bool MovedInBody()
    {
        if (attachedRigidbody is null || attachedRigidbody.sceneObject == sceneObject) return false;
        var (offset, turn) = PoseInBody();
        return Vector3.DistanceSquared(offset, PlacedOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(turn, PlacedTurn)) < 0.999999f;
    }

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) < 0.999999f;
        if (!moved && !turned) return shape;
        return new TransformedShape(shape, offset.ToJ(), rotation.ToMatrix());
    }

    internal override void Detach(PhysicsWorld world)
    {
        if (Shape is null) return;
        world.UnmapShape(Shape.ShapeId);
        var body = Shape.RigidBody;
        if (OwnBody is not null) world.RemoveBody(OwnBody);
        else if (body is not null && body.IsValid) body.RemoveShape(Shape, MassInertiaUpdateMode.Preserve);
        OwnBody = null;
        Shape = null;
    }

    static protected float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
    static protected JVector J(Vector3 v) => v.ToJ();
}
