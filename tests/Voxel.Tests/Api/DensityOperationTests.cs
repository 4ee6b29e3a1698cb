/*
 * Checks how density operations change a voxel field, first on a single sample and then on a whole
 * Isosurface. Apply wraps one field value and one original value in native arrays, runs either
 * DensityJob or DensitySimple for one index and returns both values, so a test sees whether the
 * original was overwritten as well. The Isosurface tests copy the field before an operation and
 * compare it afterwards, completing each handle that has work behind it before they read.
 */
using Engine.Jobs;
using OrbolithCom;

namespace Voxel.Tests.Api;

public class DensityOperationTests
{
    // A one-sample field at the origin: Sphere of radius 2 gives −12 there; Rubin of radius 0.5 gives 0/0 (NaN).
    static (float field, float original) Apply(OperationType op, Shape shape, float radius, float f, float o, bool simple = false)
    {
        // The job writes into these arrays in place, so the results must be read before the using
        // declarations dispose them at return.
        using var field = new NativeArray<float>([f]);
        using var original = new NativeArray<float>([o]);
        if (simple)
            new DensitySimple
            {
                chunkSize = 1, shape = shape, shapeRadius = radius, densityField = field, originalField = original, operationType = op,
            }.Run(1);
        else
            new DensityJob
            {
                chunkSize = 1, shape = shape, shapeRadius = radius, densityField = field, originalField = original, operationType = op,
            }.Run(1);
        return (field[0], original[0]);
    }

    /// <summary>
    /// With a shape value s of −12, Union keeps min(f, s), Difference max(f, −s), Intersection
    /// max(f, s) and Additive f + s, so 5 becomes −12, 12, 5 and −7. Set also overwrites the
    /// original, and the undefined value 42 behaves like Set. RestoreFull copies the original back.
    /// </summary>
    [Theory]
    [InlineData(OperationType.Set, 5, 1, -12, -12)]
    [InlineData((OperationType)42, 5, 1, -12, -12)]
    [InlineData(OperationType.Union, 5, 1, -12, 1)]
    [InlineData(OperationType.Union, -20, 1, -20, 1)]
    [InlineData(OperationType.Difference, 5, 1, 12, 1)]
    [InlineData(OperationType.Intersection, 5, 1, 5, 1)]
    [InlineData(OperationType.Intersection, -20, 1, -12, 1)]
    [InlineData(OperationType.Additive, 5, 1, -7, 1)]
    [InlineData(OperationType.RestoreFull, 40, 1, 1, 1)]
    public void Operation_CombinesSampleAsTabled(OperationType op, float f, float o, float expectedField, float expectedOriginal)
    {
        var (field, original) = Apply(op, Shape.Sphere, 2, f, o);
        Assert.Equal(expectedField, field);
        Assert.Equal(expectedOriginal, original);
    }

    [Theory]
    [InlineData(OperationType.Union)]
    [InlineData(OperationType.Difference)]
    [InlineData(OperationType.Intersection)]
    public void Operation_WithNaNShapeValue_LeavesSampleUnchanged(OperationType op)
    {
        // Confirms the precondition first: if this shape value were an ordinary number, the check
        // below would prove nothing about NaN.
        Assert.True(float.IsNaN(DemoShapes.GetDensity(Shape.Rubin, Vector3.Zero, 0.5f, Vector3.Zero, 1)));
        Assert.Equal((3f, 1f), Apply(op, Shape.Rubin, 0.5f, 3, 1));
    }

    [Fact]
    public void Restore_WithJobs_StepsTwelveThenSnaps()
    {
        // 30 is too far from the original 0 to snap, so it moves by 12 to 18. From there the
        // second run lands on 0 exactly. The third case is 19 away from its original of −5 and
        // snaps as well, so the distance to the original decides, not the value itself.
        var first = Apply(OperationType.Restore, Shape.Sphere, 2, 30, 0);
        Assert.Equal(18f, first.field);
        Assert.Equal(0f, Apply(OperationType.Restore, Shape.Sphere, 2, first.field, 0).field);
        Assert.Equal(-5f, Apply(OperationType.Restore, Shape.Sphere, 2, 14, -5).field);
    }

    /// <summary>
    /// Here the step is 25, as 80 goes to 55, and a distance of 49.9 still snaps. The 30 that only
    /// steps to 18 with jobs reaches 0 at once.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(80, 0, 55)]
    [InlineData(49.9f, 0, 0)]
    public void Restore_WithoutJobs_UsesWiderSnapAndStep(float f, float o, float expected) =>
        Assert.Equal(expected, Apply(OperationType.Restore, Shape.Sphere, 2, f, o, simple: true).field);

    [Fact]
    public void AdditiveCrater_RaisesOnlySamplesWithinTheRadius()
    {
        var props = new DensityProperties { borderSize = 1, shape = Shape.Sphere, shapeRadius = 100, scale = 1 };
        using var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, true, 8, Vector3.Zero, props, useJobs: true);
        // The constructor may leave generation running; the field must not be read until this
        // handle is complete.
        iso.densityHandle.Complete();
        var before = iso.densityField!.ToArray();
        var centre = new Vector3(4, 4, 4);
        iso.ScheduleDensityModification(Shape.Crater, centre, 3, OperationType.Additive, 8, Vector3.Zero).Complete();
        var after = iso.densityField.ToArray();
        for (int i = 0; i < after.Length; i++)
        {
            // Chunk size 8 with a border of 1 gives 9 samples along each axis, hence the 9 when an
            // index is turned back into a position.
            var p = CoordinateConversion.Expand(i, 9).ToVector3();
            // The bound is strict because the crater's value falls to 0 at its radius: sample (7,
            // 4, 4) is exactly 3 away and must stay bit-equal.
            if (Vector3.Distance(p, centre) < 3) Assert.True(after[i] > before[i], $"sample {p} was not raised");
            else Assert.Equal(before[i], after[i]);
        }
        // Additive edits only the live field. The original has to survive, since the restore
        // operations return to it.
        Assert.Equal(before, iso.originalField!.ToArray());
    }

    [Fact]
    public void ScheduleDensityUpdate_WithoutJobs_ReturnsStoredHandleAndChangesNothing()
    {
        // A simulation type is set, so the unchanged field comes from running without jobs and not
        // from having nothing to simulate.
        var props = new DensityProperties { borderSize = 1, shape = Shape.Sphere, shapeRadius = 5, simulationType = SimulationType.Expand };
        using var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, true, 4, Vector3.Zero, props, useJobs: false);
        var before = iso.densityField!.ToArray();
        var handle = iso.ScheduleDensityUpdate(4, new Vector3(3, 0, 0));
        Assert.True(handle.IsCompleted);
        Assert.Equal(before, iso.densityField.ToArray());
    }

    [Fact]
    public void Isosurface_WithoutPreGenerate_HasNoFieldAndIgnoresOperations()
    {
        using var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, false, 4, Vector3.Zero, new DensityProperties(), true);
        Assert.Null(iso.densityField);
        // With no field to edit, both calls must still return a completed handle, so callers can
        // wait on it without a special case.
        Assert.True(iso.ScheduleDensityModification(Shape.Crater, Vector3.Zero, 3, OperationType.Additive, 4, Vector3.Zero).IsCompleted);
        Assert.True(iso.ScheduleDensityUpdate(4, Vector3.Zero).IsCompleted);
    }
}
