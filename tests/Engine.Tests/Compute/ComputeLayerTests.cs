/*
 * Dispatches the counting test program through the compute layer on the CPU and checks buffers,
 * scheduling, resource lifetime and the volume atlas. The kernel tests go through RunMark, which
 * binds fresh buffers, dispatches, and hands back the cells, the append count and the sorted
 * appended indices. Mark adds one to a cell per thread, so a cell that does not hold 1 shows a
 * thread that was skipped or ran twice. Mode and CpuPath are static, and xUnit builds a new
 * instance for each test case, so the constructor sets them and Dispose shuts the device down
 * between cases.
 */
using Engine.Compute;
using Tests.Shared;

namespace Engine.Tests.Compute;

public sealed class ComputeLayerTests : IDisposable
{
    public ComputeLayerTests()
    {
        ComputeDevice.Mode = ComputeMode.Cpu;
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
    }

    public void Dispose()
    {
        // Some cases switch the static path to the accelerator; put it back so that the choice
        // does not leak into later tests.
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        ComputeDevice.Shutdown();
    }

    static (int[] cells, int count, int[] appended) RunMark(int width, int height) => RunMark(width, height, 0, out _);

    /// <summary>
    /// Runs one dispatch over a width×height grid and reads everything back. The cells are not
    /// cleared here, so the expected value of 1 also relies on a new buffer starting at zero.
    /// </summary>
    static (int[] cells, int count, int[] appended) RunMark(int width, int height, int kernel, out int rows)
    {
        var program = ComputePrograms.Require("Tests/Counting");
        using var cells = new ComputeBuffer(width * height, 4);
        using var appended = new ComputeBuffer(width * height, 4, ComputeBufferType.Append);
        using var rowCount = new ComputeBuffer(1, 4);
        program.SetInt("width", width);
        program.SetInt("height", height);
        program.SetBuffer(kernel, "cells", cells);
        program.SetBuffer(kernel, "appended", appended);
        // Only kernel 1 reads "rows". For kernel 0 the buffer stays unbound and the count comes
        // back as the 0 written below.
        if (kernel == 1) program.SetBuffer(kernel, "rows", rowCount);
        // The kernel takes its slot in "appended" from this counter, so it has to be zero before
        // the dispatch.
        appended.SetCounterValue(0);
        rowCount.SetData(new int[1]);
        program.GetKernelThreadGroupSizes(kernel, out uint gx, out uint gy, out _);
        // Rounds up so that partly filled groups still run: 9×5 in 4×4 groups gives 3×2 groups, or
        // 96 threads for 45 cells. The kernel itself has to turn the other 51 away.
        program.Dispatch(kernel, (int)Math.Ceiling(width / (float)gx), (int)Math.Ceiling(height / (float)gy), 1);
        var result = new int[width * height];
        cells.GetData(result);
        int count = appended.GetCounterValue();
        var list = new int[count];
        appended.GetData<int>(list);
        // Threads reach the counter in no fixed order, so the indices are sorted before they are
        // compared with an ascending list.
        Array.Sort(list);
        var counted = new int[1];
        rowCount.GetData(counted);
        rows = counted[0];
        return (result, count, list);
    }

    [Theory]
    [InlineData(CpuKernelPath.Jobs)]
    [InlineData(CpuKernelPath.Accelerator)]
    public void Dispatch_RunsEveryThreadOnce_AndKernelIgnoresIdsBeyondTheWork(CpuKernelPath path)
    {
        ComputeDevice.CpuPath = path;
        var (cells, count, appended) = RunMark(9, 5);
        Assert.All(cells, c => Assert.Equal(1, c));
        // i % 9 is the x of the cell, and its parity decides, not that of i: index 9 is x 0 of the
        // second row and counts. Five even columns in five rows make 25.
        var even = Enumerable.Range(0, 45).Where(i => i % 9 % 2 == 0).ToArray();
        Assert.Equal(even.Length, count);
        Assert.Equal(even, appended);
    }

    [Theory]
    // On this thread alone; a few runs of groups; thousands of groups claimed by every worker in shrinking runs.
    [InlineData(9, 5)]
    [InlineData(64, 64)]
    [InlineData(1001, 37)]
    public void JobPath_RunsEveryThreadOnce_AtEverySize(int width, int height)
    {
        var (cells, count, appended) = RunMark(width, height);
        Assert.All(cells, c => Assert.Equal(1, c));
        // For 1001×37 that is 501 even columns in 37 rows, 18537 indices out of 251×10 groups.
        Assert.Equal(Enumerable.Range(0, width * height).Where(i => i % width % 2 == 0), appended);
        Assert.Equal(appended.Length, count);
    }

