using System.Diagnostics;
using Engine;
using Engine.Jobs;
using OrbolithCom;

namespace Kestrune.Bench;

// The sandbox has a chunk class of its own in the global namespace; here a chunk is the voxel planet's.
using Chunk = OrbolithCom.Chunk;

/// <summary>
/// Whole-planet figures on the default world (27 chunks of 16, headless): build time until every chunk's first
/// mesh is uploaded, frames from a crater to every reached chunk's new mesh at a 60 Hz frame pace, and the native
/// memory the world holds; then the build time and native memory per chunk of worlds of 64, 216 and 512 chunks, and
/// the main thread's frames on the 512-chunk world under fire. Runners use real frame times, so chunks poll their
/// jobs as in the window.
/// </summary>
public sealed class PlanetBench : IBenchSuite
{
    const float FrameSeconds = 1 / 60f;

    public string Prefix => "planet.";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        double nativeMb = 0;
        var build = BenchTiming.Settle(() => Build(3, out nativeMb));
        yield return new BenchRow("planet.build_default_ms", build.Median, $"ms (goal 10; {build.Note})");
        var latencies = MeasureCraterLatencies();
        yield return new BenchRow("planet.crater_latency_frames", latencies.Max(),
            $"frames (goal 2; worst of {latencies.Count} craters at 60 Hz; median {latencies.Order().ElementAt(latencies.Count / 2)})");
        yield return new BenchRow("planet.native_mb_default", nativeMb, "MB (goal 12)");
        yield return new BenchRow("planet.native_mb_per_chunk_27", nativeMb / 27, "MB per chunk (goal 0.3)");
        foreach (int n in new[] { 4, 6, 8 })
        {
            int chunks = n * n * n;
            double mb = 0;
            var large = BenchTiming.Settle(() => Build(n, out mb), maxPasses: 30);
            string goal = chunks switch { 216 => "; goal 30", 512 => "; goal 60", _ => "" };
            yield return new BenchRow($"planet.build_{chunks}_ms", large.Median, $"ms ({chunks} chunks of 16{goal}; {large.Note})");
            yield return new BenchRow($"planet.native_mb_per_chunk_{chunks}", mb / chunks, $"MB per chunk ({mb:0.0} MB in all; goal 0.3)");
        }
        var fire = MeasureUnderFire(8);
        yield return new BenchRow("planet.fire_512_main_ms_p99", fire[(int)(fire.Count * 0.99)],
            $"ms of main thread per frame, 99th percentile of {fire.Count} frames at 60 Hz on the 512-chunk world, a crater every 6 frames (goal 4; median {fire[fire.Count / 2]:0.00})");
        yield return new BenchRow("planet.fire_512_main_ms_max", fire[^1], $"ms, the slowest of those frames");
    }

    // Craters of radius 4 at random places just below the surface, one every 6 frames; each frame's main-thread
    // time, sorted.
    static List<double> MeasureUnderFire(int chunkNumber)
    {
        using var runner = new SceneRunner();
        var (world, modifier) = CreatePlanet(runner, chunkNumber);
        StepUntilBuilt(runner, world);
        for (int i = 0; i < 30; i++) PacedFrame(runner);
        var random = new Random(11);
        var frames = new List<double>(600);
        var clock = new Stopwatch();
        for (int frame = 0; frame < 600; frame++)
        {
            clock.Restart();
            if (frame % 6 == 0)
            {
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                modifier.UpdateVoxel(direction * (world.radius * 0.85f), OperationType.Additive, Shape.Crater, 4, false);
            }
            runner.RunFrame(FrameSeconds);
            frames.Add(clock.Elapsed.TotalMilliseconds);
            JobScheduler.HelpFor(TimeSpan.FromSeconds(FrameSeconds) - clock.Elapsed);
        }
        frames.Sort();
        return frames;
    }

    /// <summary>Milliseconds from an empty scene to every chunk's first mesh uploaded; the world's native memory.</summary>
    static double Build(int chunkNumber, out double nativeMb)
    {
        long bytesBefore = NativeMemoryTracker.LiveBytes;
        using var runner = new SceneRunner();
        var sw = Stopwatch.StartNew();
        var (world, _) = CreatePlanet(runner, chunkNumber);
        var chunks = StepUntilBuilt(runner, world);
        double ms = sw.Elapsed.TotalMilliseconds;
        nativeMb = (NativeMemoryTracker.LiveBytes - bytesBefore) / (1024.0 * 1024.0);
        int expected = chunkNumber * chunkNumber * chunkNumber;
        if (chunks.Length != expected) throw new InvalidOperationException($"a world of {chunkNumber}³ chunks has {chunks.Length}");
        return ms;
    }

    /// <summary>The default planet with a modifier, as the planet scenes set it up.</summary>
    static (Orbolith world, BasicVoxelModifier modifier) CreatePlanet(SceneRunner runner, int chunkNumber = 3)
    {
        var template = ChunkTemplate.Create();
        var planet = new SceneObject("Planet");
        var world = planet.AddComponent<Orbolith>();
        world.chunkPrefab = template;
        world.shape = Shape.Sphere;
        world.chunkNumber = chunkNumber;
        var rig = new SceneObject("Player");
        var modifier = rig.AddComponent<BasicVoxelModifier>();
        runner.ActiveScene.AddRoot(planet);
        runner.ActiveScene.AddRoot(rig);
        return (world, modifier);
    }

    static Chunk[] StepUntilBuilt(SceneRunner runner, Orbolith world)
    {
        for (int frame = 0; frame < 10_000; frame++)
        {
            runner.RunFrame(FrameSeconds);
            Thread.Yield();
            var chunks = world.GetComponentsInChildren<Chunk>(includeInactive: true);
            if (chunks.Length > 0 && chunks.All(c => c.HasMesh)) return chunks;
        }
        throw new TimeoutException($"the world of {world.chunkNumber}³ chunks did not finish building");
    }

    static List<int> MeasureCraterLatencies()
    {
        using var runner = new SceneRunner();
        var (world, modifier) = CreatePlanet(runner);
        StepUntilBuilt(runner, world);
        for (int i = 0; i < 5; i++) PacedFrame(runner);
        var latencies = new List<int>();
        var random = new Random(3);
        for (int crater = 0; crater < 20; crater++)
        {
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            BasicVoxelModifier.modifiedChunks.Clear();
            modifier.UpdateVoxel(direction * 19, OperationType.Additive, Shape.Crater, 4, false);
            var reached = BasicVoxelModifier.modifiedChunks.Distinct().Where(c => !c.IsDestroed()).ToArray();
            var versions = reached.ToDictionary(c => c, c => c.mesh?.version ?? -1);
            int frames = 0;
            while (reached.Any(c => (c.mesh?.version ?? -1) == versions[c]))
            {
                PacedFrame(runner);
                if (++frames > 600) throw new TimeoutException("a crater never reached its chunks");
            }
            latencies.Add(frames);
            for (int settle = 0; settle < 3; settle++) PacedFrame(runner);
        }
        return latencies;
    }

    // A headless frame is far shorter than a displayed one: the rest of 1/60 s is waited out as the window waits
    // for its next frame, helping with the jobs meanwhile.
    static void PacedFrame(SceneRunner runner)
    {
        var sw = Stopwatch.StartNew();
        runner.RunFrame(FrameSeconds);
        JobScheduler.HelpFor(TimeSpan.FromSeconds(FrameSeconds) - sw.Elapsed);
    }
}
