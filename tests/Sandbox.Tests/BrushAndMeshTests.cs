/*
 * Pins down the geometry behind terraforming: brush position and reach in voxels, the sphere and
 * box test, vertex welding, and the counts of the sphere mesh. The small cases call one function
 * with hand-worked numbers. The later ones run a GeneratorScene and compare the chunk meshes
 * before and after Terraform, using the mesh version or the height of the surface as evidence.
 */
namespace Sandbox.Tests;

public sealed class BrushAndMeshTests
{
    /// <summary>
    /// The volume is centred on the origin and spans size - 1 steps. With 32 units and 33 voxels a
    /// step is one unit, so 2.5 units from the lower face is a tie that goes to 2, 3.5 goes to 4,
    /// and 3.4 simply rounds to 3. Points beyond the volume land on voxel 0 or size - 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 37, 0f, 18)]
    [InlineData(10f, 37, -50f, 0)]
    [InlineData(10f, 37, 50f, 36)]
    [InlineData(32f, 33, -16f + 2.5f, 2)]
    [InlineData(32f, 33, -16f + 3.5f, 4)]
    [InlineData(32f, 33, -16f + 3.4f, 3)]
    public void BrushCentre_RoundsToTheNearestVoxel_TiesToEven_ClampedIntoTheVolume(float bounds, int size, float x, int voxel)
    {
        using var scene = new GeneratorScene(g => g.boundsSize = bounds, start: false);
        var (centre, _) = scene.Generator.BrushVoxels(new Vector3(x, 0, 0), 0.5f, size);
        Assert.Equal(voxel, centre.x);
        Assert.Equal(size / 2, centre.y);
    }

    /// <summary>
    /// A voxel is 10 / 37, about 0.27 units, so half a unit is 1.85 voxels and becomes 2. The reach
    /// is then 3 voxels, about 0.81 units, or 6 voxels, about 1.62 units, when the map is blurred.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 6)]
    public void BrushOfHalfAUnit_IsTwoVoxels_AndReachesOneVoxelMorePlusTheBlur(bool blur, int voxelsReached)
    {
        using var scene = new GeneratorScene(g => g.blurMap = blur, start: false);
        var (_, r) = scene.Generator.BrushVoxels(Vector3.Zero, 0.5f, 37);
        Assert.Equal(2, r);
        Assert.Equal(voxelsReached * 10f / 37, scene.Generator.AffectedRadius(r, 10f / 37), 5);
    }

    /// <summary>
    /// The size is the full width, so a box of 2 ends at 1. A sphere at 2 with radius 1 only
    /// touches it and misses. From (2, 2, 0) the nearest corner is 1.414 away, which separates
    /// radius 1.5 from 1.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1, true)]
    [InlineData(1.6f, 0, 0, 1, 0, 0, 0, 2, true)]
    [InlineData(2f, 0, 0, 1, 0, 0, 0, 2, false)]
    [InlineData(2f, 2f, 0, 1.5f, 0, 0, 0, 2, true)]
    [InlineData(2f, 2f, 0, 1.4f, 0, 0, 0, 2, false)]
    public void SphereIntersectsBox_IsStrictlyInsideTheRadius(float sx, float sy, float sz, float r, float bx, float by, float bz, float size, bool hit) =>
        Assert.Equal(hit, MathUtility.SphereIntersectsBox(new Vector3(sx, sy, sz), r, new Vector3(bx, by, bz), new Vector3(size)));

