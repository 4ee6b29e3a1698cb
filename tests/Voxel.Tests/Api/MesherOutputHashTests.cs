/*
 * Guards the mesher against any change in its output by running it over a large fixed field and
 * comparing hashes and counts with recorded ones. The field is built once and shared by the tests,
 * which must only read it. Each test reuses one MeshData for its chunks: reset the counts, run a
 * job, then add the used part of the arrays to running hashes, so chunk order matters too. The
 * last test hashes nothing and compares the surface with an independent triangle soup, corner by
 * corner and by area.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.MarchingCubes;
using static Voxel.Tests.RippledSphere;

namespace Voxel.Tests;

/// <summary>
/// The mesher's output on the bench's 257³ rippled sphere (4,096 chunks of 16³ cells), hashed array by array.
/// The hashes were taken from the edge-owned indexed mesher, after checking here that its surface is the one the
/// per-cell triangle soup made; a faster mesher must write the very same bytes (positions, normals, heat colours,
/// indices, in the same order), on one thread and on the workers alike.
/// </summary>
public sealed class MesherOutputHashTests : IClassFixture<MesherOutputHashTests.BenchField>
{
    const int BenchTriangles = 670_464;
    // One vertex per crossed lattice edge of each chunk (a chunk's faces hold their own copies).
    const int BenchVertices = 375_744;

    readonly BenchField _field;

    public MesherOutputHashTests(BenchField field) => _field = field;

    public sealed class BenchField : IDisposable
    {
        /// <summary>
        /// Native memory, so it has to be freed by hand; xUnit disposes the fixture after the last
        /// test of the class.
        /// </summary>
        public readonly NativeArray<float>[] Chunks = BuildChunks();

        public void Dispose()
        {
            foreach (var f in Chunks) f.Dispose();
        }
    }

    /// <summary>
    /// Sized for the worst case, so the same buffers fit every chunk whatever its surface.
    /// </summary>
    static MeshData NewMeshData() => MeshData.Allocate(Cells, MarchingCubes.WorstCaseVertices(Cells), MarchingCubes.WorstCaseIndices(Cells));

    MarchingCubesJob FullJob(int chunk, MeshData data, Vector3 crater, float radius)
    {
        // The grid is 16 chunks of 16 cells along each axis, 256 in all, so subtracting 128
        // centres it on the origin: offsets run from -128 to 112. The crater is passed on without
        // this offset, in the chunk's own coordinates.
        var (ca, cb, cc) = ChunkCoordinates(chunk);
        return new MarchingCubesJob
        {
            densities = _field.Chunks[chunk], chunkSize = Cells, offset = new Vector3(ca * Cells - 128, cb * Cells - 128, cc * Cells - 128),
            modPosition = crater, modRadius = radius, colorMemory = data.colorMemory!, counter = data.counter,
            vertexCounter = data.vertexCounter, vertices = data.vertices, normals = data.normals!, colors = data.colors!, edges = data.edges!, indices = data.triangles,
        };
    }

    sealed class Hashes : IDisposable
    {
        /// <summary>
        /// In order: positions, indices, normals, colours. Finish returns them in the same order,
        /// and the tests pick them by index.
        /// </summary>
        readonly IncrementalHash[] _arrays = [.. Enumerable.Range(0, 4).Select(_ => IncrementalHash.CreateHash(HashAlgorithmName.SHA256))];
        /// <summary>
        /// Inside this class Vertices is a count; in the outer class the same name is the recorded
        /// position hash.
        /// </summary>
        public long Triangles, Vertices;

        public void Add(MeshData data, bool shaded)
        {
            int vertices = data.VertexCount;
            Triangles += data.counter.Count;
            Vertices += vertices;
            // Only the used part is hashed, as the rest may hold leftovers from an earlier chunk.
            // Raw bytes are stricter than equal numbers: 0 and -0 hash differently.
            _arrays[0].AppendData(MemoryMarshal.AsBytes(data.vertices.AsSpan(0, vertices)));
            _arrays[1].AppendData(MemoryMarshal.AsBytes(data.triangles.AsSpan(0, data.IndexCount)));
            if (!shaded) return;
            _arrays[2].AppendData(MemoryMarshal.AsBytes(data.normals!.AsSpan(0, vertices)));
            _arrays[3].AppendData(MemoryMarshal.AsBytes(data.colors!.AsSpan(0, vertices)));
        }

        /// <summary>
        /// Keeps 16 hex digits, the first 8 bytes of each SHA-256. Reading also resets the hashes,
        /// so call it once, after the last Add.
        /// </summary>
        public string[] Finish() => [.. _arrays.Select(h => Convert.ToHexString(h.GetHashAndReset())[..16])];

        public void Dispose()
        {
            foreach (var h in _arrays) h.Dispose();
        }
    }

    /// <summary>
    /// The simple and the full job are held to the same Vertices and Indices, so a crater may
    /// change colours but not geometry.
    /// </summary>
    const string Vertices = "FC4262F7FEDB1FB6", Indices = "87444393E2B5BF95", Normals = "B142C5A1554DB7FF", Colors = "402DAD797C22E288";

    [Fact]
    public void GeometryOnly_OnOneThread_WritesTheRecordedBytes()
    {
        using var data = NewMeshData();
        using var hashes = new Hashes();
        foreach (var field in _field.Chunks)
        {
            data.ResetCounts();
            new MarchingCubesJobSimple
            {
                densities = field, chunkSize = Cells, counter = data.counter, vertexCounter = data.vertexCounter,
                vertices = data.vertices, normals = data.normals!, indices = data.triangles,
            }.Run(Cells * Cells * Cells);
            hashes.Add(data, shaded: false);
        }
        var h = hashes.Finish();
        Assert.Equal(BenchTriangles, hashes.Triangles);
        Assert.Equal(BenchVertices, hashes.Vertices);
        // Normals and colours were not added, so only the first two hashes mean anything here.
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
            data.ResetCounts();
            var job = FullJob(c, data, new Vector3(Cells / 2f), 4);
            // The batch is as large as the whole job, so a chunk is not divided between workers,
            // which could change the order of its vertices. Complete waits for the output before
            // it is hashed.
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
            // The memory lives in the shared MeshData, so without this the previous chunk's
            // colours would leak into this one.
            ColorMemory.Forget(data.colorMemory!);
            data.ResetCounts();
            FullJob(c, data, new Vector3(4, 5, 6), 6).Run(Cells * Cells * Cells);
            // Has to come before the counts are reset, since VertexCount says how many edges and
            // colours the first crater wrote.
            ColorMemory.Remember(data.colorMemory!, data.edges!.AsSpan(0, data.VertexCount), data.colors!.AsSpan(0, data.VertexCount));
            data.ResetCounts();
            FullJob(c, data, new Vector3(10, 9, 8), 5).Run(Cells * Cells * Cells);
            hashes.Add(data, shaded: true);
        }
        var h = hashes.Finish();
        // Only colours are compared: the other recorded hashes cover all 4,096 chunks, this run
        // 241 of them.
        Assert.Equal(RememberedColors, h[3]);
    }

    const string RememberedColors = "AE87282E7188E8A8";

    [Fact]
    public void IndexedMesh_ShowsTheSoupsSurface_OnTheBenchField()
    {
        using var data = NewMeshData();
        double area = 0, soupArea = 0;
        long triangles = 0;
        for (int c = 0; c < ChunkCount; c++)
        {
            data.ResetCounts();
            FullJob(c, data, new Vector3(Cells / 2f), 4).Run(Cells * Cells * Cells);
            var soup = SoupReference.Corners(_field.Chunks[c], Cells);
            // The loop below indexes both arrays by the same i, so their lengths must agree first.
            Assert.Equal(soup.Length, data.IndexCount);
            var indices = data.triangles.AsSpan(0, data.IndexCount);
            var corners = new Vector3[indices.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                corners[i] = data.vertices[indices[i]];
                // The message is built only on a mismatch; the loop visits about two million
                // corners.
                if (!SoupReference.Close(soup[i], corners[i])) Assert.Fail($"chunk {c}, corner {i}: {corners[i]} where the soup has {soup[i]}");
            }
            area += SoupReference.Area(corners);
            soupArea += SoupReference.Area(soup);
            triangles += data.counter.Count;
        }
        Assert.Equal(BenchTriangles, triangles);
        // Allows one part in 10,000, which catches small shifts that pass corner by corner but add
        // up.
        Assert.InRange(area, soupArea * (1 - 1e-4), soupArea * (1 + 1e-4));
    }
}
