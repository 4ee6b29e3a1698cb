using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Jobs;
using Engine.UI;
using Kestrune;
using Kits.Belt;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of sustained fire on the game's rocky planet, headless with 2,500 asteroids, frames paced at
/// 60 Hz as the window paces them (the rest of each 1/60 s goes to the jobs): ten seconds of the laser dragged
/// across the planet, then ten seconds of the cannon fired every 0.05 s from fresh taps. Rounds of both weapons
/// warm up until their median frame settles (at least ten rounds), then go on until the chunks' mesh buffers have
/// stopped growing (deeper craters need more room; the buffers double, so this ends); then the median and 99th
/// percentile frame time and the managed bytes the frames allocate. The bytes of the growing rounds are a row of
/// their own. The same again on a planet of 216 chunks.
/// </summary>
public sealed class GameStressBench : IBenchSuite
{
    const float FrameSeconds = 1 / 60f;
    const int PhaseFrames = 600;
    const int WarmUpFrames = 90;
    const int MaxGrowthRounds = 60;
    const int QuietRounds = 4;

    public string Prefix => "game.";

    public IEnumerable<BenchRow> Run()
    {
        var game = Stress(chunkNumber: 3);
        const string reference = "the same planet without input";
        yield return new BenchRow("game.stress_main_ms_median", game.Median, $"ms (goal 1; {game.Craters:N0} craters; {game.WarmUp.Note} of warm-up)", reference, game.IdleMedian);
        yield return new BenchRow("game.stress_main_ms_p99", game.P99, "ms (goal 4)", reference, game.IdleP99);
        yield return new BenchRow("game.stress_alloc_bytes_per_frame", game.AllocatedPerFrame, "bytes (goal 1024)", reference, game.IdleAllocatedPerFrame);
        yield return new BenchRow("game.stress_growth_bytes_per_frame", game.Growth.BytesPerFrame,
            $"bytes while the chunk buffers grow ({game.Growth.Rounds} rounds of {2 * WarmUpFrames} frames{(game.Growth.Settled ? "" : ", still growing")}; "
            + $"room for {game.Growth.VerticesAdded:N0} more vertices)", reference, game.IdleAllocatedPerFrame);
        var large = Stress(chunkNumber: 6);
        yield return new BenchRow("game.stress216_main_ms_p99", large.P99, $"ms (216 chunks of 16; goal 6; median {large.Median:0.000}; {large.Craters:N0} craters)",
            reference, large.IdleP99);
    }

    readonly record struct StressFigures(double Median, double P99, double AllocatedPerFrame, double IdleMedian, double IdleP99,
        double IdleAllocatedPerFrame, BenchTiming.Settled WarmUp, double Craters, GrowthFigures Growth);

    readonly record struct GrowthFigures(double BytesPerFrame, int Rounds, bool Settled, long VerticesAdded);

    static StressFigures Stress(int chunkNumber)
    {
        Log.ConsoleEnabled = false;
        _laserStep = _cannonTap = 0;
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        // A weapon change after 90 s of play would pause the game behind an interstitial: the long run loads none.
        Kits.Ads.AdSdk.LoadSeconds = float.PositiveInfinity;
        var input = new ScriptedInputSource();
        var times = new List<double>(2 * PhaseFrames);
        var idle = new List<double>(PhaseFrames);
        long allocated = 0, idleAllocated = 0;
        BenchTiming.Settled warmUp;
        double craters;
        GrowthFigures growth;
        using (var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: FrameSeconds))
        {
            // The game in a window only polls its jobs; measure that, not a frame that waits for them.
            runner.ReplaysExactly = false;
            runner.AddModule(new InputModule(input));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            runner.AddModule(new UiModule());
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            var world = SceneObject.FindObjectOfType<OrbolithCom.Orbolith>()!;
            if (world.chunkNumber != chunkNumber)
            {
                world.chunkNumber = chunkNumber;
                world.radius = world.chunkSize * chunkNumber * 0.5f;
            }
            SceneObject.FindObjectOfType<AsteroidBelt>()!.asteroidCount = 2500;
            long settling = 0;
            for (int i = 0; i < 120; i++) PacedFrame(runner, null, ref settling);
            Measure(runner, input, idle, ref idleAllocated, KeyCode.Alpha1, static (_, _) => { });
            // Rounds of both weapons until the frame times settle: code generation, the pools' first instances and
            // the first growth of the chunks' buffers stay out of the sustained figures.
            warmUp = BenchTiming.Settle(() =>
            {
                var round = new List<double>(2 * WarmUpFrames);
                long ignored = 0;
                Measure(runner, input, round, ref ignored, KeyCode.Alpha2, LaserFrame, WarmUpFrames);
                Measure(runner, input, round, ref ignored, KeyCode.Alpha1, CannonFrame, WarmUpFrames);
                round.Sort();
                return round[round.Count / 2];
            }, maxPasses: 30);
            growth = GrowUntilSettled(runner, input);
            double cratersBefore = Stats.Get("weapons.craters");
            Measure(runner, input, times, ref allocated, KeyCode.Alpha2, LaserFrame);
            Measure(runner, input, times, ref allocated, KeyCode.Alpha1, CannonFrame);
            craters = Stats.Get("weapons.craters") - cratersBefore;
            if (Stats.Get("ads.shown") > 0) throw new InvalidOperationException("an interstitial paused the run");
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Ads.AdSdk.Reset();
        times.Sort();
        idle.Sort();
        return new StressFigures(times[times.Count / 2], Percentile99(times), allocated / (double)times.Count,
            idle[idle.Count / 2], Percentile99(idle), idleAllocated / (double)idle.Count, warmUp, craters, growth);
    }

