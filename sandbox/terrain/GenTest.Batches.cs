using Engine;
using Engine.Compute;
using Engine.Jobs;

// Meshing many chunks at once: one dispatch of the mesh program's kernel "MarchChunks" marches up to BatchChunks
// chunks, each appending to a counter and a region of the batch buffer of its own; it starts as soon as the density
// kernels before it are done, without the main thread dispatching in between. The corners are read back chunk by
// chunk, welded on the workers, and the meshes made on the main thread in the chunks' order. Every wait runs work of
// what it waits for on the waiting thread. A mesh program without that kernel meshes one chunk after another.
public sealed partial class GenTest
{
    /// <summary>Name of the mesh program's kernel that marches many chunks in one dispatch.</summary>
    public const string MarchChunksKernel = "MarchChunks";

    // At most this many chunks share one dispatch and its buffer (64 chunks of 16³ cells: 6 to 13 MB of regions).
    const int BatchChunks = 64;

    ComputeBuffer? _batchTriangles, _batchCoords, _batchCounters;
    // Triangles each chunk's region holds; doubled (up to a full chunk) when a chunk did not fit.
    int _regionTriangles;
    readonly int[] _coords = new int[BatchChunks * 3];
    readonly int[] _counts = new int[BatchChunks];
    readonly Chunk[] _batch = new Chunk[BatchChunks];
    readonly List<Chunk> _reached = new();

    bool MeshesInBatches => meshCompute!.HasKernel(MarchChunksKernel);

    /// <summary>
    /// Meshes <paramref name="list"/> again from the density that the kernels behind <paramref name="density"/>
    /// leave; returns the corners read back.
    /// </summary>
    int GenerateChunks(IReadOnlyList<Chunk> list, JobHandle density)
    {
        int corners = 0;
        if (!MeshesInBatches)
        {
            density.Complete();
            foreach (var chunk in list) corners += GenerateChunk(chunk);
            return corners;
        }
        for (int first = 0; first < list.Count; first += BatchChunks)
        {
            corners += GenerateBatch(list, first, Math.Min(BatchChunks, list.Count - first), density);
            density = default;
        }
        // With no chunk to mesh the density kernels are still waited for: they write what the scene owns.
        density.Complete();
        return corners;
    }

    int GenerateBatch(IReadOnlyList<Chunk> list, int first, int count, JobHandle density)
    {
        int cells = numPointsPerAxis - 1, full = cells * cells * cells * 5;
        if (_regionTriangles == 0) _regionTriangles = Math.Min(full, cells * cells * 6);
        CreateBatchBuffers();
        for (int k = 0; k < count; k++)
        {
            var chunk = _batch[k] = list[first + k];
            _coords[k * 3] = chunk.id.x * cells;
            _coords[k * 3 + 1] = chunk.id.y * cells;
            _coords[k * 3 + 2] = chunk.id.z * cells;
            _counts[k] = 0;
        }
        _batchCoords!.SetData(_coords.AsSpan(0, count * 3));
        _batchCounters!.SetData(_counts.AsSpan(0, count));

        int kernel = meshCompute!.FindKernel(MarchChunksKernel);
        SetMeshParameters();
        meshCompute.SetInt("chunkCount", count);
        meshCompute.SetInt("chunkCapacity", _regionTriangles);
        meshCompute.SetBuffer(kernel, "triangles", _batchTriangles!);
        meshCompute.SetBuffer(kernel, "chunkCoords", _batchCoords);
        meshCompute.SetBuffer(kernel, "chunkCounters", _batchCounters);
        var groups = ComputeHelper.GroupCounts(ComputeHelper.GetThreadGroupSizes(meshCompute, kernel), cells, cells, cells * count);
        var marched = meshCompute.Schedule(kernel, groups.x, groups.y, groups.z, density);
        density.Complete();
        marched.Complete();

        timer_fetchVertexData.Start();
        _batchCounters.GetData(_counts.AsSpan(0, count));
        int corners = 0, most = 0;
        for (int k = 0; k < count; k++)
        {
            int triangles = _counts[k];
            most = Math.Max(most, triangles);
            // A chunk that did not fit its region is meshed again on its own below, with room for a full chunk.
            if (triangles > _regionTriangles) continue;
            var chunk = _batch[k];
            if (chunk.readBack.Length < triangles * 3) chunk.readBack = new VertexData[Math.Max(triangles * 3, chunk.readBack.Length * 2)];
            _batchTriangles!.GetData(chunk.readBack.AsSpan(0, triangles * 3), k * _regionTriangles * 3);
            corners += triangles * 3;
        }
        timer_fetchVertexData.Stop();

        timer_processVertexData.Start();
        new WeldJob { chunks = _batch, counts = _counts, regionTriangles = _regionTriangles, flat = useFlatShading }.Schedule(count, 1).Complete();
        for (int k = 0; k < count; k++)
        {
            var chunk = _batch[k];
            if (_counts[k] > _regionTriangles) continue;
            chunk.LogCreateMesh(chunk.readBack.Length, _counts[k] * 3);
            chunk.ApplyMesh(useFlatShading);
        }
        timer_processVertexData.Stop();

        for (int k = 0; k < count; k++)
            if (_counts[k] > _regionTriangles) corners += GenerateChunk(_batch[k]);
        if (most > _regionTriangles)
        {
            _regionTriangles = Math.Min(full, Math.Max(_regionTriangles * 2, most));
            ComputeHelper.Release(_batchTriangles);
            _batchTriangles = null;
        }
        Array.Clear(_batch, 0, count);
        return corners;
    }

    void CreateBatchBuffers()
    {
        int regions = Math.Min(BatchChunks, chunks.Length);
        if (_batchTriangles is null || !_batchTriangles.IsValid())
            _batchTriangles = new ComputeBuffer(regions * _regionTriangles * 3, ComputeHelper.GetStride<VertexData>());
        if (_batchCoords is null || !_batchCoords.IsValid()) _batchCoords = new ComputeBuffer(BatchChunks * 3, sizeof(int));
        if (_batchCounters is null || !_batchCounters.IsValid()) _batchCounters = new ComputeBuffer(BatchChunks, sizeof(int));
    }

    void ReleaseBatchBuffers()
    {
        ComputeHelper.Release(_batchTriangles, _batchCoords, _batchCounters);
        _batchTriangles = _batchCoords = _batchCounters = null;
    }

    // Each chunk of a batch welds its own corners into its own lists.
    struct WeldJob : IJobParallelFor
    {
        public Chunk[] chunks;
        public int[] counts;
        public int regionTriangles;
        public bool flat;

        public readonly void Execute(int k)
        {
            if (counts[k] <= regionTriangles) chunks[k].Weld(chunks[k].readBack, counts[k] * 3, flat);
        }
    }
}
