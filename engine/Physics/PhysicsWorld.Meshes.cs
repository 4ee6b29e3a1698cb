using Engine.Rendering;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Mesh colliders whose new tree is being built on a worker; swapped in by the first step or query after it ends.
    readonly List<MeshCollider> _meshBuilds = new();

    // Rebuild inputs and the trees they replaced, shared by all mesh colliders: only as many exist as builds ever
    // ran side by side, and they keep their arrays, so a crater's rebuilds allocate nothing once warm. The copies
    // and the trees are pooled apart and each is handed out by fit, so a small chunk's build does not take the
    // room a large chunk needs and leave it to grow a tree of its own. Main thread.
    readonly List<BvhBuild> _spareBuilds = new();
    readonly List<TriangleBvh> _spareTrees = new();

    /// <summary>A spare build whose copy and tree already fit the mesh, else the roomiest ones.</summary>
    internal BvhBuild RentBuild(int vertices, int triangles)
    {
        var build = TakeFitting(_spareBuilds, vertices, static b => b.VertexCapacity) ?? new BvhBuild();
        build.Tree = TakeFitting(_spareTrees, triangles, static t => t.Capacity) ?? new TriangleBvh();
        return build;
    }

    /// <summary>Takes back a build and the tree it holds (the one it built, or the one it replaced).</summary>
    internal void ReturnBuild(BvhBuild build)
    {
        _spareTrees.Add(build.Tree);
        build.Tree = null!;
        _spareBuilds.Add(build);
    }

    static T? TakeFitting<T>(List<T> spares, int need, Func<T, int> room) where T : class
    {
        if (spares.Count == 0) return null;
        int best = 0;
        for (int i = 1; i < spares.Count; i++)
            if (Roomier(room(spares[i]), room(spares[best]), need)) best = i;
        var taken = spares[best];
        spares[best] = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return taken;
    }

    // The tightest that fits wins; without one, the largest, so that it grows the least.
    static bool Roomier(int room, int bestRoom, int need)
    {
        bool fits = room >= need, bestFits = bestRoom >= need;
        if (fits != bestFits) return fits;
        return fits ? room < bestRoom : room > bestRoom;
    }

    /// <summary>Rebuilds the mesh colliders whose mesh or transform changed since their last build.</summary>
    internal void RefreshMeshes()
    {
        foreach (var m in _meshes)
            if (m.IsStale()) RebuildMesh(m);
    }

    internal void RebuildMesh(MeshCollider m)
    {
        if (m.World != this || m.Proxy is null || _disposed) return;
        var mesh = m.sharedMesh;
        var matrix = m.transform.localToWorldMatrix;
        bool pending = false;
        if (OnlyMoved(m, mesh, matrix))
        {
            m.FinishBuild(this);
            m.Bvh.Translate(matrix.Translation - m.BuiltMatrix.Translation);
        }
        else pending = m.StartBuild(this, mesh is null ? [] : mesh.Positions, mesh is null ? [] : mesh.Indices, matrix);
        m.BuiltMesh = mesh;
        m.BuiltVersion = mesh?.version ?? -1;
        m.BuiltMatrix = matrix;
        if (pending)
        {
            if (!_meshBuilds.Contains(m)) _meshBuilds.Add(m);
        }
        else PlaceBuilt(m);
    }

    /// <summary>
    /// Makes a tree a mesh job built the collider's, for the collider's mesh as it is now: moved since the build
    /// was prepared, the tree shifts; turned or scaled, it is dropped and the mesh rebuilt the usual way.
    /// </summary>
    internal void TakeBuiltTree(MeshCollider m, BvhBuild build)
    {
        if (m.World != this || m.Proxy is null || _disposed) { ReturnBuild(build); return; }
        var mesh = m.sharedMesh;
        var matrix = m.transform.localToWorldMatrix;
        var built = build.ToWorld;
        if (!SameTurnAndScale(built, matrix))
        {
            ReturnBuild(build);
            RebuildMesh(m);
            return;
        }
        m.TakeTree(this, build);
        if (matrix.Translation != built.Translation) m.Bvh.Translate(matrix.Translation - built.Translation);
        m.BuiltMesh = mesh;
        m.BuiltVersion = mesh?.version ?? -1;
        m.BuiltMatrix = matrix;
        _meshBuilds.Remove(m);
        PlaceBuilt(m);
    }

    /// <summary>
    /// Swaps in the trees built on workers since the last step that have finished; one still building leaves the
    /// old tree answering until a later step, so the main thread never waits for a build. A run that must replay
    /// exactly (or a world outside any run) waits for every build instead. Main thread.
    /// </summary>
    internal void FinishMeshBuilds()
    {
        if (_meshBuilds.Count == 0) return;
        bool waitForAll = SceneRunner.Current?.ReplaysExactly ?? true;
        for (int i = _meshBuilds.Count - 1; i >= 0; i--)
        {
            var m = _meshBuilds[i];
            if (!waitForAll && m.HasPendingBuild && !m.BuildFinished) continue;
            FinishMeshBuild(m);
            _meshBuilds[i] = _meshBuilds[^1];
            _meshBuilds.RemoveAt(_meshBuilds.Count - 1);
        }
    }

    /// <summary>Swaps in the collider's tree if one is being built, so that a read sees its current mesh.</summary>
    internal void FinishMeshBuild(MeshCollider m)
    {
        if (!m.HasPendingBuild || m.World != this || m.Proxy is null) return;
        m.FinishBuild(this);
        PlaceBuilt(m);
    }

    void PlaceBuilt(MeshCollider m)
    {
        PlaceProxy(m.Proxy!);
        ReleaseContacts(m.Proxy!.Body);
    }

    // Same triangles, same turn and scale, new place: the built tree can simply shift.
    static bool OnlyMoved(MeshCollider m, Mesh? mesh, in Matrix4x4 matrix)
    {
        if (!ReferenceEquals(mesh, m.BuiltMesh) || (mesh?.version ?? -1) != m.BuiltVersion) return false;
        return SameTurnAndScale(matrix, m.BuiltMatrix);
    }

    static bool SameTurnAndScale(Matrix4x4 a, Matrix4x4 b)
    {
        a.Translation = b.Translation = Vector3.Zero;
        return a == b;
    }

    void PlaceProxy(MeshProxy proxy)
    {
        var tree = World.DynamicTree;
        if (proxy.Bvh.IsEmpty)
        {
            if (proxy.InTree) tree.RemoveProxy(proxy);
            proxy.InTree = false;
            return;
        }
        proxy.RefreshBox();
        if (proxy.InTree) tree.Update(proxy);
        else tree.AddProxy(proxy, active: false);
        proxy.InTree = true;
    }

    // Old contacts hold bodies against triangles that may be gone: wake them and let the next step re-detect.
    static void ReleaseContacts(RigidBody meshBody)
    {
        foreach (var arbiter in meshBody.Contacts)
        {
            var other = arbiter.Body1 == meshBody ? arbiter.Body2 : arbiter.Body1;
            other.SetActivationState(true);
        }
        meshBody.ClearContactCache();
    }
}
