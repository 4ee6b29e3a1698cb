using System.Diagnostics;
using System.Runtime.Intrinsics;
using Engine;
using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;

namespace Kestrune.Bench;

/// <summary>
/// Marching-cubes throughput on the rippled-sphere field at 257³ samples (4,096 chunks of 16³ cells), and at 129³
/// and 513³ (rows ending _129 and _513): the synchronous geometry-only variant and the full job (normals, heat
/// colours, colour memory) on one thread, then the full job on every core. Each thread reuses one MeshData across
/// chunks and passes, as a chunk does; allocating and first touching those buffers is a row of its own. Beside them:
/// the read-once floor (every chunk's samples summed once, on one core and on all), whose share each row reports,
/// and the peers' figures from their script run on the same field in the same run (flying edges without normals for
/// the geometry row, with normals for the full rows).
/// </summary>
public sealed class VoxelBench : IBenchSuite
{
    const int Cells = 16, Samples = Cells + 1;
    const int ChunkCells = Cells * Cells * Cells;

    public string Prefix => "mc.";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        var rows = new List<BenchRow>();
        foreach (int size in new[] { 257, 129, 513 }) rows.AddRange(RunSize(size));
        return rows;
    }

    static IEnumerable<BenchRow> RunSize(int size)
    {
        string suffix = size == 257 ? "" : $"_{size}";
        // The peers first, before this size's chunks take their memory. At 513³ their one-thread run (classic
        // marching cubes and scikit-image besides flying edges) takes minutes, so only the all-core one runs there.
        var one = size <= 257 ? Peers(size, 1, 5) : [];
        var all = Peers(size, 0, size <= 257 ? 5 : 3);
        var field = new BenchField(size);
        var data = new MeshData[JobScheduler.WorkerCount + 1];
        try
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < data.Length; i++) data[i] = NewMeshData();
            double allocationMs = sw.Elapsed.TotalMilliseconds;

            var floorOne = Measure($"floor{suffix}", field, () => ReadOnce(field));
            var floorAll = Measure($"floor_all{suffix}", field, () => ReadOnceAllCores(field));
            var geometry = Measure($"geometry{suffix}", field, () => RunGeometry(field, data[0]));
            var full = Measure($"full{suffix}", field, () => RunFullOneCore(field, data[0]));
            var allCores = Measure($"allcores{suffix}", field, () => RunFullAllCores(field, data));
            long vertices = CountVertices(field, data[0]);

            var rows = new List<BenchRow>
            {
                new($"mc.first_allocation_ms{suffix}", allocationMs,
                    $"ms to allocate and first touch the mesh buffers of {data.Length} threads (outside every timed pass)"),
                FloorRow($"mc.read_floor_1core_mcells{suffix}", floorOne, field),
                FloorRow($"mc.read_floor_allcores_mcells{suffix}", floorAll, field),
                Row($"mc.geometry_1core_mcells{suffix}", geometry, vertices, floorOne, Pick(one, "vtk_flying_edges", suffix, "1core"), null),
                Row($"mc.full_1core_mcells{suffix}", full, vertices, floorOne, Pick(one, "vtk_flying_edges_normals", suffix, "1core"),
                    Pick(one, "vtk_flying_edges", suffix, "1core")),
                Row($"mc.full_allcores_mcells{suffix}", allCores, vertices, floorAll, Pick(all, "vtk_flying_edges_normals", suffix, "allcores"),
                    Pick(all, "vtk_flying_edges", suffix, "allcores")),
            };
            foreach (var (peers, threads) in new[] { (one, "1core"), (all, "allcores") })
                foreach (var p in peers.Values)
                    rows.Add(new BenchRow($"mc.peer_{p.name}_{threads}_mcells{suffix}", p.mcells,
                        $"Mcells/s, median pass of the peers' script on {p.threads} thread(s) ({p.triangles:N0} triangles; best {p.mcellsBest:0.0})"));
            return rows;
        }
        finally
        {
            foreach (var d in data) d?.Dispose();
            field.Dispose();
        }
    }

    static Dictionary<string, PeerRun.Peer> Peers(int size, int threads, int reps)
    {
        var peers = PeerRun.Run(size, threads, reps, out var problem);
        if (problem is not null) Console.Error.WriteLine($"bench: no peer rows at {size}³ on {(threads == 1 ? "one thread" : "all cores")}: {problem}");
        return peers;
    }

    static (string name, double value)? Pick(Dictionary<string, PeerRun.Peer> peers, string peer, string suffix, string threads) =>
        peers.TryGetValue(peer, out var p) ? ($"mc.peer_{peer}_{threads}_mcells{suffix}", p.mcells) : null;

    static BenchRow FloorRow(string name, Measured m, BenchField field) =>
        new(name, m.mcells, $"Mcells/s reading every chunk's samples once ({field.Bytes / (m.seconds * 1e9):0.0} GB/s, {m.seconds * 1e3:0.00} ms; {m.timing.Note})");

    static BenchRow Row(string name, Measured m, long vertices, Measured floor, (string name, double value)? reference, (string name, double value)? other)
    {
        string versus = other is { } o ? $"; {m.mcells / o.value:0.00}× {o.name}" : "";
        return new(name, m.mcells,
            $"Mcells/s ({m.triangles:N0} triangles, {vertices:N0} vertices; {m.seconds * 1e3:0.00} ms, {m.mcells / floor.mcells:P0} of the read-once floor{versus}; {m.timing.Note})",
            reference?.name, reference?.value);
    }

    readonly record struct Measured(double mcells, double seconds, long triangles, BenchTiming.Settled timing);

    /// <summary>Million cells per second, the settled median of repeated passes, with the triangle count.</summary>
    static Measured Measure(string what, BenchField field, Func<long> run)
    {
        long triangles = -1;
        var timing = BenchTiming.Settle(() =>
        {
            var sw = Stopwatch.StartNew();
            long t = run();
            double seconds = sw.Elapsed.TotalSeconds;
            if (triangles >= 0 && t != triangles) throw new InvalidOperationException($"{what}: result changed from {triangles} to {t}");
            triangles = t;
            return field.Cells / seconds / 1e6;
        });
        return new Measured(timing.Median, field.Cells / (timing.Median * 1e6), triangles, timing);
    }

    /// <summary>
    /// The rippled sphere (the field of the mesher's output hashes) at this size, cut into chunks of 16³ cells (17³
    /// samples, neighbours sharing their faces).
    /// </summary>
    sealed class BenchField : IDisposable
    {
        public readonly int Size, ChunksPerAxis;
        public readonly NativeArray<float>[] Chunks;
        public long Cells => (long)Chunks.Length * ChunkCells;
        public long Bytes => (long)Chunks.Length * Samples * Samples * Samples * sizeof(float);

        public BenchField(int size)
        {
            Size = size;
            ChunksPerAxis = (size - 1) / VoxelBench.Cells;
            Chunks = new NativeArray<float>[ChunksPerAxis * ChunksPerAxis * ChunksPerAxis];
            new FillJob { field = this }.Schedule(Chunks.Length, 1).Complete();
        }

        public Vector3 Offset(int chunk)
        {
            var (a, b, c) = Coordinates(chunk);
            float centre = (Size - 1) / 2f;
            return new Vector3(a * VoxelBench.Cells - centre, b * VoxelBench.Cells - centre, c * VoxelBench.Cells - centre);
        }

        public (int, int, int) Coordinates(int chunk) =>
            (chunk / (ChunksPerAxis * ChunksPerAxis), chunk / ChunksPerAxis % ChunksPerAxis, chunk % ChunksPerAxis);

        public void Dispose()
        {
            foreach (var f in Chunks) f?.Dispose();
        }

        struct FillJob : IJobParallelFor
        {
            public BenchField field;

            public void Execute(int chunk)
            {
                var (ca, cb, cc) = field.Coordinates(chunk);
                var samples = new NativeArray<float>(Samples * Samples * Samples);
                var span = samples.AsSpan();
                for (int x = 0; x < Samples; x++)
                    for (int y = 0; y < Samples; y++)
                        for (int z = 0; z < Samples; z++)
                            span[(x * Samples + y) * Samples + z] = Voxel.Tests.RippledSphere.Density(ca * VoxelBench.Cells + x, cb * VoxelBench.Cells + y, cc * VoxelBench.Cells + z, field.Size);
                field.Chunks[chunk] = samples;
            }
        }
    }

    static MeshData NewMeshData()
    {
        var data = MeshData.Allocate(Cells, MarchingCubes.WorstCaseVertices(Cells), MarchingCubes.WorstCaseIndices(Cells));
        // First touch: every page of the buffers written once before any timed pass.
        data.vertices.Clear();
        data.normals!.Clear();
        data.colors!.Clear();
        data.edges!.Clear();
        data.triangles.Clear();
        return data;
    }

    // Every sample once: the memory traffic no mesher of these chunks can go below.
    static unsafe long ReadOnce(BenchField field)
    {
        var sum = Vector256<float>.Zero;
        foreach (var chunk in field.Chunks) sum += SumChunk(chunk);
        return Vector256.Sum(sum) > float.MaxValue ? 1 : 0;
    }

    static unsafe Vector256<float> SumChunk(NativeArray<float> chunk)
    {
        float* p = chunk.GetUnsafePtr();
        int n = chunk.Length, i = 0;
        Vector256<float> a = default, b = default;
        for (; i + 16 <= n; i += 16)
        {
            a += Vector256.Load(p + i);
            b += Vector256.Load(p + i + 8);
        }
        float rest = 0;
        for (; i < n; i++) rest += p[i];
        return a + b + Vector256.CreateScalar(rest);
    }

    static long ReadOnceAllCores(BenchField field)
    {
        var sums = new float[(JobScheduler.WorkerCount + 1) * 16];
        new ReadJob { field = field, sums = sums }.Schedule(field.Chunks.Length, 16).Complete();
        return sums.Sum() > float.MaxValue ? 1 : 0;
    }

    struct ReadJob : IJobParallelFor
    {
        public BenchField field;
        /// <summary>Per thread, 16 floats apart so that no two threads share a cache line.</summary>
        public float[] sums;

        public void Execute(int chunk) => sums[16 * JobScheduler.ThreadSlot] += Vector256.Sum(SumChunk(field.Chunks[chunk]));
    }

    static MarchingCubesJobSimple GeometryJob(NativeArray<float> chunk, MeshData data) => new()
    {
        densities = chunk, chunkSize = Cells, counter = data.counter, vertexCounter = data.vertexCounter,
        vertices = data.vertices, normals = data.normals!, indices = data.triangles,
    };

    static long RunGeometry(BenchField field, MeshData data)
    {
        long triangles = 0;
        foreach (var chunk in field.Chunks)
        {
            data.ResetCounts();
            GeometryJob(chunk, data).Run(ChunkCells);
            triangles += data.counter.Count;
        }
        return triangles;
    }

    static long CountVertices(BenchField field, MeshData data)
    {
        long vertices = 0;
        foreach (var chunk in field.Chunks)
        {
            data.ResetCounts();
            GeometryJob(chunk, data).Run(ChunkCells);
            vertices += data.VertexCount;
        }
        return vertices;
    }

    static MarchingCubesJob FullJob(BenchField field, MeshData data, int chunk) => new()
    {
        // A crater in every chunk, so every vertex takes the heat and colour-memory path.
        densities = field.Chunks[chunk], chunkSize = Cells, offset = field.Offset(chunk), modPosition = new Vector3(Cells / 2f), modRadius = 4,
        colorMemory = data.colorMemory!, counter = data.counter, vertexCounter = data.vertexCounter,
        vertices = data.vertices, normals = data.normals!, colors = data.colors!, edges = data.edges!, indices = data.triangles,
    };

    static long RunFullOneCore(BenchField field, MeshData data)
    {
        long triangles = 0;
        for (int c = 0; c < field.Chunks.Length; c++)
        {
            data.ResetCounts();
            FullJob(field, data, c).Run(ChunkCells);
            triangles += data.counter.Count;
        }
        return triangles;
    }

    // One job over every chunk, a chunk per batch, as many chunks re-mesh at once in the game: each thread meshes
    // the chunks it claims into its own MeshData (reused chunk after chunk and pass after pass, as one chunk reuses
    // its buffers), and the main thread helps while it waits.
    static long RunFullAllCores(BenchField field, MeshData[] data)
    {
        var triangles = new long[data.Length * 16];
        new AllChunksJob { field = field, data = data, triangles = triangles }.Schedule(field.Chunks.Length, 1).Complete();
        return triangles.Sum();
    }

    struct AllChunksJob : IJobParallelFor
    {
        public BenchField field;
        public MeshData[] data;
        /// <summary>Per thread, 16 longs apart so that no two threads share a cache line.</summary>
        public long[] triangles;

        public void Execute(int chunk)
        {
            int slot = JobScheduler.ThreadSlot;
            var mine = data[slot];
            mine.ResetCounts();
            FullJob(field, mine, chunk).ExecuteBatch(0, ChunkCells);
            triangles[16 * slot] += mine.counter.Count;
        }
    }
}
