using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;
using static Voxel.Tests.RippledSphere;

namespace Voxel.Tests;

/// <summary>
/// The mesher's output on the bench's 257³ rippled sphere (4,096 chunks of 16³ cells), hashed array by array.
/// The hashes were taken from the straightforward per-cell mesher; a faster one must write the very same bytes
/// (positions, normals, heat colours, indices, in the same order), on one thread and on the workers alike.
/// </summary>
public sealed class MesherOutputHashTests : IClassFixture<MesherOutputHashTests.BenchField>
{
    const int BenchTriangles = 670_464;

    readonly BenchField _field;

    public MesherOutputHashTests(BenchField field) => _field = field;

    public sealed class BenchField : IDisposable
    {
        public readonly NativeArray<float>[] Chunks = BuildChunks();

        public void Dispose()
        {
            foreach (var f in Chunks) f.Dispose();
        }
    }

    static MeshData NewMeshData() => MeshData.Allocate(Cells * Cells * Cells * 15);

    MarchingCubesJob FullJob(int chunk, MeshData data, Vector3 crater, float radius)
    {
        var (ca, cb, cc) = ChunkCoordinates(chunk);
        return new MarchingCubesJob
        {
            densities = _field.Chunks[chunk], chunkSize = Cells, offset = new Vector3(ca * Cells - 128, cb * Cells - 128, cc * Cells - 128),
            modPosition = crater, modRadius = radius, colorsHash = data.colorsHash!, counter = data.counter,
            vertices = data.vertices, normals = data.normals!, colors = data.colors!, indices = data.triangles,
        };
    }

    sealed class Hashes : IDisposable
    {
        readonly IncrementalHash[] _arrays = [.. Enumerable.Range(0, 4).Select(_ => IncrementalHash.CreateHash(HashAlgorithmName.SHA256))];
        public long Triangles;

        public void Add(MeshData data, bool shaded)
        {
            int length = data.counter.Count * 3;
            Triangles += data.counter.Count;
            _arrays[0].AppendData(MemoryMarshal.AsBytes(data.vertices.AsSpan(0, length)));
            _arrays[1].AppendData(MemoryMarshal.AsBytes(data.triangles.AsSpan(0, length)));
            if (!shaded) return;
            _arrays[2].AppendData(MemoryMarshal.AsBytes(data.normals!.AsSpan(0, length)));
            _arrays[3].AppendData(MemoryMarshal.AsBytes(data.colors!.AsSpan(0, length)));
        }

        public string[] Finish() => [.. _arrays.Select(h => Convert.ToHexString(h.GetHashAndReset())[..16])];

        public void Dispose()
        {
            foreach (var h in _arrays) h.Dispose();
        }
    }

    const string Vertices = "B83426C660AF5B26", Indices = "ADE51D312C354B7D", Normals = "A9D147F3097507B4", Colors = "8AE4C7CB00753575";

    [Fact]
    public void GeometryOnly_OnOneThread_WritesTheRecordedBytes()
    {
        using var data = NewMeshData();
        using var hashes = new Hashes();
        foreach (var field in _field.Chunks)
        {
            data.counter.Count = 0;
            new MarchingCubesJobSimple
            {
                densities = field, chunkSize = Cells, counter = data.counter, vertices = data.vertices,
                normals = data.normals!, indices = data.triangles,
            }.Run(Cells * Cells * Cells);
            hashes.Add(data, shaded: false);
        }
        var h = hashes.Finish();
        Assert.Equal(BenchTriangles, hashes.Triangles);
        Assert.Equal([Vertices, Indices], h[..2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullJob_WithACraterInEveryChunk_WritesTheRecordedBytes(bool onWorkers)
    {
        using var data = NewMeshData();
        using var hashes = new Hashes();
        for (int c = 0; c < ChunkCount; c++)
        {
            data.counter.Count = 0;
            var job = FullJob(c, data, new Vector3(Cells / 2f), 4);
            if (onWorkers) job.Schedule(Cells * Cells * Cells, Cells * Cells * Cells).Complete();
            else job.Run(Cells * Cells * Cells);
            hashes.Add(data, shaded: true);
        }
        var h = hashes.Finish();
        Assert.Equal(BenchTriangles, hashes.Triangles);
        Assert.Equal([Vertices, Indices, Normals, Colors], h);
    }

    [Fact]
    public void FullJob_OverRememberedColours_WritesTheRecordedColours()
    {
        using var data = NewMeshData();
        using var hashes = new Hashes();
        // Every 17th chunk: mesh a first crater, remember its colours as the chunk would, then cut a second one.
        for (int c = 0; c < ChunkCount; c += 17)
        {
            data.colorsHash!.Clear();
            data.counter.Count = 0;
            FullJob(c, data, new Vector3(4, 5, 6), 6).Run(Cells * Cells * Cells);
            int length = data.counter.Count * 3;
            for (int i = 0; i < length; i++) data.colorsHash[data.vertices[i]] = data.colors![i];
            data.counter.Count = 0;
            FullJob(c, data, new Vector3(10, 9, 8), 5).Run(Cells * Cells * Cells);
            hashes.Add(data, shaded: true);
        }
        var h = hashes.Finish();
        Assert.Equal(RememberedColors, h[3]);
    }

    const string RememberedColors = "4C16E97610BA7AF1";
}
