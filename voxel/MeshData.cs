using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// The output buffers of one chunk's mesher, allocated once and reused by every re-mesh, plus the chunk's colour
/// memory. Jobs write them; the main thread reads them only after the mesh job has completed. The mesh builder
/// owns and disposes them.
/// </summary>
public sealed class MeshData : IDisposable
{
    public NativeArray<int> triangles = null!;
    /// <summary>Chunk-local positions.</summary>
    public NativeArray<Vector3> vertices = null!;
    public NativeArray<Vector3>? normals;
    public NativeArray<Vector3>? colors;
    /// <summary>Colour memory: exact vertex position → last colour.</summary>
    public NativeHashMap<Vector3, Vector3>? colorsHash;
    public Vector3 center;
    public Counter counter;
    /// <summary>Set when a job stored this mesh's colours in the colour memory, so the chunk does not do it again.</summary>
    public bool colorsRemembered;

    /// <summary>Buffers for up to <paramref name="capacity"/> vertices and as many triangle indices, with an empty colour memory.</summary>
    public static MeshData Allocate(int capacity) => new()
    {
        vertices = new NativeArray<Vector3>(capacity),
        normals = new NativeArray<Vector3>(capacity),
        colors = new NativeArray<Vector3>(capacity),
        triangles = new NativeArray<int>(capacity),
        colorsHash = new NativeHashMap<Vector3, Vector3>(capacity),
        counter = new Counter(Allocator.Persistent),
    };

    public void Dispose()
    {
        triangles?.Dispose();
        vertices?.Dispose();
        normals?.Dispose();
        colors?.Dispose();
        colorsHash?.Dispose();
        counter.Dispose();
    }
}
