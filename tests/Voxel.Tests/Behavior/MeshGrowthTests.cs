using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests;

/// <summary>
/// Chunk mesh buffers start at what a surface usually needs and grow when a crater needs more: the grown mesh is
/// whole (the same triangles a worst-case buffer gets), and the chunk shows its old mesh until then, never less.
/// </summary>
public class MeshGrowthTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CavityNeedingMoreThanTheFirstBuffers_IsMeshedWhole_WithNoFrameOfMissingMesh(bool useJobs)
    {
        using var scene = new PlanetScene(useJobs: useJobs);
        scene.StepUntilIdle();
        var chunk = scene.ChunkAt(8, -8, -8);
        var mesher = (MarchingCubes)chunk.meshBuilder!;
        int firstCapacity = mesher.VertexCapacity;
        Assert.Equal(MarchingCubes.FirstCapacity(16), firstCapacity);
        int before = chunk.TriangleCount;
        Assert.True(before > 0);

        // A hollow inside the solid part of the chunk: its surface comes on top of the planet's.
        chunk.ModifyChunk(Shape.Sphere, new Vector3(16, 0, 0), 6.5f, OperationType.Difference);
        var shown = new List<int>();
        for (int frame = 0; frame < 30 && (shown.Count == 0 || shown[^1] == before); frame++)
        {
            scene.Step();
            shown.Add(chunk.TriangleCount);
        }

        var (expected, vertices, corners) = ReferenceMesh(chunk);
        Assert.True(vertices.Length > firstCapacity, $"the cavity needs {vertices.Length} vertices, no more than the first {firstCapacity}");
        Assert.True(mesher.VertexCapacity >= vertices.Length);
        // Every frame shows the old mesh or the whole new one.
        Assert.All(shown, t => Assert.True(t == before || t == expected, $"a frame showed {t} triangles (old {before}, new {expected})"));
        Assert.Equal(expected, shown[^1]);
        Assert.Equal(vertices, chunk.mesh!.Positions.ToArray());
        Assert.Equal(corners, chunk.mesh.Indices.ToArray());
    }

    // The chunk's field meshed again with room for the worst case, on this thread.
    static (int triangles, Vector3[] vertices, int[] indices) ReferenceMesh(Chunk chunk)
    {
        int n = chunk.chunkSize, capacity = MarchingCubes.WorstCaseVertices(n);
        using var vertices = new NativeArray<Vector3>(capacity);
        using var indices = new NativeArray<int>(MarchingCubes.WorstCaseIndices(n));
        using var normals = new NativeArray<Vector3>(capacity);
        var counter = new Counter(Allocator.Persistent);
        var vertexCounter = new Counter(Allocator.Persistent);
        try
        {
            new MarchingCubesJobSimple
            {
                densities = chunk.isosurface!.densityField!, chunkSize = n, counter = counter, vertexCounter = vertexCounter,
                vertices = vertices, normals = normals, indices = indices,
            }.Run(n * n * n);
            return (counter.Count, vertices.AsSpan(0, vertexCounter.Count).ToArray(), indices.AsSpan(0, 3 * counter.Count).ToArray());
        }
        finally
        {
            counter.Dispose();
            vertexCounter.Dispose();
        }
    }
}
