using System.Runtime.CompilerServices;
using Engine.Jobs;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The parallel mesh job: one work item per cell (n³ items; a batch is a run of cells, best a whole chunk) writes
/// the cells' vertices, each with a normal and a heat colour, and their triangles as vertex numbers, into slots
/// claimed from the shared counters. Worker threads; densities and the colour memory are only read.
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
    /// <summary>The chunk's colour memory (<see cref="ColorMemory"/>), read once per vertex.</summary>
    public NativeArray<Vector3> colorMemory;
    /// <summary>Triangles written.</summary>
    public Counter counter;
    /// <summary>Vertices written.</summary>
    public Counter vertexCounter;
    public NativeArray<Vector3> vertices;
    public NativeArray<Vector3> normals;
    public NativeArray<Vector3> colors;
    /// <summary>Each vertex's lattice edge, for remembering its colour.</summary>
    public NativeArray<int> edges;
    public NativeArray<int> indices;

    public void Execute(int index) => ExecuteBatch(index, index + 1);

    /// <summary>Cells [start, end) in order: a whole chunk's batch writes its triangles in cell order.</summary>
    public void ExecuteBatch(int start, int end)
    {
        if (edges is null || colors is null || normals is null)
            throw new InvalidOperationException("the full mesh job needs its normals, colours and edges buffers");
        var output = new EdgeMesher.Output
        {
            vertices = vertices.GetUnsafePtr(), normals = normals.GetUnsafePtr(), colors = colors.GetUnsafePtr(),
            edges = edges.GetUnsafePtr(), indices = indices.GetUnsafePtr(),
            vertexCapacity = Math.Min(Math.Min(vertices.Length, edges.Length), Math.Min(normals.Length, colors.Length)),
            indexCapacity = indices.Length,
        };
        int s = chunkSize + 1;
        if (colorMemory is not null && colorMemory.Length < 3 * s * s * s)
            throw new ArgumentException($"a colour memory of {colorMemory.Length} edges for a chunk of {chunkSize} cells, which has {3 * s * s * s}");
        var shading = new Shading(offset, modPosition, modRadius, colorMemory is null ? null : colorMemory.GetUnsafePtr());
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
