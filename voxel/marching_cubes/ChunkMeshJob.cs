using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// A chunk's whole re-mesh as one work item: every cell in order, then the new colours stored in the colour
/// memory (one write per vertex, on its lattice edge) and packed as the renderer takes them, then the collider's
/// tree built from the new triangles, so the main thread only shows the buffers and swaps in the tree when it
/// collects the mesh. A mesh that did not fit the buffers is left for the mesher to grow and mesh again, colours unstored.
/// Worker thread.
/// </summary>
struct ChunkMeshJob : IJobParallelFor
{
    public MarchingCubesJob mesh;
    /// <summary>The buffers <see cref="mesh"/> writes.</summary>
    public MeshData data;
    public int cells;

    public void Execute(int index)
    {
        mesh.ExecuteBatch(0, cells);
        if (data.Outgrown) return;
        data.FinishColors(remember: true);
        data.BuildTree();
    }
}
