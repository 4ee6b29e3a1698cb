using System.Runtime.CompilerServices;
using Engine.Jobs;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The parallel mesh job: one work item per cell (n³ items, batches of 64) writes the cell's triangles, with a
/// normal and a heat colour per vertex, into slots claimed from the shared counter. Worker threads; densities and
/// colorsHash are only read.
/// </summary>
public unsafe struct MarchingCubesJob : IJobParallelFor
{
    public NativeArray<float> densities;
    public float isolevel;
    /// <summary>Cells per axis.</summary>
    public int chunkSize;
    /// <summary>The chunk's world position when the mesher was made.</summary>
    public Vector3 offset;
    /// <summary>Centre of the modification behind this re-mesh, chunk-local.</summary>
    public Vector3? modPosition;
    public float? modRadius;
    public NativeHashMap<Vector3, Vector3> colorsHash;
    public Counter counter;
    public NativeArray<Vector3> vertices;
    public NativeArray<Vector3> normals;
    public NativeArray<Vector3> colors;
    public NativeArray<int> indices;

    [SkipLocalsInit]
    public void Execute(int index)
    {
        Span<int> firsts = stackalloc int[5];
        var verts = vertices.GetUnsafePtr();
        int capacity = Math.Min(Math.Min(vertices.Length, indices.Length), Math.Min(normals.Length, colors.Length));
        int count = CellMesher.Execute(index, densities.GetUnsafePtr(), densities.Length, chunkSize, isolevel,
            ref counter, verts, indices.GetUnsafePtr(), capacity, firsts);
        if (count == 0) return;
        var norms = normals.GetUnsafePtr();
        var cols = colors.GetUnsafePtr();
        for (int t = 0; t < count; t++)
            VertexShading.ShadeTriangle(firsts[t], verts, norms, cols, offset, modPosition, modRadius, colorsHash);
    }

    public readonly VoxelCorners<float> GetDensities(Int3 localPosition) =>
        CellMesher.GetDensities(densities.GetUnsafePtr(), localPosition, chunkSize + 1);

    public readonly VoxelCorners<Int3> GetCorners(Int3 position) => CellMesher.GetCorners(position);

    public readonly int CalculateCubeIndex(VoxelCorners<float> voxelDensities, float isolevel) =>
        CellMesher.CalculateCubeIndex(voxelDensities, isolevel);

    public readonly VertexList GenerateVertexList(VoxelCorners<float> voxelDensities, VoxelCorners<Int3> voxelCorners,
        int edgeIndex, float isolevel) => CellMesher.GenerateVertexList(voxelDensities, voxelCorners, edgeIndex, isolevel);

    public readonly Vector3 VertexInterpolate(Vector3 p1, Vector3 p2, float v1, float v2, float isolevel) =>
        CellMesher.VertexInterpolate(p1, p2, v1, v2, isolevel);
}
