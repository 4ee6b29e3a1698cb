using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One mesh collider rebuild handed to a worker: a private copy of the mesh's vertices and indices (taken on the
/// main thread, so the mesh may change again at once) and the tree to build from it. Pooled by the world. A job
/// that writes a mesh can also build the tree itself, straight from its own buffers (<see cref="BuildFrom"/>), for
/// <see cref="MeshCollider.SetMeshWithTree"/> to take (<see cref="MeshCollider.PrepareTreeBuild"/> hands it out).
/// </summary>
public sealed class BvhBuild
{
    Vector3[] _positions = [];
    int[] _indices = [];
    int _vertexCount, _indexCount;
    Matrix4x4 _toWorld;

    /// <summary>The tree being built; it answers nothing until the build completed.</summary>
    internal TriangleBvh Tree = null!;

    internal int VertexCapacity => _positions.Length;

    /// <summary>The transform the tree is built for (the collider's when the build was prepared).</summary>
    internal Matrix4x4 ToWorld => _toWorld;

    /// <summary>True once <see cref="BuildFrom"/> built the tree since it was prepared.</summary>
    public bool IsBuilt { get; private set; }

    internal void Prepare(in Matrix4x4 toWorld)
    {
        _toWorld = toWorld;
        IsBuilt = false;
    }

    /// <summary>
    /// Builds the tree from a mesh's triangles in place, without a copy (the mesh must not change meanwhile). Any
    /// one thread; an index past the vertices throws and leaves the tree empty and not built.
    /// </summary>
    public void BuildFrom(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        IsBuilt = false;
        try { Tree.Build(positions, indices, _toWorld); }
        catch
        {
            Tree.Clear();
            throw;
        }
        IsBuilt = true;
    }

    /// <summary>Copies the mesh. Main thread.</summary>
    internal void Copy(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, in Matrix4x4 toWorld)
    {
        // Powers of two: builds pass between chunks of every size, so each copy settles after a few growths.
        if (_positions.Length < positions.Length) _positions = new Vector3[(int)BitOperations.RoundUpToPowerOf2((uint)positions.Length)];
        if (_indices.Length < indices.Length) _indices = new int[(int)BitOperations.RoundUpToPowerOf2((uint)indices.Length)];
        positions.CopyTo(_positions);
        indices.CopyTo(_indices);
        (_vertexCount, _indexCount, _toWorld) = (positions.Length, indices.Length, toWorld);
    }

    /// <summary>Builds the tree from the copy. Any one thread.</summary>
    internal void Run()
    {
        try { Tree.Build(_positions.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount), _toWorld); }
        catch
        {
            // An unvalidated index list may point past the vertices: then the mesh collides with nothing.
            Tree.Clear();
            throw;
        }
    }
}