    [Theory]
    // One group on this thread; thousands of groups on the workers.
    [InlineData(CpuKernelPath.Jobs, 3, 2)]
    [InlineData(CpuKernelPath.Jobs, 1001, 37)]
    [InlineData(CpuKernelPath.Accelerator, 9, 5)]
    public void ABodyWithRowCode_RunsRowByRowOnTheJobPath_ThreadByThreadOnAnAccelerator_EveryThreadOnce(CpuKernelPath path, int width, int height)
    {
        ComputeDevice.CpuPath = path;
        var (cells, count, appended) = RunMark(width, height, kernel: 1, out int rows);
        Assert.All(cells, c => Assert.Equal(1, c));
        Assert.Equal(Enumerable.Range(0, width * height).Where(i => i % width % 2 == 0), appended);
        Assert.Equal(appended.Length, count);
        // A row of 4 threads for each of a 4×4 group's 4 rows, groups rounded up.
        int groupRows = (width + 3) / 4 * ((height + 3) / 4) * 4;
        // ExecuteRow counts its call before any bounds check, so rows outside the grid count too:
        // 3×2 is one group and gives 4, 1001×37 gives 251 * 10 * 4 = 10040. The accelerator enters
        // through Execute, which leaves the counter at 0.
        Assert.Equal(path == CpuKernelPath.Jobs ? groupRows : 0, rows);
    }

    [Fact]
    public void ScheduledDispatches_RunInTheOrderOfTheirDependencies_AndTheLastHandleCoversThemAll()
    {
        const int width = 500, height = 40;
        var program = ComputePrograms.Require("Tests/Counting");
        using var cells = new ComputeBuffer(width * height, 4);
        // Holds three passes of appends, since the counter runs on from one pass to the next.
        using var appended = new ComputeBuffer(width * height * 3, 4, ComputeBufferType.Append);
        program.SetInt("width", width);
        program.SetInt("height", height);
        program.SetBuffer(0, "cells", cells);
        program.SetBuffer(0, "appended", appended);
        appended.SetCounterValue(0);
        var handle = default(Engine.Jobs.JobHandle);
        // Each pass waits for the handle of the one before; the first gets the default handle and
        // waits for nothing. Mark's addition to a cell is not atomic, so overlapping passes could
        // lose counts. Both sizes divide by 4, so no rounding up is needed.
        for (int pass = 0; pass < 3; pass++) handle = program.Schedule(0, width / 4, height / 4, 1, handle);
        handle.Complete();
        var result = new int[width * height];
        cells.GetData(result);
        // Each pass added one to every cell after the pass before had: no addition was lost to a race.
        Assert.All(result, c => Assert.Equal(3, c));
        // The width is even, so exactly half of the cells append in each pass: 3 * 500 * 40 / 2 =
        // 30000.
        Assert.Equal(3 * width * height / 2, appended.GetCounterValue());
    }

    /// <summary>
    /// Warps are the group's threads divided by 16, rounded up: 17 threads already need a second
    /// warp.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(512, 32)]
    [InlineData(1024, 64)]
    public void CpuAcceleratorGroup_HoldsTheLargestDeclaredGroup_InWarpsOf16(long groupThreads, int warps) =>
        Assert.Equal(warps, ComputeDevice.WarpsFor(groupThreads));

    [Fact]
    public void Resources_AreCounted_AndReleasingTwiceIsSafe_AndUseAfterReleaseThrows()
    {
        // The count is global, so the test compares against its value at the start instead of
        // against zero.
        int before = ComputeResources.LiveCount;
        var buffer = new ComputeBuffer(16, 32);
        var texture = new RenderTexture(new RenderTextureDescriptor(4, 4, 4, RenderTextureFormat.RFloat, TextureDimension.Tex3D));
        Assert.Equal(before + 2, ComputeResources.LiveCount);
        buffer.Release();
        // A second release must not lower the count again, which the comparison with the starting
        // value would show.
        buffer.Release();
        texture.Dispose();
        Assert.Equal(before, ComputeResources.LiveCount);
        Assert.Throws<ObjectDisposedException>(() => buffer.GetData(new int[4]));
        Assert.False(texture.IsCreated());
    }

