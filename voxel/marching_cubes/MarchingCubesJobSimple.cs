/*
 * Wraps a chunk's density samples and output buffers for EdgeMesher, which claims vertex and
 * triangle slots from the two counters as it goes. Slots continue from the counters' current
 * values, and output past a buffer's end is counted but not written, so compare counts with
 * capacities after a run.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Jobs;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The synchronous mesher: the same vertices and triangles as <see cref="MarchingCubesJob"/>, geometry only, run
/// in cell order on the calling thread.
/// </summary>
public unsafe struct MarchingCubesJobSimple
{
    public NativeArray<float> densities;
    public float isolevel;
    /// <summary>
    /// Cells per axis, at most 63; densities needs (chunkSize + 1)³ samples, so 16 cells need 4913.
    /// </summary>
    public int chunkSize;
    public Counter counter;
    public Counter vertexCounter;
    public NativeArray<Vector3> vertices;
    public NativeArray<Vector3> normals;
    public NativeArray<int> indices;

    /// <summary>
    /// A one-cell run shares no vertices with other runs and may number crossed edges along its
    /// whole z row.
    /// </summary>
    public void Execute(int index) => Mesh(index, index + 1);

    /// <summary>Cells 0 … count−1 in order.</summary>
    public void Run(int count)
    {
        Mesh(0, count);
        Log.Info("DONE MARCHING CUBES!");
    }

    readonly void Mesh(int start, int end)
    {
        // Normals, colors and edges stay null, which works only because shade: false returns
        // before writing them.
        var output = new EdgeMesher.Output
        {
            vertices = vertices.GetUnsafePtr(), indices = indices.GetUnsafePtr(), vertexCapacity = vertices.Length, indexCapacity = indices.Length,
        };
        EdgeMesher.Mesh(start, end, densities.GetUnsafePtr(), densities.Length, chunkSize, isolevel, counter, vertexCounter, output, default, shade: false);
    }

    public readonly VoxelCorners<float> GetDensities(Int3 localPosition) =>
        CellMesher.GetDensities(densities.GetUnsafePtr(), localPosition, chunkSize + 1);

    public readonly VoxelCorners<Int3> GetCorners(Int3 position) => CellMesher.GetCorners(position);

    public readonly int CalculateCubeIndex(VoxelCorners<float> voxelDensities, float isolevel) =>
        CellMesher.CalculateCubeIndex(voxelDensities, isolevel);

    public readonly VertexList GenerateVertexList(VoxelCorners<float> voxelDensities, VoxelCorners<Int3> voxelCorners,
        int edgeIndex, float isolevel) => CellMesher.GenerateVertexList(voxelDensities, voxelCorners, edgeIndex, isolevel);

    /// <summary>
    /// With densities -1 and 3 and isolevel 0, the result lies 1/4 of the way from p1.
    /// </summary>
    public readonly Vector3 VertexInterpolate(Vector3 p1, Vector3 p2, float v1, float v2, float isolevel) =>
        CellMesher.VertexInterpolate(p1, p2, v1, v2, isolevel);
}
