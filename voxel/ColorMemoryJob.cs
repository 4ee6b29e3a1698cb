using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// Stores a finished mesh's vertex colours in the chunk's colour memory (position → colour, in vertex order), on a
/// worker right after the mesh job, so the main thread only uploads when it collects the mesh. One work item: the
/// memory is a map that only one writer may touch.
/// </summary>
struct ColorMemoryJob : IJobParallelFor
{
    public NativeArray<Vector3> vertices;
    public NativeArray<Vector3> colors;
    public NativeHashMap<Vector3, Vector3> colorsHash;
    public Counter counter;
    public int triangleMultiplier;

    public void Execute(int index)
    {
        int length = counter.Count * triangleMultiplier;
        // A mesh that outgrew the buffers was not written whole; it is meshed again, and remembered, on collection.
        if (length > vertices.Length) return;
        var v = vertices.AsSpan(0, length);
        var c = colors.AsSpan(0, length);
        ColorMemory.Remember(colorsHash, v, c);
    }
}
