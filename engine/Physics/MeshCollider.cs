using Engine.Jobs;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A one-sided triangle surface (front faces, clockwise winding) for static or code-moved geometry such as planet
/// chunks. Its triangles are baked to world space into a BVH of its own whenever the mesh is assigned, the
/// mesh's version changes, or the transform moves. A rebuild copies the triangles on the main thread and sorts
/// them into the tree on a worker; the new tree replaces the old one at the first physics step or query after
/// the build has finished (the old one answers meanwhile), or at once when the run must replay exactly.
/// Never pushed by the simulation. Main thread.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] Mesh? _mesh;

    // Below this many triangles the tree is built at once: a worker's hand-over would cost more than the build.
    const int BackgroundBuildTriangles = 256;

    /// <summary>The tree that queries and the step read; replaced only on the main thread.</summary>
    internal TriangleBvh Bvh { get; private set; } = new();

    // The rebuild running on a worker while Bvh still answers; swapped in by FinishBuild.
    BvhBuild? _build;
    JobHandle _buildJob;

    /// <summary>True while a tree built on a worker waits to replace <see cref="Bvh"/>.</summary>
    internal bool HasPendingBuild => _build is not null;

    /// <summary>True when the pending build has finished on its worker (swapping it in then waits for nothing).</summary>
    internal bool BuildFinished => _buildJob.IsCompleted;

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

    /// <summary>
    /// Readies a tree build for the next mesh a job writes (rented from the world's pool, by the
    /// <paramref name="triangles"/> expected, when <paramref name="build"/> is null), for the collider's transform
    /// now; the job builds it with <see cref="BvhBuild.BuildFrom"/> and <see cref="SetMeshWithTree"/> takes it.
    /// False (and <paramref name="build"/> left alone) when the collider is in no world. Main thread.
    /// </summary>
    public bool PrepareTreeBuild(ref BvhBuild? build, int triangles)
    {
        if (World is null || Proxy is null) return false;
        build ??= World.RentBuild(0, triangles);
        build.Prepare(transform.localToWorldMatrix);
        return true;
    }

    /// <summary>
    /// Sets the mesh together with the tree a job built for it: the tree answers from now on, so the next step or
    /// query sees the new mesh, and nothing is copied here. A tree that was not built, was built for another turn
    /// or scale, or a collider in no world falls back to setting <see cref="sharedMesh"/>. The build is taken
    /// either way (null afterwards). Main thread.
    /// </summary>
    public void SetMeshWithTree(Mesh mesh, ref BvhBuild? build)
    {
        var taken = build;
        build = null;
        if (taken is not null && World is { } world && Proxy is not null && taken.IsBuilt)
        {
            _mesh = mesh;
            world.TakeBuiltTree(this, taken);
            return;
        }
        if (taken is not null) World?.ReturnBuild(taken);
        sharedMesh = mesh;
    }

    /// <summary>Swaps in a tree built elsewhere; the tree it replaces goes back with the build.</summary>
    internal void TakeTree(PhysicsWorld world, BvhBuild build)
    {
        DropPendingBuild(world);
        (Bvh, build.Tree) = (build.Tree, Bvh);
        world.ReturnBuild(build);
    }

    /// <summary>How many triangles the collider holds after its last rebuild (degenerate ones are dropped).</summary>
    public int triangleCount
    {
        get
        {
            World?.FinishMeshBuild(this);
            return Bvh.TriangleCount;
        }
    }

    /// <summary>
    /// Copies the mesh now and builds its tree, on a worker when it is large; returns true when the build is
    /// pending and <see cref="FinishBuild"/> must swap it in. A pending older build is dropped.
    /// </summary>
    internal bool StartBuild(PhysicsWorld world, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, in Matrix4x4 toWorld)
    {
        DropPendingBuild(world);
        if (indices.Length / 3 < BackgroundBuildTriangles)
        {
            Bvh.Build(positions, indices, toWorld);
            return false;
        }
        _build = world.RentBuild(positions.Length, indices.Length / 3);
        _build.Copy(positions, indices, toWorld);
        _buildJob = new BvhBuildJob { build = _build }.Schedule(1, 1);
        return true;
    }

    /// <summary>Waits for the pending build (it is nearly always done) and makes it the tree that answers.</summary>
    internal void FinishBuild(PhysicsWorld world)
    {
        if (_build is null) return;
        _buildJob.Complete();
        var old = Bvh;
        Bvh = _build.Tree;
        _build.Tree = old;
        world.ReturnBuild(_build);
        _build = null;
    }

    void DropPendingBuild(PhysicsWorld world)
    {
        if (_build is null) return;
        _buildJob.Complete();
        world.ReturnBuild(_build);
        _build = null;
    }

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
        DropPendingBuild(world);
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
