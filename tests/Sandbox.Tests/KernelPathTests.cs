using Engine.Compute;

namespace Sandbox.Tests;

/// <summary>
/// The terrain kernels compile for ILGPU and give the same planet there as on the job path, so a machine with a GPU
/// runs the code the CPU path was tested with. ILGPU's CPU accelerator is slow, so the planet is small.
/// </summary>
public sealed class KernelPathTests : IDisposable
{
    public void Dispose()
    {
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        ComputeDevice.Shutdown();
    }

    static (float[] density, int triangles, float[] afterEdit) Build(CpuKernelPath path)
    {
        ComputeDevice.CpuPath = path;
        using var scene = new GeneratorScene(g => { g.numChunks = 2; g.numPointsPerAxis = 6; g.blurMap = true; g.blurRadius = 1; });
        var gen = scene.Generator;
        // Compiled kernels are prepared behind a loading bar, one program a frame, before the planet is made.
        bool compiles = path == CpuKernelPath.Accelerator;
        Assert.Equal(compiles, Engine.Component.FindObjectOfType<Engine.UI.LoadingOverlay>() is not null);
        Assert.Equal(!compiles, gen.isGenerated);
        for (int i = 0; i < 10 && !gen.isGenerated; i++) scene.Step();
        Assert.True(gen.isGenerated);
        scene.Step(2);
        Assert.Null(Engine.Component.FindObjectOfType<Engine.UI.LoadingOverlay>());
        var density = gen.processedDensityTexture!.GetData();
        int triangles = gen.triangles;
        gen.Terraform(new Vector3(0, 3, 0), 1, 2);
        return (density, triangles, gen.processedDensityTexture.GetData());
    }

    [Fact]
    public void IlgpuAccelerator_AndJobPath_MakeTheSamePlanet_AndTheSameEdit()
    {
        var jobs = Build(CpuKernelPath.Jobs);
        var ilgpu = Build(CpuKernelPath.Accelerator);
        Assert.True(jobs.triangles > 0);
        Assert.Equal(jobs.triangles, ilgpu.triangles);
        for (int i = 0; i < jobs.density.Length; i++)
        {
            Assert.Equal(jobs.density[i], ilgpu.density[i], 4);
            Assert.Equal(jobs.afterEdit[i], ilgpu.afterEdit[i], 4);
        }
        Assert.NotEqual(jobs.density, jobs.afterEdit);
    }

    [Theory]
    // The sandbox's planet; the test scenes'; a huge noisy one far from the origin, whose size no row divides.
    [InlineData(65, 100f, 3.2f, 11f)]
    [InlineData(37, 10f, 1.5f, 0.6f)]
    [InlineData(29, 4096f, 40f, 10000f)]
    public void TheDensityKernelsRows_WriteTheBitsItsThreadsWrite(int size, float planetSize, float noiseScale, float noiseHeight)
    {
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        using var byThread = new ComputeBuffer(size * size * size, sizeof(float));
        using var byRow = new ComputeBuffer(size * size * size, sizeof(float));
        TerrainDensityProgram.Args Args(ComputeBuffer b) => new()
        {
            density = b.Elements<float>(), size = size, planetSize = planetSize, noiseScale = noiseScale, noiseHeight = noiseHeight,
        };
        for (int z = 0; z < size; z++)
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) TerrainDensityProgram.Density.Execute(new ILGPU.Index3D(x, y, z), Args(byThread));
            // Rows of a group of eight, the last one reaching past the volume.
            for (int x = 0; x < size; x += 8) TerrainDensityProgram.Density.ExecuteRow(x, y, z, 8, Args(byRow));
        }
        var expected = new float[size * size * size];
        var actual = new float[size * size * size];
        byThread.GetData(expected);
        byRow.GetData(actual);
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), actual.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void LargestGroup_IsTheLargestTheLoadedKernelProgramsDeclare()
    {
        // The terrain programs declare groups of 8 × 8 × 8 threads at the most; the ILGPU CPU device is sized by it.
        Assert.Equal(512, ComputePrograms.LargestGroup());
    }
}
