/*
 * Checks what the density field and the mesh builder do while one of their jobs is unfinished, and
 * when an edited field still counts as restored. The busy tests first complete the real job, then
 * close the shared gate and put a gated job in the public handle. The gate must be opened before
 * that handle is completed, or Complete would block until the gate's wait times out.
 */
using Engine.Jobs;
using OrbolithCom;

namespace Voxel.Tests.Robustness;

/// <summary>A job that stays unfinished until the test opens its gate, so "still running" is certain.</summary>
struct GateJob : IJobParallelFor
{
    /// <summary>
    /// Static because the job is a struct that gets copied when scheduled; all copies wait on this
    /// one event.
    /// </summary>
    public static readonly ManualResetEventSlim Gate = new(false);
    /// <summary>
    /// The timeout lets the worker go on after ten seconds even if nobody opens the gate.
    /// </summary>
    public void Execute(int index) => Gate.Wait(TimeSpan.FromSeconds(10));
}

public class RunningJobTests
{
    static Isosurface NewField() => new(IsosurfaceAlgorithm.MarchingCubes, true, 4, Vector3.Zero,
        new DensityProperties { borderSize = 1, shape = Shape.Sphere, shapeRadius = 3 }, useJobs: true);

    [Fact]
    public void DensityModification_WhileTheLastDensityJobRuns_RaisesAndSchedulesNothing()
    {
        using var iso = NewField();
        // The field is read on the next line, so the job that fills it has to be done first.
        iso.densityHandle.Complete();
        var before = iso.densityField!.ToArray();
        GateJob.Gate.Reset();
        iso.densityHandle = new GateJob().Schedule(1, 64);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() =>
                iso.ScheduleDensityModification(Shape.Crater, Vector3.Zero, 3, OperationType.Additive, 4, Vector3.Zero));
            Assert.Equal("There is a densityJob already running with the same handle!", e.Message);
        }
        finally { GateJob.Gate.Set(); }
        iso.densityHandle.Complete();
        // Equal samples show that the refused call changed nothing, even after the gated job
        // ended.
        Assert.Equal(before, iso.densityField.ToArray());
    }

    [Fact]
    public void MeshBuilder_WhileItsMeshJobRuns_PollsWithoutWaitingAndStartsNothing()
    {
        using var iso = NewField();
        using var builder = iso.GetMeshBuilder(Vector3.Zero, 4);
        builder.meshingHandle.Complete();
        int triangles = builder.meshData!.counter.Count;
        Assert.True(triangles > 0);
        GateJob.Gate.Reset();
        builder.meshingHandle = new GateJob().Schedule(1, 64);
        try
        {
            Assert.True(builder.JobRunning);
            Assert.False(builder.TryGetMeshData(out var none));
            Assert.Null(none);
            // A completed handle comes back although the gated job still runs, so the builder
            // neither chained to it nor started another.
            Assert.True(builder.ValidateMeshJob(default, null, null).IsCompleted);
            Assert.Equal(triangles, builder.meshData.counter.Count);
        }
        finally { GateJob.Gate.Set(); }
        builder.meshingHandle.Complete();
        Assert.True(builder.TryGetMeshData(out var data));
        Assert.Same(builder.meshData, data);
        Assert.True(builder.restored);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.5f, false)]
    [InlineData(-21f, false)]
    public void Restored_IsFalseOnceAnySampleStraysMoreThan20FromItsBase(float change, bool restored)
    {
        using var iso = NewField();
        using var builder = iso.GetMeshBuilder(Vector3.Zero, 4);
        // The first mesh follows the density job: once it is done, so is the field.
        builder.meshingHandle.Complete();
        // The base is the untouched original sample: a change of exactly 20 still passes as
        // restored, while 20.5 and -21 do not, so the limit is inclusive and applies in both
        // directions.
        iso.densityField![17] = iso.originalField![17] + change;
        builder.ValidateMeshJob(default, null, null).Complete();
        Assert.True(builder.TryGetMeshData(out _));
        Assert.Equal(restored, builder.restored);
    }
}
