/*
 * Times a GenTest generator against loops that call the same kernels' Execute methods directly.
 * One generator serves both sides, and the loops write into its density texture and rebuild its
 * chunks' meshes, so each step works on the volume the previous one left. The first frame has to
 * run before anything else, because the first generation's time is read after it. The comparison
 * of the two CPU paths comes last, as it changes the process-wide device settings and ends by
 * shutting the device down.
 */
using System.Diagnostics;
using Engine;
using Engine.Compute;
using Engine.Rendering;
using ILGPU;

namespace Kestrune.Bench;

/// <summary>
/// The compute sandbox on this machine's CPU path, with the settings of the Sandbox_Extras_Terraform scene (64
/// chunks of 16³ cells, a 65³ volume): the first generation in a fresh process (code loading and JIT included), a
/// warm generation of all 64 chunks from density to meshes, and one brush edit with the regeneration of the chunks
/// it reaches. The reference runs the same kernel code as plain Parallel.For loops over the same device memory and
/// builds the same meshes.
/// </summary>
public sealed class SandboxBench : IBenchSuite
{
    const int Runs = 15;
    static readonly Vector3 EditPoint = new(0, 33, 0);

    public string Prefix => "sandbox.";

    public IEnumerable<BenchRow> Run()
    {
        // Console logging stays off until the generator's timings are done, so that its output
        // does not count in them.
        Log.ConsoleEnabled = false;
        ComputeDevice.Mode = ComputeMode.Cpu;
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        using var runner = new SceneRunner(fixedFrameTime: 1 / 60f);
        runner.AddModule(new ComputeModule(ComputeMode.Cpu));
        var gen = CreateGenerator(runner);
        // The first generation happens within this frame, and the generator records its own time
        // for it.
        runner.RunFrame(1 / 60f);
        double first = gen.generateMilliseconds;
        // Called once without warm-up, to set a first run against a first run.
        double firstReference = Time(() => ReferenceGenerate(gen));

        var warm = Median(() => gen.GenerateAllChunks());
        var warmReference = Median(() => ReferenceGenerate(gen));
        // Edits add up: each of the 20 calls behind a median (5 warm-up, 15 timed) brushes the
        // same spot again. The reference then carries on from that volume.
        var edit = Median(() => gen.Terraform(EditPoint, 0.2f, 5));
        var editReference = Median(() => ReferenceEdit(gen, EditPoint, 0.2f, 5));
        Log.ConsoleEnabled = true;
        var (density, densityIlgpu) = DensityOnBothCpuPaths();

        const string reference = "the same kernels as plain parallel C#";
        yield return new BenchRow("sandbox.first_generate_ms", first, "ms", reference + " (first run)", firstReference);
        yield return new BenchRow("sandbox.generate_ms", warm, "ms", reference, warmReference);
        yield return new BenchRow("sandbox.edit_ms", edit, "ms", reference, editReference);
        yield return new BenchRow("sandbox.density_ms", density, "ms", "the same kernel on ILGPU's CPU accelerator", densityIlgpu);
    }

    // The density kernel over the scene's 65³ volume on the job path and on ILGPU's own CPU accelerator, which is why
    // the job path is the CPU default. The accelerator is measured once, warm: it takes seconds.
    static (double jobs, double ilgpu) DensityOnBothCpuPaths()
    {
        double Measure(CpuKernelPath path, bool median)
        {
            // The path is a static setting and must be chosen before the dispatches it is meant
            // for. It outlasts this function, so the caller puts it back.
            ComputeDevice.CpuPath = path;
            var program = ComputePrograms.Require("Terrain/Density");
            using var texture = new RenderTexture(new RenderTextureDescriptor(65, 65, 65, RenderTextureFormat.RFloat, TextureDimension.Tex3D));
            program.SetTexture(0, "DensityTexture", texture);
            // Must agree with the texture's size and the dispatch below, all 65 points per axis.
            program.SetInt("textureSize", 65);
            program.SetFloat("planetSize", 100);
            program.SetFloat("noiseScale", 3.2f);
            program.SetFloat("noiseHeightMultiplier", 11);
            void Run() => ComputeHelper.Dispatch(program, 65, 65, 65);
            // One untimed dispatch first, so that neither path is charged for its first run.
            Run();
            return median ? Median(Run) : Time(Run);
        }
        double jobs = Measure(CpuKernelPath.Jobs, true);
        double ilgpu = Measure(CpuKernelPath.Accelerator, false);
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        ComputeDevice.Shutdown();
        return (jobs, ilgpu);
    }

    static GenTest CreateGenerator(SceneRunner runner)
    {
        var planet = new SceneObject("Planet");
        var gen = planet.AddComponent<GenTest>();
        // Neighbouring chunks share their border points: 4 chunks of 16 cells need 4 * 16 + 1 = 65
        // points per axis, and 4³ gives 64 chunks.
        gen.numChunks = 4;
        gen.numPointsPerAxis = 17;
        gen.boundsSize = 100;
        gen.noiseScale = 3.2f;
        gen.noiseHeightMultiplier = 11;
        gen.densityCompute = ComputePrograms.Require("Terrain/Density");
        gen.meshCompute = ComputePrograms.Require("Terrain/MarchingCubes");
        gen.editCompute = ComputePrograms.Require("Terrain/Edit");
        gen.blurCompute = ComputePrograms.Require("Terrain/Blur");
        gen.material = new Material(new Shader("bench-terrain", "", ""));
        // Joins the scene last, so the first frame finds the settings and kernels filled in.
        runner.ActiveScene.AddRoot(planet);
        return gen;
    }

