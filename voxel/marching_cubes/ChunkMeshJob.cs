using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// A chunk's whole re-mesh as one work item: every cell in order, then the new colours stored in the colour
/// memory (one write per vertex, on its lattice edge), so the main thread only uploads when it collects
/// the mesh. A mesh that did not fit the buffers is left for the mesher to grow and mesh again, colours unstored.
/// Worker thread.
/// </summary>
struct ChunkMeshJob : IJobParallelFor
{
    public MarchingCubesJob mesh;
    public int cells;

    public void Execute(int index)
    {
        mesh.ExecuteBatch(0, cells);
        int length = mesh.vertexCounter.Count;
        if (length > mesh.vertices.Length || 3 * mesh.counter.Count > mesh.indices.Length) return;
        ColorMemory.Remember(mesh.colorMemory, mesh.edges.AsSpan(0, length), mesh.colors.AsSpan(0, length));
    }
}
