using System.Diagnostics;
using Engine;
using Engine.Input;
using Engine.Jobs;
using Kestrune;
using OrbolithCom;

namespace Kestrune.Bench;

// The sandbox has a chunk class of its own in the global namespace; here a chunk is the voxel planet's.
using Chunk = OrbolithCom.Chunk;

/// <summary>
/// The main thread's cost of the planet's repair steps on a world of 216 chunks of 16 (the rocky planet's scene):
/// 80 craters spread over the whole surface, then frames paced at 60 Hz while the planet repairs itself. For each of
/// the first steps, the frames from the one that issued it until every chunk it reached has its new mesh; the rows
/// are the median over the steps of each one's slowest frame (one frame's hiccup on a busy machine does not make
/// the row), against the 99th percentile of the same planet's frames between steps, and the main-thread
/// milliseconds a step adds over its frames to the median frame between steps.
/// </summary>
public sealed class RepairBench : IBenchSuite
{
    const float FrameSeconds = 1 / 60f;
    const int Steps = 6;
    const int Craters = 80;

    public string Prefix => "repair.";

    public IEnumerable<BenchRow> Run()
    {
        var figures = Measure(chunkNumber: 6);
        const string reference = "99th percentile of the frames between steps";
        yield return new BenchRow("repair.step216_main_ms_max", figures.StepMax,
            $"ms, a repair step's slowest frame on 216 chunks, median of {Steps} steps (slowest of all {figures.SlowestOfAll:0.000}; {figures.Reached:N0} chunks reached per step, {figures.StepFrames} frames per step)",
            reference, figures.QuietP99);
        if (ThreadClock.Available)
            yield return new BenchRow("repair.step216_main_cpu_ms_max", figures.StepCpuMax,
                $"ms of the main thread's own processor time in a step's slowest frame by that clock, median of {Steps} steps (waits for a core left out)",
                "the same between steps, 99th percentile", figures.QuietCpuP99);
        yield return new BenchRow("repair.step216_main_ms_added", figures.StepAdded,
            $"ms of main thread a repair step adds over its frames to the median frame between steps (median of {Steps})");
    }

    readonly record struct Figures(double StepMax, double SlowestOfAll, double StepAdded, double QuietP99, int StepFrames, int Reached, double StepCpuMax, double QuietCpuP99);

    static Figures Measure(int chunkNumber)
    {
        var stepMax = new List<double>();
        var stepSum = new List<(double ms, int frames)>();
        var quiet = new List<double>();
        var stepCpuMax = new List<double>();
        var quietCpu = new List<double>();
        int stepFrames = 0, reached = 0;
        BenchGame.Begin();
        // A weapon change after 90 s of play would pause the game behind an interstitial: the run loads none.
        Kits.Ads.AdSdk.LoadSeconds = float.PositiveInfinity;
        using (var runner = BenchGame.CreateRunner(new ScriptedInputSource()))
        {
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            var world = SceneObject.FindObjectOfType<Orbolith>()!;
            world.chunkNumber = chunkNumber;
            world.radius = world.chunkSize * chunkNumber * 0.5f;
            for (int i = 0; i < 120; i++) PacedFrame(runner, out _);
            var planet = SceneObject.FindObjectOfType<Planet>()!;
            var terraformer = SceneObject.FindObjectOfType<BasicVoxelModifier>()!;
            var chunks = world.GetComponentsInChildren<Chunk>(includeInactive: true);
            if (chunks.Length != chunkNumber * chunkNumber * chunkNumber)
                throw new InvalidOperationException($"the world has {chunks.Length} chunks, not {chunkNumber}³");
            var random = new Random(5);
            for (int c = 0; c < Craters; c++)
            {
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                terraformer.UpdateVoxel(world.transform.position + direction * (world.radius * 0.8f), OperationType.Additive, Shape.Crater, 4, false);
                PacedFrame(runner, out _);
            }
            while (!AllIdle(chunks)) PacedFrame(runner, out _);
            int steps = planet.RepairSteps;
            // Each step: the frame that issues it and those until every chunk it reached shows its new mesh.
            for (int guard = 0; stepMax.Count < Steps; guard++)
            {
                if (guard > 60 * 60 * Steps) throw new TimeoutException("the planet stopped issuing repair steps");
                double ms = PacedFrame(runner, out double cpu);
                if (planet.RepairSteps == steps)
                {
                    quiet.Add(ms);
                    quietCpu.Add(cpu);
                    continue;
                }
                steps = planet.RepairSteps;
                reached = BasicVoxelModifier.modifiedChunks.Distinct().Count();
                double max = ms, sum = ms, cpuMax = cpu;
                int frames = 1;
                while (!AllIdle(chunks))
                {
                    ms = PacedFrame(runner, out cpu);
                    max = Math.Max(max, ms);
                    cpuMax = Math.Max(cpuMax, cpu);
                    sum += ms;
                    if (++frames > 600) throw new TimeoutException("a repair step never reached all its chunks");
                }
                stepMax.Add(max);
                stepCpuMax.Add(cpuMax);
                stepSum.Add((sum, frames));
                stepFrames = Math.Max(stepFrames, frames);
            }
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        BenchGame.End();
        Kits.Ads.AdSdk.Reset();
        quiet.Sort();
        double quietMedian = quiet[quiet.Count / 2];
        var added = stepSum.Select(s => s.ms - s.frames * quietMedian).Order().ToArray();
        stepMax.Sort();
        stepCpuMax.Sort();
        quietCpu.Sort();
        return new Figures(stepMax[stepMax.Count / 2], stepMax[^1], added[added.Length / 2], quiet[(int)(quiet.Count * 0.99)], stepFrames, reached,
            stepCpuMax[stepCpuMax.Count / 2], quietCpu[(int)(quietCpu.Count * 0.99)]);
    }

    static bool AllIdle(Chunk[] chunks)
    {
        foreach (var c in chunks)
            if (!c.IsDestroed() && (c.modificationQueue.Count > 0 || !c.FieldIdle)) return false;
        return true;
    }

    // One frame timed on its own (wall clock and the thread's processor time), the rest of 1/60 s spent on the jobs as
    // the window spends it.
    static double PacedFrame(SceneRunner runner, out double cpu)
    {
        long start = Stopwatch.GetTimestamp();
        double cpuStart = ThreadClock.Milliseconds();
        runner.RunFrame(FrameSeconds);
        cpu = ThreadClock.Milliseconds() - cpuStart;
        var elapsed = Stopwatch.GetElapsedTime(start);
        JobScheduler.HelpFor(TimeSpan.FromSeconds(FrameSeconds) - elapsed);
        return elapsed.TotalMilliseconds;
    }
}
