using System.Diagnostics;
using Engine;
using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;
using static Voxel.Tests.RippledSphere;

namespace Kestrune.Bench;

/// <summary>
/// Marching-cubes throughput on a 257³ rippled-sphere field cut into 4,096 chunks of 16³ cells: the synchronous
/// geometry-only variant and the full job (normals, heat colours) on one thread, then the full job on every core.
/// Each worker reuses one MeshData, as a chunk does.
/// </summary>
public sealed class VoxelBench : IBenchSuite
{
    public string Prefix => "mc.";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        var fields = BuildChunks();
        try
        {
            var geometry = Measure("geometry", () => RunGeometry(fields));
            var full = Measure("full", () => RunFullOneCore(fields));
            var all = Measure("allcores", () => RunFullAllCores(fields));
            return
            [
                Row("mc.geometry_1core_mcells", geometry, null),
                Row("mc.full_1core_mcells", full, ("mc.geometry_1core_mcells", geometry.mcells)),
                Row("mc.full_allcores_mcells", all, ("mc.full_1core_mcells", full.mcells)),
            ];
        }
        finally
        {
            foreach (var f in fields) f.Dispose();
        }
    }

    static BenchRow Row(string name, Measured m, (string name, double value)? reference) =>
        new(name, m.mcells, $"Mcells/s ({m.triangles:N0} triangles; {m.timing.Note})", reference?.name, reference?.value);

    readonly record struct Measured(double mcells, long triangles, BenchTiming.Settled timing);

    /// <summary>Million cells per second, the settled median of repeated passes, with the triangle count.</summary>
    static Measured Measure(string what, Func<long> run)
    {
        long triangles = -1;
        var timing = BenchTiming.Settle(() =>
        {
            var sw = Stopwatch.StartNew();
            long t = run();
            double seconds = sw.Elapsed.TotalSeconds;
            if (triangles >= 0 && t != triangles) throw new InvalidOperationException($"{what}: triangle count changed from {triangles} to {t}");
            triangles = t;
            return (double)ChunkCount * Cells * Cells * Cells / seconds / 1e6;
        });
        return new Measured(timing.Median, triangles, timing);
    }

    static MeshData NewMeshData() => MeshData.Allocate(Cells * Cells * Cells * 15);

    static long RunGeometry(NativeArray<float>[] fields)
    {
        using var data = NewMeshData();
        long triangles = 0;
        foreach (var field in fields)
        {
            data.counter.Count = 0;
            new MarchingCubesJobSimple
            {
                densities = field, chunkSize = Cells, counter = data.counter, vertices = data.vertices,
                normals = data.normals!, indices = data.triangles,
            }.Run(Cells * Cells * Cells);
            triangles += data.counter.Count;
        }
        return triangles;
    }

    static MarchingCubesJob FullJob(NativeArray<float> field, MeshData data, int chunk)
    {
        int ca = chunk / (ChunksPerAxis * ChunksPerAxis), cb = chunk / ChunksPerAxis % ChunksPerAxis, cc = chunk % ChunksPerAxis;
        var offset = new Vector3(ca * Cells - 128, cb * Cells - 128, cc * Cells - 128);
        // A crater in every chunk, so every vertex takes the heat and colour-memory path.
        return new MarchingCubesJob
        {
            densities = field, chunkSize = Cells, offset = offset, modPosition = new Vector3(Cells / 2f), modRadius = 4,
            colorsHash = data.colorsHash!, counter = data.counter, vertices = data.vertices, normals = data.normals!,
            colors = data.colors!, indices = data.triangles,
        };
    }

    static long RunFullOneCore(NativeArray<float>[] fields)
    {
        using var data = NewMeshData();
        long triangles = 0;
        for (int c = 0; c < fields.Length; c++)
        {
            data.counter.Count = 0;
            FullJob(fields[c], data, c).Run(Cells * Cells * Cells);
            triangles += data.counter.Count;
        }
        return triangles;
    }

    // One job over every chunk, a chunk per batch, as many chunks re-mesh at once in the game: each thread meshes
    // the chunks it claims into its own MeshData (reused chunk after chunk, as one chunk reuses its buffers), and
    // the main thread helps while it waits.
    static long RunFullAllCores(NativeArray<float>[] fields)
    {
        var data = Enumerable.Range(0, JobScheduler.WorkerCount + 1).Select(_ => NewMeshData()).ToArray();
        var triangles = new long[data.Length * 16];
        try
        {
            new AllChunksJob { fields = fields, data = data, triangles = triangles }.Schedule(fields.Length, 1).Complete();
        }
        finally
        {
            foreach (var d in data) d.Dispose();
        }
        return triangles.Sum();
    }

    struct AllChunksJob : IJobParallelFor
    {
        public NativeArray<float>[] fields;
        public MeshData[] data;
        /// <summary>Per thread, 16 longs apart so that no two threads share a cache line.</summary>
        public long[] triangles;

        public void Execute(int chunk)
        {
            int slot = JobScheduler.ThreadSlot;
            var mine = data[slot];
            mine.counter.Count = 0;
            FullJob(fields[chunk], mine, chunk).ExecuteBatch(0, Cells * Cells * Cells);
            triangles[16 * slot] += mine.counter.Count;
        }
    }
}
