using System.Diagnostics;
using Engine;
using Engine.Compute;
using Engine.Rendering;
using ILGPU;

namespace Kestrune.Bench;

/// <summary>
/// The compute sandbox on this machine's CPU path, with the settings of the Sandbox_Extras_Terraform scene (64
/// chunks of 16³ cells, a 65³ volume): the first generation (code loading and JIT included), a warm generation of
/// all 64 chunks from density to meshes, and one brush edit with the regeneration of the chunks it reaches. The
/// reference runs the same kernel code as plain Parallel.For loops over the same device memory and builds the same
/// meshes. Each first run, the generator's and the reference's, is measured in a fresh process of its own (the
/// bench started again with <see cref="ColdArgument"/>), so that neither finds code the other compiled. The warm
/// generation and the edit are measured again with two builds' stand-ins running (<see cref="BuildLoad"/>).
/// </summary>
public sealed class SandboxBench : IBenchSuite
{
    const int Runs = 15;
    static readonly Vector3 EditPoint = new(0, 33, 0);

    /// <summary>Starts the bench as a child that times one first run: "generator" or "reference".</summary>
    public const string ColdArgument = "--sandbox-cold";

    public string Prefix => "sandbox.";

    public IEnumerable<BenchRow> Run()
    {
        double first = ColdChild("generator");
        double firstReference = ColdChild("reference");
        Log.ConsoleEnabled = false;
        using var runner = OpenScene();
        var gen = CreateGenerator(runner);
        runner.RunFrame(1 / 60f);

        var warm = Settle(() => gen.GenerateAllChunks());
        var warmReference = Settle(() => ReferenceGenerate(gen));
        var edit = Settle(() => gen.Terraform(EditPoint, 0.2f, 5));
        var editReference = Settle(() => ReferenceEdit(gen, EditPoint, 0.2f, 5));
        BenchTiming.Settled busy, busyReference, busyEdit;
        // The same while two builds run beside it, as they do on a developer's machine.
        using (new BuildLoad(2))
        {
            busy = Settle(() => gen.GenerateAllChunks());
            busyReference = Settle(() => ReferenceGenerate(gen));
            busyEdit = Settle(() => gen.Terraform(EditPoint, 0.2f, 5));
        }
        Log.ConsoleEnabled = true;
        var (density, densityIlgpu) = DensityOnBothCpuPaths();

        const string reference = "the same kernels as plain parallel C#";
        yield return new BenchRow("sandbox.first_generate_ms", first, "ms (first run, in a fresh process)", reference + " (first run, in a fresh process)", firstReference);
        yield return new BenchRow("sandbox.generate_ms", warm.Median, $"ms (goal 15; {warm.Note})", $"{reference} ({warmReference.Note})", warmReference.Median);
        yield return new BenchRow("sandbox.edit_ms", edit.Median, $"ms (goal 4; {edit.Note})", $"{reference} ({editReference.Note})", editReference.Median);
        string builds = $"two builds' stand-ins running ({BuildLoad.ThreadsPerBuild} busy threads each, own processes)";
        yield return new BenchRow("sandbox.generate_ms_two_builds", busy.Median, $"ms (goal 15; {builds}; {busy.Note})", $"{reference}, builds running ({busyReference.Note})", busyReference.Median);
        yield return new BenchRow("sandbox.edit_ms_two_builds", busyEdit.Median, $"ms (goal 4; {builds}; {busyEdit.Note})");
        yield return new BenchRow("sandbox.density_ms", density, "ms", "the same kernel on ILGPU's CPU accelerator", densityIlgpu);
    }

    static SceneRunner OpenScene()
    {
        ComputeDevice.Mode = ComputeMode.Cpu;
        ComputeDevice.CpuPath = CpuKernelPath.Jobs;
        var runner = new SceneRunner(fixedFrameTime: 1 / 60f);
        runner.AddModule(new ComputeModule(ComputeMode.Cpu));
        return runner;
    }

