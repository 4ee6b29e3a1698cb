using Engine.Jobs;

namespace Voxel.Tests;

/// <summary>
/// The indexed mesher against the triangle soup it replaced, on fields that the bench's smooth one never has:
/// samples exactly at the iso level, NaN samples, odd chunk sizes and noise, besides smooth spheres. The same
/// triangles in the same order, every corner within 1e-5 of the soup's (the soup interpolated a shared edge from
/// either end, the indexed mesher once from its low end), the same area within 0.01%, and every vertex written once
/// and used.
/// </summary>
public class SurfaceEquivalenceTests
{
    public static TheoryData<string, int> Fields => new()
    {
        { "noise", 16 }, { "noise", 7 }, { "zeros", 8 }, { "nan", 8 }, { "checker", 5 }, { "noise", 33 }, { "sphere", 16 },
        { "sphere", 63 }, { "ripples", 24 },
    };

    static float Sample(string kind, int x, int y, int z, int n, Random random) => kind switch
    {
        "noise" => random.NextSingle() * 2 - 1,
        "zeros" => (x + y + z) % 3 == 0 ? 0 : random.NextSingle() * 2 - 1,
        "nan" => random.Next(7) == 0 ? float.NaN : random.NextSingle() * 2 - 1,
        "infinity" => random.Next(5) switch { 0 => float.PositiveInfinity, 1 => float.NegativeInfinity, _ => random.NextSingle() * 2 - 1 },
        "sphere" => Sq(x - n * 0.45f) + Sq(y - n * 0.52f) + Sq(z - n * 0.47f) - Sq(n * 0.4f),
        "ripples" => Sq(x - 12) + Sq(y - 12) + Sq(z - 12) - 81 + 30 * MathF.Sin(0.9f * x) * MathF.Cos(0.7f * y) * MathF.Sin(1.1f * z),
        _ => (x + y + z) % 2 == 0 ? -1 : 1,
    };

    static float Sq(float v) => v * v;

    [Theory]
    [MemberData(nameof(Fields))]
    public void IndexedMesh_ShowsTheSoupsSurface(string kind, int n)
    {
        var random = new Random(n * 31 + kind.Length);
        using var fixture = new MeshFixture(n, (x, y, z) => Sample(kind, x, y, z, n, random));
        var expected = SoupReference.Corners(fixture.densities, n);
        fixture.data.ResetCounts();
        fixture.Job(modPosition: new Vector3(n / 2f), modRadius: 3).Run(n * n * n);
        int triangles = fixture.data.counter.Count, vertices = fixture.data.VertexCount;

        Assert.Equal(expected.Length, 3 * triangles);
        var actual = fixture.Corners(triangles);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(SoupReference.Close(expected[i], actual[i]), $"corner {i}: {actual[i]} where the soup has {expected[i]}");
        double area = SoupReference.Area(expected);
        Assert.InRange(SoupReference.Area(actual), area * (1 - 1e-4), area * (1 + 1e-4));

        var indices = fixture.data.triangles.AsSpan(0, 3 * triangles).ToArray();
        Assert.All(indices, i => Assert.InRange(i, 0, vertices - 1));
        Assert.Equal(vertices, indices.Distinct().Count());
        // Samples exactly at the iso level put the vertices of several edges on one point, NaN ones make them NaN.
        if (kind is not ("nan" or "zeros"))
        {
            var positions = fixture.data.vertices.AsSpan(0, vertices).ToArray();
            Assert.Equal(vertices, positions.Distinct().Count());
        }
        // A triangle edge between two vertices is met by at most one other triangle: neighbouring cells connect to
        // the same vertex numbers.
        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t < indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = indices[t + k], b = indices[t + (k + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        Assert.All(uses.Values, u => Assert.InRange(u, 1, 2));
        if (kind != "sphere") return;
        // A sphere inside the chunk is one closed surface: every edge twice, and V − E + F = 2.
        Assert.All(uses.Values, u => Assert.Equal(2, u));
        Assert.Equal(2, vertices - uses.Count + triangles);
    }

    [Fact]
    public void InfiniteSamples_GiveTheSoupsTriangles_WithValidIndices()
    {
        // An infinite sample makes the interpolation ratio infinite over infinite: the soup's result then depended
        // on which end of the edge a cell started from, the indexed mesher's does not.
        const int n = 8;
        var random = new Random(n * 31 + 8);
        using var fixture = new MeshFixture(n, (x, y, z) => Sample("infinity", x, y, z, n, random));
        var expected = SoupReference.Corners(fixture.densities, n);
        fixture.data.ResetCounts();
        fixture.Job().Run(n * n * n);
        Assert.Equal(expected.Length, 3 * fixture.data.counter.Count);
        Assert.All(fixture.data.triangles.AsSpan(0, expected.Length).ToArray(), i => Assert.InRange(i, 0, fixture.data.VertexCount - 1));
    }

    [Fact]
    public void BatchesMeshedApartOnWorkers_MakeTheSameSurface()
    {
        const int n = 16;
        var random = new Random(5);
        using var fixture = new MeshFixture(n, (x, y, z) => Sample("ripples", x + 4, y + 4, z + 4, n, random));
        var expected = SoupReference.Corners(fixture.densities, n);
        int triangles = fixture.Mesh();
        Assert.Equal(expected.Length, 3 * triangles);
        static string Key(Vector3 v) => $"{MathF.Round(v.X, 4)},{MathF.Round(v.Y, 4)},{MathF.Round(v.Z, 4)}";
        static List<string> Sorted(Vector3[] c) =>
            [.. Enumerable.Range(0, c.Length / 3).Select(t => Key(c[3 * t]) + Key(c[3 * t + 1]) + Key(c[3 * t + 2])).Order()];
        Assert.Equal(Sorted(expected), Sorted(fixture.Corners(triangles)));
    }
}
