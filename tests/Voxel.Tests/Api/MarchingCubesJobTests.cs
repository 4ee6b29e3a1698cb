/*
 * Checks the chunk mesher on small density fields whose results can be worked out by hand. A
 * MeshFixture takes a cell count and a density function; Mesh and MeshSimple run the two variants
 * and return the triangle count. Results are then read from fx.data, where normals and colours are
 * stored per vertex, so the tests use fx.Corner(k) to get from a triangle corner to its vertex.
 * Colours passed to fx.Remember must be set before the Mesh call that should see them.
 */
using Engine;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests.Api;

public class MarchingCubesJobTests
{
    /// <summary>
    /// With -1 at the origin and 1 elsewhere, the surface crosses halfway along the three edges
    /// from the origin: corner 0 lies on x, corner 1 on y, corner 2 on z. Later tests rely on that
    /// numbering.
    /// </summary>
    static MeshFixture SingleSample(int n = 2) => new(n, (x, y, z) => x == 0 && y == 0 && z == 0 ? -1 : 1);

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void UniformField_YieldsNoTriangles(float value)
    {
        using var fx = new MeshFixture(3, (_, _, _) => value);
        Assert.Equal(0, fx.Mesh());
        Assert.Equal(0, fx.MeshSimple());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SingleSampleBelowZero_GivesOneTriangleOnEdges0_8_3(bool simple)
    {
        using var fx = SingleSample();
        int t = simple ? fx.MeshSimple() : fx.Mesh();
        Assert.Equal(1, t);
        Assert.Equal(new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f) }, fx.Corners(1));
        // Each corner is its own vertex, written once.
        Assert.Equal(3, fx.data.VertexCount);
        // Sorting leaves the order in which the vertices are numbered open; only the set 0, 1, 2
        // is required.
        Assert.Equal(new[] { 0, 1, 2 }, fx.data.triangles.AsSpan(0, 3).ToArray().Order());
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(-1f, 1)]
    public void CornerExactlyAtZero_CountsAsNotBelow(float corner1, int triangles)
    {
        // With 1 at the second corner nothing is below zero, so a triangle would mean the 0 was
        // taken as below. With -1 there, the crossing towards the 0 lands exactly on the origin.
        using var fx = new MeshFixture(1, (x, y, z) => (x, y, z) switch { (0, 0, 0) => 0, (1, 0, 0) => corner1, _ => 1 });
        Assert.Equal(triangles, fx.Mesh());
        if (triangles == 1) Assert.Equal(new Vector3(0, 0, 0), fx.Corners(1)[0]);
    }

    [Fact]
    public void BothVariants_ProduceTheSameTriangles_TheWholeChunkSharingEveryVertex()
    {
        using var fx = new MeshFixture(10, (x, y, z) => (x - 5) * (x - 5) + (y - 4.5f) * (y - 4.5f) + (z - 5.2f) * (z - 5.2f) - 16);
        int parallel = fx.Mesh();
        // Taken before the second mesher runs, because both results are read back through the same
        // fixture.
        var fromJob = Triangles(fx.Corners(parallel));
        using var log = new MemoryLogSink();
        int simple = fx.MeshSimple();
        Assert.Equal(parallel, simple);
        Assert.Equal(fromJob, Triangles(fx.Corners(simple)));
        // Meshed as one run, no position is written twice and every vertex is used.
        var positions = fx.data.vertices.AsSpan(0, fx.data.VertexCount).ToArray();
        Assert.Equal(positions.Length, positions.Distinct().Count());
        Assert.Equal(positions.Length, fx.data.triangles.AsSpan(0, 3 * simple).ToArray().Distinct().Count());
        Assert.Single(log.Lines(LogLevel.Info), l => l == "DONE MARCHING CUBES!");
    }

    static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");

    /// <summary>
    /// One string per triangle, sorted: the variants may emit triangles in different orders, but
    /// the corner order within a triangle still has to match.
    /// </summary>
    static List<string> Triangles(Vector3[] v) =>
        Enumerable.Range(0, v.Length / 3).Select(t => $"{v[3 * t]}{v[3 * t + 1]}{v[3 * t + 2]}").Order().ToList();

    [Theory]
    [InlineData(14.0f, false)]
    [InlineData(14.2f, true)]
    public void Normal_IsRadialBeyond14_65_ElseZeroForTheShaderToLightByTheFace(float offsetX, bool firstIsRadial)
    {
        // The x vertex is at 14 + 0.5 = 14.5, short of 14.65, or at 14.2 + 0.5 = 14.7, beyond it.
        // The other two stay near 14.21 at most, so their normals are zero in both cases.
        using var fx = SingleSample();
        fx.Mesh(offset: new Vector3(offsetX, 0, 0));
        var n = fx.data.normals!;
        Close(firstIsRadial ? Vector3.UnitX : Vector3.Zero, n[fx.Corner(0)]);
        Close(Vector3.Zero, n[fx.Corner(1)]);
        Close(Vector3.Zero, n[fx.Corner(2)]);
    }

    /// <summary>
    /// The expected heat is flat at 1.5 up to radius 1.5 and at 7 from radius 25; 13.25 is midway
    /// between those radii and 4.25 midway between those heats.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.5f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(13.25f, 4.25f)]
    [InlineData(25f, 7f)]
    [InlineData(40f, 7f)]
    public void NewVertexAtTheModificationCentre_GetsTheUnclampedHeatFactor(float radius, float heat)
    {
        using var fx = SingleSample();
        fx.Mesh(modPosition: new Vector3(0.5f, 0, 0), modRadius: radius);
        Assert.Equal(new Vector3(heat, 0, 0), fx.data.colors![fx.Corner(0)]);
    }

    [Fact]
    public void RememberedGreenVertexAtTheCentre_TurnsRedWithFadedGreen()
    {
        using var fx = SingleSample();
        fx.Remember(new Vector3(0.5f, 0, 0), new Vector3(0, 1, 0));
        fx.Mesh(modPosition: new Vector3(0.5f, 0, 0), modRadius: 4);
        // Red stops at 1 here, while a vertex without a remembered colour gets 1.5 or more at the
        // centre.
        Assert.Equal(new Vector3(1, 0.9f, 0), fx.data.colors![fx.Corner(0)]);
    }

    [Fact]
    public void VerticesBeyondTheReach_KeepTheirMemoryOrTurnRed()
    {
        using var fx = SingleSample();
        var remembered = new Vector3(0.2f, 0.3f, 0.4f);
        fx.Remember(new Vector3(0, 0.5f, 0), remembered);
        fx.Mesh(modPosition: new Vector3(10, 10, 10), modRadius: 2);
        Assert.Equal(new Vector3(1, 0, 0), fx.data.colors![fx.Corner(0)]);
        Assert.Equal(remembered, fx.data.colors[fx.Corner(1)]);
    }

    [Fact]
    public void VertexSlidingAlongItsEdge_KeepsItsRememberedColour()
    {
        using var fx = SingleSample();
        var remembered = new Vector3(0.2f, 0.3f, 0.4f);
        fx.Remember(new Vector3(0.5f, 0, 0), remembered);
        // A deeper sample pushes the vertex on the x edge from 0.5 to 0.75: the same edge, the same colour.
        fx.densities[0] = -3;
        fx.Mesh(modPosition: new Vector3(10, 10, 10), modRadius: 2);
        // Exact comparison works because 3 / (3 + 1) = 0.75 has no rounding error as a float.
        int k = Array.IndexOf(fx.Corners(1), new Vector3(0.75f, 0, 0));
        Assert.True(k >= 0, "the vertex slid to 0.75");
        Assert.Equal(remembered, fx.data.colors![fx.Corner(k)]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1f)]
    [InlineData(-10f)]
    public void MeshWithoutARadiusOrANegativeOne_IsAllGreen(float? radius)
    {
        using var fx = new MeshFixture(6, (x, y, z) => (x - 3) * (x - 3) + (y - 3) * (y - 3) + (z - 3) * (z - 3) - 5);
        // This edge crosses the surface (density 4 at x = 0, -1 at x = 1), so a vertex really has
        // red to recall and must come out green all the same.
        fx.Remember(new Vector3(0.5f, 3, 3), new Vector3(1, 0, 0));
        int t = fx.Mesh(modPosition: radius is null ? null : new Vector3(3), modRadius: radius);
        // The colour check below would pass on an empty mesh.
        Assert.True(t > 0);
        Assert.All(fx.data.colors!.AsSpan(0, fx.data.VertexCount).ToArray(), c => Assert.Equal(new Vector3(0, 1, 0), c));
    }
}