    // The bench again in a process of its own, which prints the milliseconds of one first run.
    static double ColdChild(string what)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench cannot tell its own program to start it again");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the program is the host's first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SandboxBench).Assembly.Location);
        start.ArgumentList.Add(ColdArgument);
        start.ArgumentList.Add(what);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"the bench's cold {what} run did not start");
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (child.ExitCode != 0 || !double.TryParse(last, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms))
            throw new InvalidOperationException($"the bench's cold {what} run failed (exit {child.ExitCode}): {output}{errors.Result}");
        return ms;
    }

    /// <summary>
    /// The child's side of <see cref="ColdArgument"/>: one first run in this fresh process, its milliseconds printed
    /// on the last line. "generator" starts the scene's generator; "reference" sets up the same volume and chunks
    /// without any kernel having run and times the reference once.
    /// </summary>
    public static int RunCold(string what)
    {
        Log.ConsoleEnabled = false;
        using var runner = OpenScene();
        var gen = CreateGenerator(runner, start: what == "generator");
        double ms;
        switch (what)
        {
            case "generator":
                runner.RunFrame(1 / 60f);
                ms = gen.generateMilliseconds;
                break;
            case "reference":
                PrepareWithoutKernels(gen, runner);
                ms = Time(() => ReferenceGenerate(gen));
                break;
            default:
                Console.Error.WriteLine($"bench: {ColdArgument} takes 'generator' or 'reference', not '{what}'");
                return 2;
        }
        ComputeDevice.Shutdown();
        Console.WriteLine(ms.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    // The generator's volume and chunks as its start makes them, with none of its kernels run: its component stays
    // switched off, so the scene never starts it.
    static void PrepareWithoutKernels(GenTest gen, SceneRunner runner)
    {
        runner.RunFrame(1 / 60f);
        gen.Create3DTexture(ref gen.rawDensityTexture, gen.TextureSize, "Raw Density Texture");
        int n = gen.numChunks;
        float size = gen.boundsSize / n;
        gen.chunks = new Chunk[n * n * n];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        for (int z = 0; z < n; z++)
        {
            var holder = new SceneObject($"Chunk ({x}, {y}, {z})");
            holder.transform.SetParent(gen.transform, false);
            gen.chunks[(y * n + x) * n + z] = new Chunk(new Int3(x, y, z), size * (new Vector3(x, y, z) - new Vector3((n - 1) / 2f)), size, gen.numPointsPerAxis, holder);
        }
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

    static GenTest CreateGenerator(SceneRunner runner, bool start = true)
    {
        var planet = new SceneObject("Planet");
        var gen = planet.AddComponent<GenTest>();
        gen.enabled = start;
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
        runner.ActiveScene.AddRoot(planet);
        return gen;
    }

    // ---- the reference: the kernels' code called from Parallel.For ----

    static void ReferenceGenerate(GenTest gen)
    {
        int size = gen.TextureSize;
        var args = new TerrainDensityProgram.Args
        {
            density = gen.rawDensityTexture!.Texels, size = size, planetSize = gen.boundsSize,
            noiseScale = gen.noiseScale, noiseHeight = gen.noiseHeightMultiplier,
        };
        // The kernel's row code, eight voxels a call, as the job path runs it.
        Parallel.For(0, size * size, yz =>
        {
            for (int x = 0; x < size; x += 8) TerrainDensityProgram.Density.ExecuteRow(x, yz % size, yz / size, 8, args);
        });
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

    // Passes until the figure has settled and the JIT has gone quiet (see BenchTiming).
    static BenchTiming.Settled Settle(Action run) => BenchTiming.Settle(() => Time(run));

    static double Median(Action run)
    {
        // Five untimed runs warm the code up; of the 15 timed ones, sorted, the eighth is
        // returned. The action must bear being repeated 20 times.
        for (int i = 0; i < 5; i++) run();
        var times = Enumerable.Range(0, Runs).Select(_ => Time(run)).Order().ToArray();
        return times[times.Length / 2];
    }
}
