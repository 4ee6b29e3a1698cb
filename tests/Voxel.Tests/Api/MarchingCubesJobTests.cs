/*
 * Checks the marching cubes mesher on small fields whose triangles can be worked out by hand. Each
 * test builds a MeshFixture from a density function, meshes it with Mesh or MeshSimple, and reads
 * the vertices, normals and colours out of the fixture's data. Most start from SingleSample, whose
 * one triangle has known corners. The colour tests also fill colorsHash, the memory of earlier
 * colours by vertex position, before they mesh.
 */
using Engine;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests.Api;

public class MarchingCubesJobTests
{
    /// <summary>
    /// Only the sample at the origin is below zero, so one corner is cut off and exactly one
    /// triangle results, whatever n is.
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
        // The samples are −1 and 1, so each crossing is halfway along its edge. The order of the
        // three vertices is part of the check because it sets the winding.
        Assert.Equal(new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f) }, fx.Vertices(1));
        Assert.Equal(new[] { 0, 1, 2 }, fx.data.triangles.AsSpan(0, 3).ToArray());
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(-1f, 1)]
    public void CornerExactlyAtZero_CountsAsNotBelow(float corner1, int triangles)
    {
        // With corner 1 at −1, the surface crosses that edge right at the zero sample, so the
        // vertex sits on (0, 0, 0). With corner 1 at 1 nothing is below zero; counting 0 as below
        // would produce a triangle there.
        using var fx = new MeshFixture(1, (x, y, z) => (x, y, z) switch { (0, 0, 0) => 0, (1, 0, 0) => corner1, _ => 1 });
        Assert.Equal(triangles, fx.Mesh());
        if (triangles == 1) Assert.Equal(new Vector3(0, 0, 0), fx.Vertices(1)[0]);
    }

    [Fact]
    public void BothVariants_ProduceTheSameTrianglesWithIdentityIndices()
    {
        using var fx = new MeshFixture(10, (x, y, z) => (x - 5) * (x - 5) + (y - 4.5f) * (y - 4.5f) + (z - 5.2f) * (z - 5.2f) - 16);
        int parallel = fx.Mesh();
        // Turned into text now, because MeshSimple below writes into the same arrays.
        var fromJob = Triangles(fx.Vertices(parallel));
        Assert.Equal(Enumerable.Range(0, 3 * parallel), fx.data.triangles.AsSpan(0, 3 * parallel).ToArray());
        using var log = new MemoryLogSink();
        int simple = fx.MeshSimple();
        Assert.Equal(parallel, simple);
        Assert.Equal(fromJob, Triangles(fx.Vertices(simple)));
        Assert.Single(log.Lines(LogLevel.Info), l => l == "DONE MARCHING CUBES!");
    }

    static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sorting ignores the order in which triangles were written, but the vertices inside each one
    /// keep their order, so a flipped winding still fails.
    /// </summary>
    static List<string> Triangles(Vector3[] v) =>
        Enumerable.Range(0, v.Length / 3).Select(t => $"{v[3 * t]}{v[3 * t + 1]}{v[3 * t + 2]}").Order().ToList();

    /// <summary>
    /// The first vertex is at x = 0.5 plus the offset: 14.5 stays under the 14.65 limit and 14.7
    /// passes it. The other two are only about 14.21 from the origin in the second row, so they
    /// keep the face normal.
    /// </summary>
    [Theory]
    [InlineData(14.0f, false)]
    [InlineData(14.2f, true)]
    public void Normal_IsRadialBeyond14_65_ElseTheFaceNormal(float offsetX, bool firstIsRadial)
    {
        using var fx = SingleSample();
        fx.Mesh(offset: new Vector3(offsetX, 0, 0));
        var face = Vector3.Normalize(new Vector3(1, 1, 1));
        var n = fx.data.normals!.AsSpan(0, 3).ToArray();
        Close(firstIsRadial ? Vector3.UnitX : face, n[0]);
        Close(face, n[1]);
        Close(face, n[2]);
    }

    /// <summary>
    /// The rows fit a radius held between 1.5 and 25 and mapped linearly to 1.5 to 7. 13.25 is
    /// halfway, giving 4.25. The factor goes into red and may exceed 1.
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
        Assert.Equal(new Vector3(heat, 0, 0), fx.data.colors![0]);
    }

    [Fact]
    public void RememberedGreenVertexAtTheCentre_TurnsRedWithFadedGreen()
    {
        using var fx = SingleSample();
        // The key must equal the position of the triangle's first vertex, or the mesher treats
        // that vertex as new.
        fx.data.colorsHash![new Vector3(0.5f, 0, 0)] = new Vector3(0, 1, 0);
        fx.Mesh(modPosition: new Vector3(0.5f, 0, 0), modRadius: 4);
        Assert.Equal(new Vector3(1, 0.9f, 0), fx.data.colors![0]);
    }

    [Fact]
    public void VerticesBeyondTheReach_KeepTheirMemoryOrTurnRed()
    {
        using var fx = SingleSample();
        var remembered = new Vector3(0.2f, 0.3f, 0.4f);
        fx.data.colorsHash![new Vector3(0, 0.5f, 0)] = remembered;
        // The centre is far outside the radius of 2, so no heat is added: vertex 0 has no memory
        // and becomes red, vertex 1 returns what was stored.
        fx.Mesh(modPosition: new Vector3(10, 10, 10), modRadius: 2);
        Assert.Equal(new Vector3(1, 0, 0), fx.data.colors![0]);
        Assert.Equal(remembered, fx.data.colors[1]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1f)]
    [InlineData(-10f)]
    public void MeshWithoutARadiusOrANegativeOne_IsAllGreen(float? radius)
    {
        using var fx = new MeshFixture(6, (x, y, z) => (x - 3) * (x - 3) + (y - 3) * (y - 3) + (z - 3) * (z - 3) - 5);
        fx.data.colorsHash![new Vector3(0.5f, 3, 3)] = new Vector3(1, 0, 0);
        // The null row passes no position either; the negative rows do pass one, so there the
        // radius alone must switch the heat colouring off.
        int t = fx.Mesh(modPosition: radius is null ? null : new Vector3(3), modRadius: radius);
        Assert.All(fx.data.colors!.AsSpan(0, 3 * t).ToArray(), c => Assert.Equal(new Vector3(0, 1, 0), c));
    }
}
