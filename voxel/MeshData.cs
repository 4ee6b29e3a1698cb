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
