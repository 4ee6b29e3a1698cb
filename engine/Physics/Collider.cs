using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of every collider. While enabled on an active object it lives in its scene's <see cref="PhysicsWorld"/>:
/// as a shape of the nearest <see cref="Rigidbody"/> up its hierarchy, or else as a static body of its own.
/// Main thread.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;

    /// <summary>Friction coefficient of the surface; contacts use the larger of the two bodies' values.</summary>
    public float friction = 0.5f;

    /// <summary>Restitution of the surface (0 = no bounce); contacts use the larger of the two bodies' values.</summary>
    public float bounciness;

    /// <summary>The rigid body this collider moves with; null for static colliders.</summary>
    public Rigidbody? attachedRigidbody { get; internal set; }

    /// <summary>The world this collider is registered with while it is live.</summary>
    internal PhysicsWorld? World;

    /// <summary>The static body of a collider without a rigid body (and of every mesh collider).</summary>
    internal RigidBody? OwnBody;

    /// <summary>Stable per-world number used to key contact and trigger pairs.</summary>
    internal int PairId;

    /// <summary>Pose of <see cref="OwnBody"/> when last synchronised, to notice a moved transform.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    internal RigidBody? Body => this is MeshCollider ? OwnBody : attachedRigidbody?.Body ?? OwnBody;

    /// <summary>True while this collider takes part in the simulation.</summary>
    public bool isRegistered => World is not null;

    protected internal override void OnEnable()
    {
        var scene = sceneObject.scene;
        if (scene is not null) scene.GetSystem<PhysicsWorld>().AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Re-registers after a change of shape, centre or size.</summary>
    protected void ShapeChanged() => World?.RefreshCollider(this);

    internal abstract void Attach(PhysicsWorld world);
    internal abstract void Detach(PhysicsWorld world);
}