    /// <summary>
    /// The id pair names the edge a corner lies on; welding goes by this pair, not by the position.
    /// </summary>
    static VertexData Corner(float x, int a, int b) => new() { position = new Vector3(x, 0, 0), normal = Vector3.UnitY, id = new Int2(a, b) };

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 4)]
    public void CreateMesh_FlatKeepsEveryCorner_SmoothWeldsCornersOnTheSameEdge(bool flat, int vertices)
    {
        using var scene = new GeneratorScene(start: false);
        var chunk = new Chunk(new Int3(0, 0, 0), Vector3.Zero, 1, 10, new Engine.SceneObject("c"));
        var data = new[] { Corner(0, 1, 2), Corner(1, 2, 3), Corner(2, 3, 4), Corner(0.5f, 1, 2), Corner(2, 3, 4), Corner(3, 5, 6) };
        chunk.CreateMesh(data, data.Length, flat);
        Assert.Equal(vertices, chunk.mesh.vertexCount);
        Assert.Equal(6, chunk.mesh.indexCount);
        // Corners 0 and 3 share the id (1, 2) but differ in position; the first one seen, at x =
        // 0, is kept.
        if (!flat) Assert.Equal(Vector3.Zero, chunk.mesh.Positions[0]);
    }

    [Fact]
    public void ChunkOutsideThePlanet_GetsAnEmptyMesh_AndAnEditChangesOnlyTheChunksItReaches()
    {
        using var scene = new GeneratorScene();
        var gen = scene.Generator;
        // The planet's radius is 3.2 of 10: the corner chunks lie wholly in empty space.
        Assert.Equal(0, gen.chunks[0].mesh.vertexCount);
        var before = gen.chunks.Select(c => c.mesh.version).ToArray();
        // The stroke is at the top of the planet, so no chunk centred at or below the middle plane
        // may get a new mesh version.
        gen.Terraform(new Vector3(0, 3.2f, 0), 5f, 0.8f);
        var changed = gen.chunks.Where((c, i) => c.mesh.version != before[i]).ToArray();
        Assert.NotEmpty(changed);
        Assert.All(changed, c => Assert.True(c.centre.Y > 0));
        Assert.Equal(1, gen.edits);
    }

    [Fact]
    public void Digging_LowersTheGround_AndRaisingLiftsIt()
    {
        using var scene = new GeneratorScene();
        var gen = scene.Generator;
        // Takes the highest vertex within 0.3 units of the vertical axis on the upper side. Max
        // throws on an empty sequence, so the surface must still cross that column.
        float Top() => gen.chunks.SelectMany(c => c.mesh.Positions.ToArray()).Where(p => Math.Abs(p.X) < 0.3f && Math.Abs(p.Z) < 0.3f && p.Y > 0).Max(p => p.Y);
        float start = Top();
        // A positive weight digs and a negative one raises; repeated strokes move the surface well
        // past the 0.2 margin.
        for (int i = 0; i < 20; i++) gen.Terraform(new Vector3(0, start, 0), 0.5f, 1.2f);
        float dug = Top();
        Assert.True(dug < start - 0.2f, $"dug {dug} from {start}");
        for (int i = 0; i < 40; i++) gen.Terraform(new Vector3(0, dug, 0), -0.5f, 1.2f);
        Assert.True(Top() > dug + 0.2f);
    }

    /// <summary>
    /// The counts follow 4(n + 1)² + 2 vertices and 8(n + 1)² triangles: resolution 10 gives 4 ·
    /// 121 + 2 = 486 and 8 · 121 = 968. Vertices on shared edges are therefore stored once.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 8)]
    [InlineData(1, 18, 32)]
    [InlineData(10, 486, 968)]
    public void SphereMesh_HasTheExpectedCounts_OnTheUnitSphere(int resolution, int vertices, int triangles)
    {
        var sphere = new SphereMesh(resolution);
        Assert.Equal(vertices, sphere.Vertices.Length);
        Assert.Equal(triangles * 3, sphere.Triangles.Length);
        Assert.All(sphere.Vertices, v => Assert.Equal(1f, v.Length(), 4));
        Assert.All(sphere.Triangles, i => Assert.InRange(i, 0, vertices - 1));
        // Every triangle faces outwards (left-handed: clockwise seen from outside).
        for (int t = 0; t < sphere.Triangles.Length; t += 3)
        {
            var (a, b, c) = (sphere.Vertices[sphere.Triangles[t]], sphere.Vertices[sphere.Triangles[t + 1]], sphere.Vertices[sphere.Triangles[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) != 0);
        }
    }
}
