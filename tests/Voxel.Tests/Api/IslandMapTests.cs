using OrbolithCom;

namespace Voxel.Tests.Api;

public class IslandMapTests
{
    const float Solid = -5, Air = 5;

    // A bar along x of 3×3 samples, from x0 to x1 inclusive, centred on y = z = c; cut planes at the given x are air,
    // except the bridge samples named.
    static IslandMap Bar(int chunkNumber, int chunkSize, int x0, int x1, int c, int[] cuts, (int x, int y, int z)[]? bridges = null)
    {
        var map = new IslandMap(chunkNumber, chunkSize);
        int S = chunkSize + 1, s = chunkSize;
        for (int i = 0; i < chunkNumber; i++)
            for (int j = 0; j < chunkNumber; j++)
                for (int k = 0; k < chunkNumber; k++)
                {
                    var field = new float[S * S * S];
                    for (int x = 0; x < S; x++)
                        for (int y = 0; y < S; y++)
                            for (int z = 0; z < S; z++)
                            {
                                int gx = i * s + x, gy = j * s + y, gz = k * s + z;
                                bool inBar = gx >= x0 && gx <= x1 && Math.Abs(gy - c) <= 1 && Math.Abs(gz - c) <= 1;
                                bool cut = cuts.Contains(gx) && !(bridges ?? []).Contains((gx, gy, gz));
                                field[(x * S + y) * S + z] = inBar && !cut ? Solid : Air;
                            }
                    map.Label(map.Slot(i, j, k), field);
                }
        return map;
    }

    static HashSet<(int, int, int)> Coordinates(Island island, int N) =>
        island.Samples.Select(g => (g / (N * N), g / N % N, g % N)).ToHashSet();

    [Fact]
    public void BarCutInTwo_GivesOneIslandHoldingExactlyTheCutOffPart()
    {
        var map = Bar(1, 16, 1, 14, 8, [10]);
        var split = map.Find(minSamples: 8);
        var island = Assert.Single(split.Islands);
        Assert.Empty(split.Specks);
        var expected = new HashSet<(int, int, int)>();
        for (int x = 11; x <= 14; x++)
            for (int y = 7; y <= 9; y++)
                for (int z = 7; z <= 9; z++) expected.Add((x, y, z));
        Assert.Equal(expected, Coordinates(island, split.GlobalSize));
        Assert.All(island.Values, v => Assert.Equal(Solid, v));
        Assert.Equal(9 * 9, split.BodySamples);
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 8)]
    public void OneSampleBridge_SplitsNothing(int chunkNumber, int chunkSize)
    {
        // The cut at x = 8 leaves one solid sample; with two chunks it sits on their shared border.
        var map = Bar(chunkNumber, chunkSize, 1, 14, 5, [8], [(8, 5, 5)]);
        var split = map.Find(minSamples: 1);
        Assert.Empty(split.Islands);
        Assert.Empty(split.Specks);
    }

    [Fact]
    public void IslandAcrossAChunkBorder_IsOneIslandCountedOnce()
    {
        // Chunks of 8 cells: the cut-off part spans x = 14 … 23 across the border at x = 16, where both chunks hold a copy.
        var map = Bar(3, 8, 1, 23, 5, [13]);
        var split = map.Find(minSamples: 8);
        var island = Assert.Single(split.Islands);
        Assert.Equal(10 * 9, island.Count);
        Assert.Equal(10 * 9, Coordinates(island, split.GlobalSize).Count);
        Assert.Equal(12 * 9, split.BodySamples);
    }

    [Fact]
    public void PiecesBelowTheMinimum_AreSpecks()
    {
        // Cuts at 4 and 6 leave a slice one sample thick (9 samples) between the body and a big island.
        var map = Bar(1, 16, 1, 15, 8, [4, 6]);
        var split = map.Find(minSamples: 10);
        Assert.Equal(9, Assert.Single(split.Specks).Count);
        Assert.Equal(3 * 9, Assert.Single(split.Islands).Count);
        Assert.Equal(9 * 9, split.BodySamples);
    }

    [Fact]
    public void SearchesOnOneMap_KeepNothingFromTheLastOne_AndOneThatFindsNothingMakesNoGarbage()
    {
        // The map keeps its search buffers: a big split, then a whole bar, then a smaller split on the same map.
        var map = Bar(2, 8, 1, 14, 5, [10]);
        Assert.Equal(4 * 9, Assert.Single(map.Find(minSamples: 8).Islands).Count);
        Relabel(map, Bar(2, 8, 1, 14, 5, []));
        Assert.Null(map.FindRegions(minSamples: 8, out long body));
        Assert.Equal(14 * 9, body);
        var empty = map.Find(minSamples: 8);
        Assert.Empty(empty.Islands);
        Assert.Empty(empty.Specks);
        Assert.Equal(14 * 9, empty.BodySamples);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) map.FindRegions(minSamples: 8, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Relabel(map, Bar(2, 8, 1, 14, 5, [12]));
        var split = map.Find(minSamples: 1);
        Assert.Equal(2 * 9, Assert.Single(split.Islands).Count);
        Assert.Empty(split.Specks);
        Assert.Equal(11 * 9, split.BodySamples);
    }

    // Labels every slot of the map again from another map's fields (same layout).
    static void Relabel(IslandMap map, IslandMap from)
    {
        int S = map.SampleSize;
        var field = new float[S * S * S];
        for (int slot = 0; slot < map.ChunkNumber * map.ChunkNumber * map.ChunkNumber; slot++)
        {
            for (int q = 0; q < field.Length; q++) field[q] = from.LabelAt(slot, q) != 0 ? Solid : Air;
            map.Label(slot, field);
        }
    }

    [Theory]
    [InlineData(0, 1)]        // the grid's corner: one chunk holds it
    [InlineData(8, 2)]        // on the border plane between two chunks along x
    [InlineData(8 * 17 * 17 + 8 * 17 + 8, 8)] // where eight chunks meet
    public void Copies_ListEveryChunkHoldingASample(int globalIndex, int copies)
    {
        var map = new IslandMap(2, 8);
        Span<(int, int)> into = stackalloc (int, int)[8];
        Assert.Equal(copies, map.Copies(globalIndex, into));
    }
}
