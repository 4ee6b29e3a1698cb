using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The marching-cubes mesh builder of one chunk: owns the chunk's mesh buffers and colour memory and starts every
/// re-mesh, as a job (a whole chunk per batch, after the density job it meshes) or on the calling thread. The
/// buffers start at what a chunk's surface usually needs and grow, in powers of two up to the worst case, when a
/// mesh needs more: such a mesh is meshed again at once into the grown buffers before anyone sees it, so no
/// triangle is lost and no frame goes without the mesh. Main thread; owned by the chunk, disposed through
/// <see cref="MeshBuilder.Dispose"/>.
/// </summary>
public sealed class MarchingCubes : MeshBuilder
{
    public const float IsoLevel = 0.0f;

    /// <summary>Parallel job (true) or synchronous extraction (false).</summary>
    public new bool useJobs = true;

    // The modification of the mesh in flight, to mesh it again the same way when it outgrew the buffers.
    Vector3? _modPosition;
    float? _modRadius;

    public MarchingCubes(Isosurface isosurface, Vector3 offset, int chunkSize, bool useJobs)
        : base(isosurface, offset, chunkSize)
    {
        this.useJobs = useJobs;
        base.useJobs = useJobs;
        meshData = CreateMeshData(chunkSize, FirstCapacity(chunkSize));
        // The first mesh follows the job that fills the field, so nothing waits here.
        ValidateMeshJob(isosurface.densityHandle, null, null);
    }

    /// <summary>The most vertices a chunk's mesh can have: 5 triangles in every cell.</summary>
    public static int WorstCaseVertices(int chunkSize) => checked(chunkSize * chunkSize * chunkSize * 15);

    /// <summary>Vertices a chunk starts with: a surface crossing it takes about 4 triangles per cell of a face.</summary>
    public static int FirstCapacity(int chunkSize) => Math.Min(WorstCaseVertices(chunkSize), 12 * chunkSize * chunkSize);

    /// <summary>Vertex room of this chunk's buffers now.</summary>
    public int VertexCapacity => meshData?.vertices.Length ?? 0;

    /// <summary>Grows the buffers and colour memory to hold at least this many vertices (a loaded chunk's room).</summary>
    public void EnsureCapacity(int vertices)
    {
        var data = meshData!;
        meshingHandle.Complete();
        if (vertices > data.vertices.Length) Grow(data, vertices);
    }

    static MeshData CreateMeshData(int n, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n, "chunkSize");
        return MeshData.Allocate(capacity);
    }

    protected override JobHandle StartMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius)
    {
        var data = meshData!;
        _modPosition = modPosition;
        _modRadius = modRadius;
        int cells = chunkSize * chunkSize * chunkSize;
        if (useJobs)
        {
            // One work item per chunk: one worker meshes it in cell order (the same mesh on every run) and stores
            // its colours in the colour memory right after, without handing over to another job.
            meshingHandle = new ChunkMeshJob { mesh = FullJob(data), cells = cells, triangleMultiplier = GetTriangleMultiplier() }
                .Schedule(1, 1, inputDeps);
            data.colorsRemembered = true;
            return meshingHandle;
        }
        inputDeps.Complete();
        MeshGeometry(data, cells);
        if (Outgrown(data))
        {
            Grow(data);
            MeshGeometry(data, cells);
        }
        ShadeSynchronousMesh(data, modPosition, modRadius);
        return meshingHandle;
    }

    /// <summary>A finished job's mesh that did not fit is meshed again here, into buffers grown to fit it.</summary>
    protected override void OnMeshFinished(MeshData data)
    {
        if (!Outgrown(data)) return;
        Grow(data);
        data.counter.Count = 0;
        FullJob(data).Run(chunkSize * chunkSize * chunkSize);
        // The job did not remember the colours of the mesh that did not fit: the chunk remembers this one's.
        data.colorsRemembered = false;
    }

    MarchingCubesJob FullJob(MeshData data) => new()
    {
        densities = Field, isolevel = IsoLevel, chunkSize = chunkSize, offset = offset,
        modPosition = _modPosition, modRadius = _modRadius, colorsHash = data.colorsHash!, counter = data.counter,
        vertices = data.vertices, normals = data.normals!, colors = data.colors!, indices = data.triangles,
    };

    void MeshGeometry(MeshData data, int cells)
    {
        data.counter.Count = 0;
        new MarchingCubesJobSimple
        {
            densities = Field, isolevel = IsoLevel, chunkSize = chunkSize, counter = data.counter,
            vertices = data.vertices, normals = data.normals!, indices = data.triangles,
        }.Run(cells);
    }

    NativeArray<float> Field => isosurface.densityField
        ?? throw new InvalidOperationException("the isosurface has no density field to mesh");

    bool Outgrown(MeshData data) => data.counter.Count * GetTriangleMultiplier() > data.vertices.Length;

    // Powers of two, so a chunk that keeps growing reallocates a few times only; the colour memory grows with the
    // mesh, as it must hold a position for every vertex of it.
    void Grow(MeshData data) => Grow(data, data.counter.Count * GetTriangleMultiplier());

    void Grow(MeshData data, int needed)
    {
        int capacity = (int)Math.Min(WorstCaseVertices(chunkSize), BitOperations.RoundUpToPowerOf2((uint)needed));
        Replace(ref data.vertices, capacity);
        Replace(ref data.triangles, capacity);
        Replace(ref data.normals!, capacity);
        Replace(ref data.colors!, capacity);
        var memory = new NativeHashMap<Vector3, Vector3>(capacity);
        data.colorsHash!.CopyTo(memory);
        data.colorsHash.Dispose();
        data.colorsHash = memory;
    }

    static void Replace<T>(ref NativeArray<T> array, int capacity) where T : unmanaged
    {
        array.Dispose();
        array = new NativeArray<T>(capacity);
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