    // Rounds of both weapons until a few pass in a row with no chunk growing its mesh buffers.
    static GrowthFigures GrowUntilSettled(SceneRunner runner, ScriptedInputSource input)
    {
        long start = VertexRoom(), bytes = 0;
        int rounds = 0, quiet = 0;
        var ignored = new List<double>(2 * WarmUpFrames);
        while (rounds < MaxGrowthRounds)
        {
            long before = VertexRoom();
            ignored.Clear();
            Measure(runner, input, ignored, ref bytes, KeyCode.Alpha2, LaserFrame, WarmUpFrames);
            Measure(runner, input, ignored, ref bytes, KeyCode.Alpha1, CannonFrame, WarmUpFrames);
            rounds++;
            quiet = VertexRoom() == before ? quiet + 1 : 0;
            if (quiet == QuietRounds) break;
        }
        bool settled = rounds < MaxGrowthRounds;
        return new GrowthFigures(bytes / (double)(rounds * 2 * WarmUpFrames), rounds, settled, VertexRoom() - start);
    }

    static long VertexRoom()
    {
        long room = 0;
        foreach (var chunk in SceneObject.FindObjectsOfType<OrbolithCom.Chunk>())
            room += chunk.meshData?.vertices.Length ?? 0;
        return room;
    }

    static double Percentile99(List<double> sorted) => sorted[(int)(sorted.Count * 0.99)];

    static void Measure(SceneRunner runner, ScriptedInputSource input, List<double> times, ref long allocated, KeyCode weapon,
        Action<ScriptedInputSource, int> script, int frames = PhaseFrames)
    {
        long ignored = 0;
        input.PressKey(weapon);
        PacedFrame(runner, null, ref ignored);
        input.ReleaseKey(weapon);
        PacedFrame(runner, null, ref ignored);
        for (int frame = 0; frame < frames; frame++)
        {
            script(input, frame);
            PacedFrame(runner, times, ref allocated);
        }
        input.ReleasePointer();
        PacedFrame(runner, null, ref ignored);
    }

    // One frame timed on its own, then the rest of 1/60 s spent on the jobs as the window spends it; the bytes
    // counted are the frame's, not those of jobs the main thread helped with.
    static void PacedFrame(SceneRunner runner, List<double>? times, ref long allocated)
    {
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        runner.RunFrame(FrameSeconds);
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        var elapsed = Stopwatch.GetElapsedTime(start);
        times?.Add(elapsed.TotalMilliseconds);
        JobScheduler.HelpFor(TimeSpan.FromSeconds(FrameSeconds) - elapsed);
    }

    static Vector2 OnPlanet(float t) =>
        new(Screen.width / 2f + 110 * MathF.Cos(t), Screen.height / 2f + 80 * MathF.Sin(1.3f * t));

    // Both weapons go on along the curve from where they last stopped, so every round finds fresh ground, as a
    // player's fire would, instead of digging the same spots ever deeper.
    static int _laserStep, _cannonTap;

    // One long drag along a loop across the planet's face.
    static void LaserFrame(ScriptedInputSource input, int frame)
    {
        if (frame == 0) input.PressPointer(OnPlanet(_laserStep * 0.02f));
        else input.MovePointer(OnPlanet(++_laserStep * 0.02f));
    }

    // A fresh tap every 0.05 s (three frames), each at another spot, so no tap ever becomes a swipe.
    static void CannonFrame(ScriptedInputSource input, int frame)
    {
        if (frame % 3 == 0) input.PressPointer(OnPlanet(_cannonTap++ * 1.11f));
        else if (frame % 3 == 1) input.ReleasePointer();
    }
}
