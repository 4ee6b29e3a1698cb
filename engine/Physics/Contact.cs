namespace Engine.Physics;

/// <summary>One contact point in world space.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What a component receives when its object's collider touches another.</summary>
public sealed class Contact
{
    public Contact(Collider collider, Collider otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider collider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider otherCollider { get; }

    public SceneObject sceneObject => otherCollider.sceneObject;
    public IReadOnlyList<ContactPoint> contacts { get; }
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
    public Vector3 relativeVelocity { get; }
}