    // ---- the reference: the kernels' code called from Parallel.For ----

    static void ReferenceGenerate(GenTest gen)
    {
        int size = gen.TextureSize;
        // Texels is the generator's own volume, so these loops overwrite its density in place.
        var args = new TerrainDensityProgram.Args
        {
            density = gen.rawDensityTexture!.Texels, size = size, planetSize = gen.boundsSize,
            noiseScale = gen.noiseScale, noiseHeight = gen.noiseHeightMultiplier,
        };
        // One iteration is one row along x, its index split into y and z: with size 65, yz = 70 is
        // y 5, z 1.
        Parallel.For(0, size * size, yz =>
        {
            for (int x = 0; x < size; x++) TerrainDensityProgram.Density.Execute(new Index3D(x, yz % size, yz / size), args);
        });
        // Parallel.For returns only when the volume is complete, so the chunks are meshed from
        // finished density. They go one at a time because ReferenceChunk works in shared static
        // buffers.
        foreach (var chunk in gen.chunks) ReferenceChunk(gen, chunk);
    }

    static void ReferenceEdit(GenTest gen, Vector3 point, float weight, float radius)
    {
        int size = gen.TextureSize;
        var (centre, r) = gen.BrushVoxels(point, radius, size);
        // The brush amount is scaled by 1/60 s, the runner's fixed frame time.
        var args = new TerrainEditProgram.Args
        {
            density = gen.rawDensityTexture!.Texels, size = size, radius = r,
            centreX = centre.x, centreY = centre.y, centreZ = centre.z, amount = weight * (1 / 60f) * TerrainEditProgram.Strength,
        };
        Parallel.For(0, size * size, yz =>
        {
            for (int x = 0; x < size; x++) TerrainEditProgram.Edit.Execute(new Index3D(x, yz % size, yz / size), args);
        });
        // boundsSize / size is the world width of one voxel, 100 / 65 or about 1.54. Only chunks
        // whose box the resulting sphere touches are meshed again.
        float affected = gen.AffectedRadius(r, gen.boundsSize / size);
        foreach (var chunk in gen.chunks)
            if (MathUtility.SphereIntersectsBox(point, affected, chunk.centre, new Vector3(chunk.size)))
                ReferenceChunk(gen, chunk);
    }

    /// <summary>
    /// Room for 15 vertices, or five triangles, in each of 16³ cells: 61,440 in all. Reused for
    /// every chunk, so two chunks must not be meshed at once.
    /// </summary>
    static readonly VertexData[] Vertices = new VertexData[16 * 16 * 16 * 15];
    static ComputeBuffer? _triangles;

    static void ReferenceChunk(GenTest gen, Chunk chunk)
    {
        int cells = gen.numPointsPerAxis - 1;
        // Kept from call to call and made anew only when missing or no longer valid.
        if (_triangles is null || !_triangles.IsValid()) _triangles = new ComputeBuffer(Vertices.Length, 32, ComputeBufferType.Append);
        var tables = new ComputeBuffer(MarchTables.Packed().Length, 4);
        tables.SetData(MarchTables.Packed());
        // Without the reset, the count would carry on from the previous chunk.
        _triangles.SetCounterValue(0);
        var args = new TerrainMeshProgram.Args
        {
            density = gen.rawDensityTexture!.Texels, tables = tables.Elements<int>(), vertices = _triangles.Elements<VertexData>(),
            counter = _triangles.CounterView, size = gen.TextureSize, cells = cells,
            startX = chunk.id.x * cells, startY = chunk.id.y * cells, startZ = chunk.id.z * cells, iso = gen.isoLevel, planetSize = gen.boundsSize,
        };
        // Runs over cells, one fewer per axis than points; the chunk id times the cell count gives
        // the chunk's start in the shared volume.
        Parallel.For(0, cells * cells, yz =>
        {
            for (int x = 0; x < cells; x++) TerrainMeshProgram.March.Execute(new Index3D(x, yz % cells, yz / cells), args);
        });
        // The counter counts triangles, so it is capped at a third of the vertex capacity, 20,480,
        // to keep the copy inside the array.
        int count = Math.Min(_triangles.GetCounterValue(), Vertices.Length / 3);
        _triangles.GetData(Vertices.AsSpan(0, count * 3));
        tables.Release();
        // Only the first count * 3 entries belong to this chunk; those behind them are left from
        // earlier ones.
        chunk.CreateMesh(Vertices, count * 3, gen.useFlatShading);
    }

    static double Time(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Median(Action run)
    {
        // Five untimed runs warm the code up; of the 15 timed ones, sorted, the eighth is
        // returned. The action must bear being repeated 20 times.
        for (int i = 0; i < 5; i++) run();
        var times = Enumerable.Range(0, Runs).Select(_ => Time(run)).Order().ToArray();
        return times[times.Length / 2];
    }
}
