using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The marching-cubes mesh builder of one chunk: allocates the chunk's mesh buffers and colour memory once
/// (15 vertices per cell, the worst case) and starts every re-mesh, as a parallel job or on the calling thread.
/// Main thread; owned by the chunk, disposed through <see cref="MeshBuilder.Dispose"/>.
/// </summary>
public sealed class MarchingCubes : MeshBuilder
{
    public const float IsoLevel = 0.0f;

    /// <summary>Parallel job (true) or synchronous extraction (false).</summary>
    public new bool useJobs = true;

    public MarchingCubes(Isosurface isosurface, Vector3 offset, int chunkSize, bool useJobs)
        : base(isosurface, offset, chunkSize)
    {
        this.useJobs = useJobs;
        base.useJobs = useJobs;
        isosurface.densityHandle.Complete();
        meshData = CreateMeshData(chunkSize);
        ValidateMeshJob(default, null, null);
    }

    static MeshData CreateMeshData(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n, "chunkSize");
        int capacity = checked(n * n * n * 15);
        return new MeshData
        {
            vertices = new NativeArray<Vector3>(capacity),
            normals = new NativeArray<Vector3>(capacity),
            colors = new NativeArray<Vector3>(capacity),
            colorsHash = new NativeHashMap<Vector3, Vector3>(capacity),
            triangles = new NativeArray<int>(capacity),
            counter = new Counter(Allocator.Persistent),
        };
    }

    protected override JobHandle StartMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius)
    {
        var data = meshData!;
        var field = isosurface.densityField
            ?? throw new InvalidOperationException("the isosurface has no density field to mesh");
        int cells = chunkSize * chunkSize * chunkSize;
        if (useJobs)
        {
            var job = new MarchingCubesJob
            {
                densities = field, isolevel = IsoLevel, chunkSize = chunkSize, offset = offset,
                modPosition = modPosition, modRadius = modRadius, colorsHash = data.colorsHash!, counter = data.counter,
                vertices = data.vertices, normals = data.normals!, colors = data.colors!, indices = data.triangles,
            };
            // One batch per chunk: one worker meshes it in cell order, so the mesh is the same on every run.
            var meshed = job.Schedule(cells, cells, inputDeps);
            meshingHandle = new ColorMemoryJob
            {
                vertices = data.vertices, colors = data.colors!, colorsHash = data.colorsHash!, counter = data.counter,
                triangleMultiplier = GetTriangleMultiplier(),
            }.Schedule(1, 1, meshed);
            data.colorsRemembered = true;
            return meshingHandle;
        }
        inputDeps.Complete();
        new MarchingCubesJobSimple
        {
            densities = field, isolevel = IsoLevel, chunkSize = chunkSize, counter = data.counter,
            vertices = data.vertices, normals = data.normals!, indices = data.triangles,
        }.Run(cells);
        ShadeSynchronousMesh(data, modPosition, modRadius);
        return meshingHandle;
    }

    // The geometry-only extraction leaves normals and colours stale, yet the chunk uploads both: shade them here
    // exactly as the parallel job would, so a world without jobs looks and remembers colours the same.
    unsafe void ShadeSynchronousMesh(MeshData data, Vector3? modPosition, float? modRadius)
    {
        int vertexCount = data.counter.Count * GetTriangleMultiplier();
        var verts = data.vertices.GetUnsafePtr();
        var norms = data.normals!.GetUnsafePtr();
        var cols = data.colors!.GetUnsafePtr();
        for (int first = 0; first < vertexCount; first += 3)
            VertexShading.ShadeTriangle(first, verts, norms, cols, offset, modPosition, modRadius, data.colorsHash);
    }
}
