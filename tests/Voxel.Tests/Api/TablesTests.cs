/*
 * Checks the marching cubes tables first as plain data, against known entries and totals, and then
 * in use, by meshing a random field. Row is how the data tests read a case from TriangleTable, so
 * they share its rule of stopping at the first -1. The mesh test goes through MeshFixture instead
 * and looks only at the triangles that come out, which must close up and face out of the solid.
 */
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests.Api;

public class TablesTests
{
    /// <summary>
    /// Case c owns the 15 entries from 15 * c, so case 3 starts at 45. Take(15) keeps a row without
    /// a -1 from running into the next case.
    /// </summary>
    static int[] Row(int c) => Tables.TriangleTable.Skip(15 * c).Take(15).TakeWhile(e => e != -1).ToArray();

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0, 8, 3 })]
    [InlineData(2, new[] { 0, 1, 9 })]
    [InlineData(3, new[] { 1, 8, 3, 9, 8, 1 })]
    [InlineData(7, new[] { 2, 8, 3, 2, 10, 8, 10, 9, 8 })]
    [InlineData(8, new[] { 3, 11, 2 })]
    [InlineData(127, new[] { 7, 11, 6 })]
    [InlineData(128, new[] { 7, 6, 11 })]
    [InlineData(254, new[] { 0, 3, 8 })]
    [InlineData(255, new int[0])]
    public void TriangleTable_TellingRows(int row, int[] edges) => Assert.Equal(edges, Row(row));

    [Fact]
    public void EdgeTable_StartsWithTheKnownEntries() =>
        Assert.Equal(new[] { 0x0, 0x109, 0x203, 0x30a, 0x406, 0x50f, 0x605, 0x70c, 0x80c, 0x905, 0xa0f, 0xb06, 0xc0a, 0xd03, 0xe09, 0xf00 },
            Tables.EdgeTable.Take(16));

    [Fact]
    public void TriangleTable_Has820TrianglesUsingExactlyTheMarkedEdges()
    {
        // 256 cases of 15 entries each.
        Assert.Equal(3840, Tables.TriangleTable.Length);
        int total = 0;
        for (int c = 0; c < 256; c++)
        {
            var row = Row(c);
            Assert.True(row.Length % 3 == 0 && row.Length <= 15, $"row {c}");
            // Behind the first -1 there may be only more of them, or a reader that stops there
            // would miss triangles.
            Assert.All(Tables.TriangleTable.Skip(15 * c + row.Length).Take(15 - row.Length), e => Assert.Equal(-1, e));
            // The mask has one bit for each edge the row uses: row 1 is 0, 8, 3, giving 0x001 |
            // 0x100 | 0x008 = 0x109.
            Assert.Equal(Tables.EdgeTable[c], row.Aggregate(0, (mask, e) => mask | 1 << e));
            total += row.Length / 3;
        }
        Assert.Equal(820, total);
    }

    [Fact]
    public void Mesh_OfARandomBlob_IsClosedAndFacesOutOfTheSolid()
    {
        var random = new Random(7);
        const int n = 8;
        // Positive samples are air. A border made of air keeps the surface from being cut off at
        // the chunk's side, which would leave it open.
        using var fx = new MeshFixture(n, (x, y, z) =>
            x == 0 || y == 0 || z == 0 || x == n || y == n || z == n ? 1 : (float)(random.NextDouble() * 2 - 1));
        int triangles = fx.Mesh();
        var v = fx.Corners(triangles);
        // Every directed edge must meet its reverse exactly once; the enclosed volume is positive when faces point out.
        // Neighbouring cells interpolate a shared edge from opposite ends, so positions agree to rounding only.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        var edges = new Dictionary<(Vector3, Vector3), int>();
        double volume = 0;
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = Key(v[3 * t]), b = Key(v[3 * t + 1]), c = Key(v[3 * t + 2]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            // The signed volume of the tetrahedron between the origin and the triangle. Over a
            // closed surface the parts outside cancel, so the sum is the enclosed volume, negative
            // if the winding is reversed.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.All(edges, kv => Assert.Equal(1, edges.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1))));
        Assert.True(volume > 0, $"volume {volume}");
    }
}
