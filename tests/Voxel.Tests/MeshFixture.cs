using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests;

/// <summary>Mesh buffers and a density field for driving the mesh jobs directly.</summary>
sealed class MeshFixture : IDisposable
{
    public readonly int n;
    public readonly NativeArray<float> densities;
    public readonly MeshData data;

    public MeshFixture(int cells, Func<int, int, int, float> field)
    {
        n = cells;
        int s = n + 1;
        densities = new NativeArray<float>(s * s * s);
        for (int i = 0; i < densities.Length; i++)
        {
            var p = CoordinateConversion.Expand(i, s);
            densities[i] = field(p.x, p.y, p.z);
        }
        // Batches of cells meshed apart number their first rows' edges again: room for that on top of the worst case.
        data = MeshData.Allocate(n, MarchingCubes.WorstCaseVertices(n) * 2, MarchingCubes.WorstCaseIndices(n));
    }

    public MarchingCubesJob Job(Vector3 offset = default, Vector3? modPosition = null, float? modRadius = null) => new()
    {
        densities = densities, isolevel = 0, chunkSize = n, offset = offset, modPosition = modPosition, modRadius = modRadius,
        colorMemory = data.colorMemory!, counter = data.counter, vertexCounter = data.vertexCounter, vertices = data.vertices,
        normals = data.normals!, colors = data.colors!, edges = data.edges!, indices = data.triangles,
    };

    public MarchingCubesJobSimple Simple() => new()
    {
        densities = densities, isolevel = 0, chunkSize = n, counter = data.counter, vertexCounter = data.vertexCounter,
        vertices = data.vertices, normals = data.normals!, indices = data.triangles,
    };

    /// <summary>Runs the parallel job over every cell on worker threads and waits.</summary>
    public int Mesh(Vector3 offset = default, Vector3? modPosition = null, float? modRadius = null)
    {
        data.ResetCounts();
        Job(offset, modPosition, modRadius).Schedule(n * n * n, 64).Complete();
        return data.counter.Count;
    }

    public int MeshSimple()
    {
        data.ResetCounts();
        Simple().Run(n * n * n);
        return data.counter.Count;
    }

    /// <summary>The corners of the first triangles in order, looked up through the indices.</summary>
    public Vector3[] Corners(int triangles) => [.. data.triangles.AsSpan(0, 3 * triangles).ToArray().Select(i => data.vertices[i])];

    /// <summary>The vertex number of the given corner of the first triangle.</summary>
    public int Corner(int k) => data.triangles[k];

    /// <summary>Remembers a colour for the vertex at a chunk-local point of an edge.</summary>
    public void Remember(Vector3 at, Vector3 color) => data.colorMemory![ColorMemory.EdgeAt(at, n)] = color;

    public void Dispose()
    {
        densities.Dispose();
        data.Dispose();
    }
}
