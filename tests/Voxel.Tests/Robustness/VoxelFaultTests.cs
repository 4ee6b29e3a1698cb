/*
 * Drives the voxel code into its failure paths and checks that each ends in a definite exception,
 * a logged error or no effect. Whole-world cases run in a PlanetScene, while mesh jobs, builders
 * and isosurfaces are called directly, the jobs through Execute on the test's own thread so that
 * their exceptions reach the assertion. Where memory is at stake, the native allocation count is
 * taken first and compared after disposal.
 */
using Engine;
using Engine.Jobs;
using OrbolithCom;
using OrbolithCom.Extensions;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests.Robustness;

public class VoxelFaultTests
{
    /// <summary>
    /// The exception does not escape Step; it has to be found by its type name in the error log, so
    /// the sink is created before the scene.
    /// </summary>
    [Theory]
    [InlineData(IsosurfaceAlgorithm.Boxel, "NotImplementedException")]
    [InlineData(IsosurfaceAlgorithm.DualContouring, "KeyNotFoundException")]
    public void WorldWithoutAMesher_LogsTheErrorAndBuildsNoMesh(IsosurfaceAlgorithm algorithm, string error)
    {
        long before = PlanetScene.LiveNative;
        using (var log = new MemoryLogSink())
        using (var scene = new PlanetScene(configure: w => w.isosurfaceAlgorithm = algorithm))
        {
            scene.Step(3);
            Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains(error));
            Assert.All(scene.Chunks, c => Assert.Null(c.mesh));
            // Building stops at the first chunk that fails: one chunk exists after three frames
            // instead of the default 27.
            Assert.Single(scene.Chunks);
        }
        Assert.Equal(before, PlanetScene.LiveNative);
    }

    /// <summary>
    /// Supplies no mesh buffers and starts no work, leaving the base class to deal with their
    /// absence. The default handle it returns counts as already completed.
    /// </summary>
    sealed class BuilderWithoutBuffers(Isosurface iso) : MeshBuilder(iso, Vector3.Zero, 4)
    {
        protected override JobHandle StartMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius) => default;
    }

    [Fact]
    public void TryGetMeshData_WithoutBuffers_RaisesItsMessage()
    {
        using var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, false, 4, Vector3.Zero, new DensityProperties(), true);
        using var builder = new BuilderWithoutBuffers(iso);
        var e = Assert.Throws<InvalidOperationException>(() => builder.TryGetMeshData(out _));
        Assert.Equal("MeshData not initialized! Should Initialize in the constructor of MeshBuilder derived class", e.Message);
        Assert.True(builder.ValidateMeshJob(default, null, null).IsCompleted);
    }

    [Fact]
    public void CornerAndEdgeIndexers_RejectIndicesOutsideTheirRange()
    {
        var corners = new VoxelCorners<float>();
        corners[7] = 3;
        // Indices start at 0 but the corner fields are numbered from 1, so index 7 is Corner8 and
        // 8 is the first one out of range.
        Assert.Equal(3, corners.Corner8);
        Assert.Throws<IndexOutOfRangeException>(() => corners[8]);
        Assert.Throws<IndexOutOfRangeException>(() => corners[-1] = 1);
        var list = new VertexList();
        list[11] = Vector3.One;
        Assert.Equal(Vector3.One, list[11]);
        // Slots that were not set read as zero; valid indices here run from 0 to 11.
        Assert.Equal(Vector3.Zero, list[0]);
        Assert.Throws<IndexOutOfRangeException>(() => list[12]);
        var ints = new VoxelCorners<Int3>();
        Assert.Throws<IndexOutOfRangeException>(() => ints[int.MinValue]);
    }

    [Fact]
    public void MeshJob_WithTooFewSamplesOrCells_ThrowsInsteadOfReadingPastTheField()
    {
        using var fx = new MeshFixture(4, (_, _, _) => -1);
        var job = fx.Job();
        // Five cells along an axis need 6 x 6 x 6 = 216 samples, but the fixture made 5 x 5 x 5 =
        // 125 for its four cells.
        job.chunkSize = 5;
        Assert.Throws<ArgumentException>(() => job.Execute(0));
        var fine = fx.Job();
        // Four cells along each axis make 64 in all, numbered 0 to 63, so 64 is the first index
        // past the end.
        Assert.Throws<IndexOutOfRangeException>(() => fine.Execute(64));
        var simple = fx.Simple();
        Assert.Throws<IndexOutOfRangeException>(() => simple.Execute(-1));
    }

    [Fact]
    public void MeshJob_WithTooSmallOutput_WritesNothingPastItAndCountsWhatItNeeds()
    {
        // Corners 0 and 1 below the surface: two triangles on four vertices, for room of three vertices and four
        // indices. The vertices that fit are written, the triangles that do not fit are not.
        using var densities = new NativeArray<float>(8);
        densities.AsSpan().Fill(1);
        densities[0] = -1;
        densities[4] = -1;
        // The value -7 is neither a point within the unit cell nor a usable index, so a slot the
        // job left alone can be told from a written one.
        var sentinel = new Vector3(-7);
        using var vertices = new NativeArray<Vector3>(3);
        vertices.AsSpan().Fill(sentinel);
        using var indices = new NativeArray<int>(4);
        indices.AsSpan().Fill(-7);
        var counter = new Counter(Allocator.Persistent);
        var vertexCounter = new Counter(Allocator.Persistent);
        try
        {
            new MarchingCubesJobSimple { densities = densities, chunkSize = 1, counter = counter, vertexCounter = vertexCounter, vertices = vertices, indices = indices }.Execute(0);
            Assert.Equal(2, counter.Count);
            // The two low corners share an edge, and the surface crosses the four edges leading
            // from them to high corners. The counters report this full need even though the
            // buffers are smaller.
            Assert.Equal(4, vertexCounter.Count);
            // Every slot holds a vertex halfway along an edge of the cell.
            Assert.All(vertices.ToArray(), v => Assert.Single(new[] { v.X, v.Y, v.Z }, c => c == 0.5f));
            // Not even the first triangle is stored, although three of the four index slots could
            // have held it.
            Assert.All(indices.ToArray(), i => Assert.Equal(-7, i));
        }
        finally
        {
            counter.Dispose();
            vertexCounter.Dispose();
        }
    }

    [Fact]
    public void ScheduleDensityModification_WithAnotherChunkSize_IsRejected()
    {
        var props = new DensityProperties { borderSize = 1, shape = Shape.Sphere, shapeRadius = 5 };
        using var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, true, 4, Vector3.Zero, props, true);
        // The initial density job is finished first, so the call below is made on a complete field
        // and differs from it only in chunk size, 8 against 4.
        iso.densityHandle.Complete();
        Assert.Throws<ArgumentException>(() => iso.ScheduleDensityModification(Shape.Crater, Vector3.Zero, 2, OperationType.Additive, 8, Vector3.Zero));
    }

    [Fact]
    public void Disposal_IsSafeTwiceAndFreesEverything()
    {
        long before = PlanetScene.LiveNative;
        var props = new DensityProperties { borderSize = 1, shape = Shape.Sphere, shapeRadius = 5 };
        var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, true, 4, Vector3.Zero, props, true);
        var builder = iso.GetMeshBuilder(Vector3.Zero, 4);
        builder.Dispose();
        builder.Dispose();
        iso.Dispose();
        iso.Dispose();
        // Equality covers both directions: a buffer left behind would raise the count, and one
        // counted as released twice would lower it.
        Assert.Equal(before, PlanetScene.LiveNative);
    }

    [Fact]
    public void UpdateVoxel_WithoutAPlanet_DoesNothing()
    {
        using var scene = new PlanetScene(chunkNumber: 1);
        scene.Step();
        // The planet has been stepped and exists in the scene; only the modifier's reference to it
        // is taken away. The call must then return without throwing and without recording a chunk.
        scene.Modifier.voxel = null;
        scene.Modifier.UpdateVoxel(Vector3.Zero, OperationType.Additive, Shape.Crater, 3, false);
        Assert.Empty(BasicVoxelModifier.modifiedChunks);
    }
}
