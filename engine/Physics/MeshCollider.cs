using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A one-sided triangle surface (front faces, clockwise winding) for static or code-moved geometry such as planet
/// chunks. Its triangles are baked to world space into a BVH of its own whenever the mesh is assigned, the
/// mesh's version changes, or the transform moves; a rebuild costs a sort and a pass over the triangles.
/// Never pushed by the simulation. Main thread.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] Mesh? _mesh;

    internal readonly TriangleBvh Bvh = new();
    internal MeshProxy? Proxy;
    internal int BuiltVersion = -1;
    internal Mesh? BuiltMesh;
    internal Matrix4x4 BuiltMatrix;

    /// <summary>The mesh whose triangles collide; null or empty collides with nothing.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            World?.RebuildMesh(this);
        }
    }

    /// <summary>How many triangles the collider holds after its last rebuild (degenerate ones are dropped).</summary>
    public int triangleCount => Bvh.TriangleCount;

    internal bool IsStale()
    {
        if (!ReferenceEquals(BuiltMesh, _mesh)) return true;
        if (_mesh is not null && _mesh.version != BuiltVersion) return true;
        return transform.localToWorldMatrix != BuiltMatrix;
    }

    internal override void Attach(PhysicsWorld world)
    {
        OwnBody = world.CreateStaticBody(this, Vector3.Zero, Quaternion.Identity);
        OwnBody.Friction = friction;
        OwnBody.Restitution = bounciness;
        Proxy = new MeshProxy(this, OwnBody, Jitter2.World.RequestId());
        world.MapShape(Proxy.Id, this);
        world.RebuildMesh(this);
    }

    internal override void Detach(PhysicsWorld world)
    {
        if (Proxy is null) return;
        world.UnmapShape(Proxy.Id);
        if (Proxy.InTree) world.World.DynamicTree.RemoveProxy(Proxy);
        Proxy.InTree = false;
        if (OwnBody is not null) world.RemoveBody(OwnBody);
        OwnBody = null;
        Proxy = null;
        BuiltMesh = null;
        BuiltVersion = -1;
    }
}
