using Engine.Jobs;
using OrbolithCom.Extensions;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests;

/// <summary>
/// The job's whole-row mesher against the per-cell steps it replaced, on fields that the bench's smooth one never
/// has: samples exactly at the iso level, NaN and infinite samples, odd chunk sizes and noise. Same triangles, same
/// order, same bits.
/// </summary>
public class RowMesherAgreementTests
{
    public static TheoryData<string, int> Fields => new()
    {
        { "noise", 16 }, { "noise", 7 }, { "zeros", 8 }, { "nan", 8 }, { "infinity", 8 }, { "checker", 5 }, { "noise", 33 },
    };

    static float Sample(string kind, int x, int y, int z, Random random) => kind switch
    {
        "noise" => random.NextSingle() * 2 - 1,
        "zeros" => (x + y + z) % 3 == 0 ? 0 : random.NextSingle() * 2 - 1,
        "nan" => random.Next(7) == 0 ? float.NaN : random.NextSingle() * 2 - 1,
        "infinity" => random.Next(5) switch { 0 => float.PositiveInfinity, 1 => float.NegativeInfinity, _ => random.NextSingle() * 2 - 1 },
        _ => (x + y + z) % 2 == 0 ? -1 : 1,
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void WholeChunkJob_WritesTheTrianglesOfThePerCellSteps_BitForBit(string kind, int n)
    {
        var random = new Random(n * 31 + kind.Length);
        using var fixture = new MeshFixture(n, (x, y, z) => Sample(kind, x, y, z, random));
        fixture.data.counter.Count = 0;
        fixture.Job().Run(n * n * n);
        int triangles = fixture.data.counter.Count;
        var expected = Reference(fixture);
        Assert.Equal(expected.Length, 3 * triangles);
        var actual = fixture.Vertices(triangles);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Bits(expected[i]) == Bits(actual[i]), $"vertex {i}: {actual[i]} where the per-cell steps give {expected[i]}");
        Assert.Equal(Enumerable.Range(0, 3 * triangles), fixture.data.triangles.AsSpan(0, 3 * triangles).ToArray());
    }

    static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // Cell by cell in index order, with the job's own per-cell steps.
    static Vector3[] Reference(MeshFixture f)
    {
        var job = f.Job();
        var result = new List<Vector3>();
        int n = f.n;
        for (int index = 0; index < n * n * n; index++)
        {
            var p = new Int3(index / (n * n), index / n % n, index % n);
            var d = job.GetDensities(p);
            int c = job.CalculateCubeIndex(d, 0);
            if (c == 0 || c == 255) continue;
            var list = job.GenerateVertexList(d, job.GetCorners(p), Tables.EdgeTable[c], 0);
            for (int i = 0; i < 15 && Tables.TriangleTable[15 * c + i] != -1; i++) result.Add(list[Tables.TriangleTable[15 * c + i]]);
        }
        return [.. result];
    }
}
