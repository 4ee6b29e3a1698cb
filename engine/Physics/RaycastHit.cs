namespace Engine.Physics;

/// <summary>Where a ray or a swept shape met a collider, in world space.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 normal;
    /// <summary>Distance along the cast from its origin.</summary>
    public float distance;
    public Collider collider;
    /// <summary>Index of the hit triangle in a mesh collider's mesh; −1 for other colliders.</summary>
    public int triangleIndex;

    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;

    public override readonly string ToString() => $"hit {collider?.name} at {point} (normal {normal}, distance {distance})";
}
