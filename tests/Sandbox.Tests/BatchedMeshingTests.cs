using Engine.Rendering;

namespace Sandbox.Tests;

/// <summary>
/// Chunks meshed many at a time (one dispatch of "MarchChunks", per-chunk counters, welded on the workers) get the
/// meshes that meshing each chunk on its own gives: the same triangles with the same winding, vertex for vertex.
/// </summary>
public sealed class BatchedMeshingTests
{
    // A mesh as a sorted list of its triangles, each written from its smallest corner on so the winding stays.
    static string[] Triangles(Mesh mesh)
    {
        var p = mesh.Positions.ToArray();
        var i = mesh.Indices.ToArray();
        string Corner(int k) => $"{p[i[k]].X:F4} {p[i[k]].Y:F4} {p[i[k]].Z:F4}";
        var list = new List<string>(i.Length / 3);
        for (int t = 0; t < i.Length; t += 3)
        {
            string[] c = [Corner(t), Corner(t + 1), Corner(t + 2)];
            int first = Enumerable.Range(0, 3).MinBy(k => c[k], StringComparer.Ordinal);
            list.Add($"{c[first]} | {c[(first + 1) % 3]} | {c[(first + 2) % 3]}");
        }
        list.Sort(StringComparer.Ordinal);
        return list.ToArray();
    }

    // The whole planet's surface, whatever order the threads appended it in: every chunk's sorted triangles with the
    // corners' normals, hashed.
    static string Fingerprint(GenTest gen)
    {
        var text = new System.Text.StringBuilder();
        foreach (var chunk in gen.chunks)
        {
            var n = chunk.mesh.Normals.ToArray();
            var i = chunk.mesh.Indices.ToArray();
            text.AppendJoin('\n', Triangles(chunk.mesh)).Append('\n');
            text.AppendJoin(' ', i.Select(k => $"{n[k].X:F3},{n[k].Y:F3},{n[k].Z:F3}").Order(StringComparer.Ordinal)).Append('\n');
        }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    [Theory]
    // Recorded from the mesh kernel as it first shipped: a faster kernel must make the very same planet.
    [InlineData(false, false, 4840, "0F83421B8402EEE2")]
    [InlineData(true, false, 4792, "C9F3B70A31BCA376")]
    [InlineData(false, true, 4840, "620B7C8E7422FACE")]
    public void ThePlanetsSurface_IsTheOneTheMeshKernelAlwaysMade(bool blur, bool flat, int triangles, string fingerprint)
    {
        using var scene = new GeneratorScene(g => { g.blurMap = blur; g.blurRadius = 1; g.useFlatShading = flat; });
        Assert.Equal((triangles, fingerprint), (scene.Generator.triangles, Fingerprint(scene.Generator)));
    }

    [Fact]
    public void TheMeshKernelsCornersAndEdges_AreTheTablesOnes()
    {
        for (int c = 0; c < 8; c++)
            Assert.Equal(MarchTables.CornerOffsets[(c * 3)..(c * 3 + 3)],
                new[] { TerrainMeshProgram.March.OffsetX(c), TerrainMeshProgram.March.OffsetY(c), TerrainMeshProgram.March.OffsetZ(c) });
        for (int e = 0; e < 12; e++)
            Assert.Equal(MarchTables.EdgeCorners[(e * 2)..(e * 2 + 2)], new[] { TerrainMeshProgram.March.EdgeStart(e), TerrainMeshProgram.March.EdgeEnd(e) });
    }

    static void AssertSameAsOneByOne(GenTest gen)
    {
        var batched = gen.chunks.Select(c => (Triangles(c.mesh), c.mesh.vertexCount)).ToArray();
        Assert.Contains(batched, b => b.vertexCount > 0);
        for (int k = 0; k < gen.chunks.Length; k++)
        {
            gen.GenerateChunk(gen.chunks[k]);
            Assert.Equal(batched[k].vertexCount, gen.chunks[k].mesh.vertexCount);
            Assert.Equal(batched[k].Item1, Triangles(gen.chunks[k].mesh));
        }
    }

    [Theory]
    // 64 chunks in one batch; 125 chunks in two, with blur and flat shading.
    [InlineData(4, false, false)]
    [InlineData(5, true, true)]
    public void ThePlanetMeshedInBatches_IsTheSameAsMeshedChunkByChunk(int chunks, bool blur, bool flat)
    {
        using var scene = new GeneratorScene(g => { g.numChunks = chunks; g.blurMap = blur; g.blurRadius = 1; g.useFlatShading = flat; });
        Assert.True(scene.Generator.isGenerated);
        AssertSameAsOneByOne(scene.Generator);
    }

    [Fact]
    public void ChunksThatOutgrowTheirShareOfTheBatch_AreMeshedWhole_AndTheNextBatchGivesThemRoom()
    {
        using var scene = new GeneratorScene();
        var gen = scene.Generator;
        // A checkerboard of solid and empty voxels: triangles in every cell, far more than a chunk's share holds.
        int size = gen.TextureSize;
        var density = new float[size * size * size];
        for (int i = 0; i < density.Length; i++)
        {
            int x = i % size, y = i / size % size, z = i / (size * size);
            density[i] = (x + y + z) % 2 == 0 ? -1 : 1;
        }
        gen.rawDensityTexture!.SetData(density);
        // A stroke of no weight changes nothing and meshes every chunk it reaches again: all of them.
        gen.Terraform(Vector3.Zero, 0, gen.boundsSize);
        int cells = gen.numPointsPerAxis - 1;
        Assert.All(gen.chunks, c => Assert.True(c.mesh.indexCount / 3 > cells * cells * 6, $"{c.mesh.indexCount / 3} triangles"));
        AssertSameAsOneByOne(gen);
        gen.Terraform(Vector3.Zero, 0, gen.boundsSize);
        AssertSameAsOneByOne(gen);
    }
}
