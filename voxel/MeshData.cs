using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// The output buffers of one chunk's mesher, allocated once and reused by every re-mesh, plus the chunk's colour
/// memory. The mesh is indexed: <see cref="vertices"/>, <see cref="normals"/> and <see cref="colors"/> hold one
/// entry per vertex (<see cref="VertexCount"/> of them), <see cref="triangles"/> three vertex numbers per triangle
/// (<see cref="IndexCount"/>). Jobs write them; the main thread reads them only after the mesh job has completed.
/// The mesh builder owns and disposes them.
/// </summary>
public sealed class MeshData : IDisposable
{
    public NativeArray<int> triangles = null!;
    /// <summary>Chunk-local positions.</summary>
    public NativeArray<Vector3> vertices = null!;
    public NativeArray<Vector3>? normals;
    public NativeArray<Vector3>? colors;
    /// <summary>Each vertex's lattice edge: where its colour is remembered.</summary>
    public NativeArray<int>? edges;
    /// <summary>Colour memory: the last colour on every lattice edge of the chunk (<see cref="ColorMemory"/>).</summary>
    public NativeArray<Vector3>? colorMemory;
    public Vector3 center;
    /// <summary>Triangles of the mesh.</summary>
    public Counter counter;
    /// <summary>Vertices of the mesh.</summary>
    public Counter vertexCounter;
    /// <summary>Set when a job stored this mesh's colours in the colour memory, so the chunk does not do it again.</summary>
    public bool colorsRemembered;

    public int VertexCount => vertexCounter.Count;
    public int IndexCount => 3 * counter.Count;

    /// <summary>True when the last mesh counted more than the buffers hold (it was not written whole).</summary>
    public bool Outgrown => VertexCount > vertices.Length || IndexCount > triangles.Length;

    /// <summary>Empties both counts before a mesh job.</summary>
    public void ResetCounts()
    {
        counter.Count = 0;
        vertexCounter.Count = 0;
    }

    /// <summary>
    /// Buffers for up to <paramref name="vertices"/> vertices and <paramref name="indices"/> triangle indices of a
    /// chunk of <paramref name="chunkSize"/> cells, with an empty colour memory.
    /// </summary>
    public static MeshData Allocate(int chunkSize, int vertices, int indices) => new()
    {
        vertices = new NativeArray<Vector3>(vertices),
        normals = new NativeArray<Vector3>(vertices),
        colors = new NativeArray<Vector3>(vertices),
        edges = new NativeArray<int>(vertices),
        colorMemory = ColorMemory.Create(chunkSize),
        triangles = new NativeArray<int>(indices),
        counter = new Counter(Allocator.Persistent),
        vertexCounter = new Counter(Allocator.Persistent),
    };

    public void Dispose()
    {
        triangles?.Dispose();
        vertices?.Dispose();
        normals?.Dispose();
        colors?.Dispose();
        edges?.Dispose();
        colorMemory?.Dispose();
        counter.Dispose();
        vertexCounter.Dispose();
    }
}