    [Fact]
    public void UnloadedScene_ReleasesWhatItStillOwned()
    {
        using var played = SceneRunnerBuilder.Headless(1 / 60f).Module(new ComputeModule(ComputeMode.Cpu)).Build();
        var runner = played.Runner;
        var first = runner.ActiveScene;
        // Not in a using, because the scene swap has to release it: a buffer belongs to the scene
        // that is active when it is created.
        var kept = new ComputeBuffer(8, 4);
        Assert.Same(first, kept.owner);
        runner.SwapTo(new Scene("Next"));
        Assert.False(kept.IsValid());
        Assert.Equal("cpu", Stats.GetText(ComputeModule.DeviceStat));
        // Made while the next scene is active and dropped at once, so only disposing the runner
        // can bring the count down to zero.
        _ = new RenderTexture(2, 2);
        runner.Dispose();
        Assert.Equal(0, ComputeResources.LiveCount);
    }

    [Fact]
    public void AppendCounter_CopiesIntoARawBuffer_AndReadsBackAStretch()
    {
        using var append = new ComputeBuffer(8, 4, ComputeBufferType.Append);
        using var raw = new ComputeBuffer(1, 4, ComputeBufferType.Raw);
        append.SetData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        // The counter is separate from the data: eight elements are written, yet the count that
        // gets copied is 5.
        append.SetCounterValue(5);
        ComputeBuffer.CopyCount(append, raw, 0);
        var count = new int[1];
        raw.GetData(count);
        Assert.Equal(5, count[0]);
        var part = new int[3];
        append.GetData<int>(part, 2);
        Assert.Equal(new[] { 3, 4, 5 }, part);
        // Four elements from index 6 would end at 10, past the eight that exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => append.GetData<int>(new int[4], 6));
    }

    [Fact]
    public void MissingParameterOrProgram_FailsWithItsName()
    {
        var program = ComputePrograms.Require("Tests/Counting");
        program.SetInt("width", 2);
        // Height and "cells" are missing as well, but the program gathers "appended" first, so
        // that is the name in the message.
        var e = Assert.Throws<InvalidOperationException>(() => program.Dispatch(0, 1, 1, 1));
        Assert.Contains("buffer 'appended' is not set", e.Message);
        Assert.Contains("'Nope'", Assert.Throws<FileNotFoundException>(() => ComputePrograms.Require("Nope")).Message);
    }

    [Fact]
    public void VolumeAtlas_LaysSlicesInRows_AndKeepsValuesToSixteenBits()
    {
        using var volume = new RenderTexture(new RenderTextureDescriptor(3, 2, 5, RenderTextureFormat.RFloat, TextureDimension.Tex3D));
        var values = Enumerable.Range(0, 30).Select(i => i * 1.7f - 20).ToArray();
        volume.SetData(values);
        var atlas = volume.AsTexture();
        // Five slices of 3×2 sit three to a row in two rows: 3 * 3 wide and 2 * 2 high. The last
        // number of the layout is the tiles per row.
        Assert.Equal((9, 4), (atlas.width, atlas.height));
        Assert.Equal(new Vector4(3, 2, 5, 3), VolumeAtlas.Layout(volume));
        // Voxel (x 2, y 1, z 4): slice 4 is the second row's second tile.
        var c = atlas.GetPixel(3 + 2, 2 + 1);
        var (r, g, _, _) = c.ToBytes();
        // Red is the high byte and green the low byte of a 16-bit value that spreads -Range to
        // Range over 0 to 65535. The voxel is element (4 * 2 + 1) * 3 + 2 = 29, the last one,
        // which holds 29.3.
        float decoded = (r * 256 + g) / 65535f * 2 * VolumeAtlas.Range - VolumeAtlas.Range;
        Assert.Equal(values[(4 * 2 + 1) * 3 + 2], decoded, 2);
        Assert.Same(atlas, volume.AsTexture());
        // New data must show up in the same texture object once AsTexture is called again; the
        // pixel at (5, 3) now encodes -29.3.
        volume.SetData(values.Select(v => -v).ToArray());
        Assert.Same(atlas, volume.AsTexture());
        Assert.NotEqual(c, atlas.GetPixel(5, 3));
    }
}
