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
        meshData = CreateMeshData(chunkSize, FirstCapacity(chunkSize), FirstIndexCapacity(chunkSize));
        // The first mesh follows the job that fills the field, so nothing waits here.
        ValidateMeshJob(isosurface.densityHandle, null, null);
    }

    /// <summary>The most vertices a chunk's mesh can have: one on every lattice edge.</summary>
    public static int WorstCaseVertices(int chunkSize) => checked(3 * chunkSize * (chunkSize + 1) * (chunkSize + 1));

    /// <summary>The most triangle corners a chunk's mesh can have: 5 triangles in every cell.</summary>
    public static int WorstCaseIndices(int chunkSize) => checked(chunkSize * chunkSize * chunkSize * 15);

    /// <summary>Vertices a chunk starts with: a surface crossing it has about 2 per cell of a face.</summary>
    public static int FirstCapacity(int chunkSize) => Math.Min(WorstCaseVertices(chunkSize), 3 * chunkSize * chunkSize);

    /// <summary>Triangle corners a chunk starts with: about 4 triangles per cell of a face.</summary>
    public static int FirstIndexCapacity(int chunkSize) => Math.Min(WorstCaseIndices(chunkSize), 12 * chunkSize * chunkSize);

    /// <summary>Vertex room of this chunk's buffers now.</summary>
    public int VertexCapacity => meshData?.vertices.Length ?? 0;

    /// <summary>Grows the buffers to hold at least this many vertices (a loaded chunk's room).</summary>
    public void EnsureCapacity(int vertices)
    {
        var data = meshData!;
        meshingHandle.Complete();
        if (vertices > data.vertices.Length) Grow(data, vertices, data.triangles.Length);
    }

    static MeshData CreateMeshData(int n, int vertices, int indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n, "chunkSize");
        return MeshData.Allocate(n, vertices, indices);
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
            meshingHandle = new ChunkMeshJob { mesh = FullJob(data), data = data, cells = cells }.Schedule(1, 1, inputDeps);
            data.colorsRemembered = true;
            return meshingHandle;
        }
        inputDeps.Complete();
        FullJob(data).Run(cells);
        if (data.Outgrown)
        {
            Grow(data);
            data.ResetCounts();
            FullJob(data).Run(cells);
        }
        // Without a job the chunk stores the colours when it takes the mesh.
        data.colorsRemembered = false;
        return meshingHandle;
    }

    /// <summary>A finished job's mesh that did not fit is meshed again here, into buffers grown to fit it.</summary>
    protected override void OnMeshFinished(MeshData data)
    {
        if (!data.Outgrown) return;
        Grow(data);
        data.ResetCounts();
        FullJob(data).Run(chunkSize * chunkSize * chunkSize);
        // The job did not remember the colours of the mesh that did not fit: the chunk remembers this one's.
        data.colorsRemembered = false;
    }

    MarchingCubesJob FullJob(MeshData data) => new()
    {
        densities = Field, isolevel = IsoLevel, chunkSize = chunkSize, offset = offset,
        modPosition = _modPosition, modRadius = _modRadius, colorMemory = data.colorMemory!, counter = data.counter,
        vertexCounter = data.vertexCounter, vertices = data.vertices, normals = data.normals!, colors = data.colors!,
        edges = data.edges!, indices = data.triangles,
    };

    NativeArray<float> Field => isosurface.densityField
        ?? throw new InvalidOperationException("the isosurface has no density field to mesh");

    // Powers of two, so a chunk that keeps growing reallocates a few times only; the colour memory holds every edge
    // of the chunk from the start.
    void Grow(MeshData data) => Grow(data, data.VertexCount, data.IndexCount);

    void Grow(MeshData data, int vertices, int indices)
    {
        int vertexRoom = RoomFor(vertices, data.vertices.Length, WorstCaseVertices(chunkSize));
        int indexRoom = RoomFor(indices, data.triangles.Length, WorstCaseIndices(chunkSize));
        if (indexRoom != data.triangles.Length) Replace(ref data.triangles, indexRoom);
        if (vertexRoom == data.vertices.Length) return;
        Replace(ref data.vertices, vertexRoom);
        Replace(ref data.normals!, vertexRoom);
        Replace(ref data.colors!, vertexRoom);
        Replace(ref data.packedColors!, vertexRoom);
        Replace(ref data.edges!, vertexRoom);
    }

    static int RoomFor(int needed, int now, int worst) =>
        needed <= now ? now : (int)Math.Min(worst, BitOperations.RoundUpToPowerOf2((uint)needed));

    static void Replace<T>(ref NativeArray<T> array, int capacity) where T : unmanaged
    {
        array.Dispose();
        array = new NativeArray<T>(capacity);
    }
}
