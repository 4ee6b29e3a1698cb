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
        data = MeshData.Allocate(n * n * n * 15);
    }

    public MarchingCubesJob Job(Vector3 offset = default, Vector3? modPosition = null, float? modRadius = null) => new()
    {
        densities = densities, isolevel = 0, chunkSize = n, offset = offset, modPosition = modPosition, modRadius = modRadius,
        colorsHash = data.colorsHash!, counter = data.counter, vertices = data.vertices, normals = data.normals!,
        colors = data.colors!, indices = data.triangles,
    };

    public MarchingCubesJobSimple Simple() => new()
    {
        densities = densities, isolevel = 0, chunkSize = n, counter = data.counter, vertices = data.vertices,
        normals = data.normals!, indices = data.triangles,
    };

    /// <summary>Runs the parallel job over every cell on worker threads and waits.</summary>
    public int Mesh(Vector3 offset = default, Vector3? modPosition = null, float? modRadius = null)
    {
        data.counter.Count = 0;
        Job(offset, modPosition, modRadius).Schedule(n * n * n, 64).Complete();
        return data.counter.Count;
    }

    public int MeshSimple()
    {
        data.counter.Count = 0;
        Simple().Run(n * n * n);
        return data.counter.Count;
    }

    public Vector3[] Vertices(int triangles) => data.vertices.AsSpan(0, 3 * triangles).ToArray();

    public void Dispose()
    {
        densities.Dispose();
        data.Dispose();
    }
}
