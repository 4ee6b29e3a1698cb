using System.Runtime.CompilerServices;
using Engine.Jobs;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The parallel mesh job: one work item per cell (n³ items; a batch is a run of cells, best a whole chunk) writes
/// the cells' vertices, each with a normal and a heat colour, and their triangles as vertex numbers, into slots
/// claimed from the shared counters. Worker threads; densities and colorsHash are only read.
/// </summary>
public unsafe struct MarchingCubesJob : IJobParallelForBatch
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
    /// <summary>Triangles written.</summary>
    public Counter counter;
    /// <summary>Vertices written.</summary>
    public Counter vertexCounter;
    public NativeArray<Vector3> vertices;
    public NativeArray<Vector3> normals;
    public NativeArray<Vector3> colors;
    public NativeArray<int> indices;

    public void Execute(int index) => ExecuteBatch(index, index + 1);

    /// <summary>Cells [start, end) in order: a whole chunk's batch writes its triangles in cell order.</summary>
    public void ExecuteBatch(int start, int end)
    {
        var output = new EdgeMesher.Output
        {
            vertices = vertices.GetUnsafePtr(), normals = normals.GetUnsafePtr(), colors = colors.GetUnsafePtr(),
            indices = indices.GetUnsafePtr(),
            vertexCapacity = Math.Min(vertices.Length, Math.Min(normals.Length, colors.Length)), indexCapacity = indices.Length,
        };
        var shading = new Shading(offset, modPosition, modRadius, colorsHash);
        EdgeMesher.Mesh(start, end, densities.GetUnsafePtr(), densities.Length, chunkSize, isolevel, counter, vertexCounter, output, shading, shade: true);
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
