using System.Diagnostics;
using Engine;
using Engine.Input;
using Engine.Jobs;
using Kestrune;
using Kits.Belt;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of sustained fire on the game's rocky planet, headless with 2,500 asteroids, frames paced at
/// 60 Hz as the window paces them (the rest of each 1/60 s goes to the jobs): ten seconds of the laser dragged
/// across the planet, then ten seconds of the cannon fired every 0.05 s from fresh taps. Rounds of both weapons
/// warm up until their median frame settles (at least ten rounds); then the median and 99th percentile frame time
/// and the managed bytes the frames allocate. A deepening crater now and then outgrows its chunk's mesh buffers,
/// which double (a few times per chunk in all): the bytes of the frames in which that happened are kept apart from
/// the sustained figure and reported with them. The same again with two builds' stand-ins running beside the game
/// (<see cref="BuildLoad"/>), and on a planet of 216 chunks.
/// </summary>
public sealed class GameStressBench : IBenchSuite
{
    const float FrameSeconds = BenchGame.FrameSeconds;
    const int PhaseFrames = 600;
    const int WarmUpFrames = 90;

    public string Prefix => "game.stress";

    public IEnumerable<BenchRow> Run()
    {
        var game = Stress(chunkNumber: 3);
        const string reference = "the same planet without input";
        yield return new BenchRow("game.stress_main_ms_median", game.Median, $"ms (goal 1; {game.Craters:N0} craters; {game.WarmUp.Note} of warm-up)", reference, game.IdleMedian);
        yield return new BenchRow("game.stress_main_ms_p99", game.P99, "ms (goal 4)", reference, game.IdleP99);
        yield return new BenchRow("game.stress_main_ms_max", game.Max, $"ms, the slowest of the {game.Frames:N0} measured frames (goal 8)");
        var bytes = game.Bytes;
        yield return new BenchRow("game.stress_alloc_bytes_per_frame", bytes.SteadyPerFrame,
            $"bytes (goal 256; the {bytes.SteadyFrames:N0} of {bytes.Frames:N0} frames in which no chunk's mesh buffers grew)", reference, game.IdleAllocatedPerFrame);
        yield return new BenchRow("game.stress_growth_bytes_per_frame", bytes.AllPerFrame,
            $"bytes (goal 256) over all {bytes.Frames:N0} frames, with the {bytes.GrowingFrames} that grew chunk buffers by {bytes.SlotsAdded:N0} vertex and index slots in all",
            reference, game.IdleAllocatedPerFrame);
        // The same fire while two builds run beside the game, as they do on a developer's machine.
        var busy = Stress(chunkNumber: 3, builds: 2);
        string busyLabel = $"two builds' stand-ins running ({BuildLoad.ThreadsPerBuild} busy threads each, own processes)";
        yield return new BenchRow("game.stress_main_ms_p99_two_builds", busy.P99, $"ms (goal 4; {busyLabel}; median {busy.Median:0.000})",
            "the same planet without input, builds running", busy.IdleP99);
        yield return new BenchRow("game.stress_main_ms_max_two_builds", busy.Max, $"ms, the slowest of the {busy.Frames:N0} measured frames with the builds running (goal 8)");
        var large = Stress(chunkNumber: 6);
        yield return new BenchRow("game.stress216_main_ms_p99", large.P99, $"ms (216 chunks of 16; goal 6; median {large.Median:0.000}; {large.Craters:N0} craters)",
            reference, large.IdleP99);
    }

    internal readonly record struct StressFigures(double Median, double P99, FrameBytes Bytes, double IdleMedian, double IdleP99,
        double IdleAllocatedPerFrame, BenchTiming.Settled WarmUp, double Craters, double Max, int Frames, int FramesOver8Ms);

    /// <summary>Managed bytes of timed frames, apart for the frames in which a chunk's mesh buffers grew.</summary>
    internal sealed class FrameBytes
    {
        public long Steady, Growing, SlotsAdded;
        public int SteadyFrames, GrowingFrames;
        public int Frames => SteadyFrames + GrowingFrames;
        public double SteadyPerFrame => SteadyFrames == 0 ? 0 : Steady / (double)SteadyFrames;
        public double AllPerFrame => Frames == 0 ? 0 : (Steady + Growing) / (double)Frames;

        public void Add(long bytes, long grownBy)
        {
            if (grownBy == 0) { Steady += bytes; SteadyFrames++; }
            else { Growing += bytes; GrowingFrames++; SlotsAdded += grownBy; }
        }
    }

    // The planet's chunks, to see their mesh buffers grow between two frames.
    static OrbolithCom.Chunk[] _chunks = [];

    // Explains the measured frames over its threshold when KESTRUNE_BENCH_FRAMES asks for it.
    static SlowFrames? _slow;

    /// <summary>The fire of the rows above on a planet of chunkNumber³ chunks: laser and cannon phases by turns until
    /// <paramref name="measuredFrames"/> frames are timed, with <paramref name="builds"/> builds' stand-ins running.</summary>
    internal static StressFigures Stress(int chunkNumber, int measuredFrames = 2 * PhaseFrames, int builds = 0)
    {
        using var load = builds > 0 ? new BuildLoad(builds) : null;
        _laserStep = _cannonTap = 0;
        BenchGame.Begin();
        // A weapon change after 90 s of play would pause the game behind an interstitial: the long run loads none.
        Kits.Ads.AdSdk.LoadSeconds = float.PositiveInfinity;
        var input = new ScriptedInputSource();
        var times = new List<double>(measuredFrames);
        var idle = new List<double>(PhaseFrames);
        var bytes = new FrameBytes();
        var idleBytes = new FrameBytes();
        BenchTiming.Settled warmUp;
        double craters;
        using (var runner = BenchGame.CreateRunner(input))
        {
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            var world = SceneObject.FindObjectOfType<OrbolithCom.Orbolith>()!;
            if (world.chunkNumber != chunkNumber)
            {
                world.chunkNumber = chunkNumber;
                world.radius = world.chunkSize * chunkNumber * 0.5f;
            }
            SceneObject.FindObjectOfType<AsteroidBelt>()!.asteroidCount = 2500;
            for (int i = 0; i < 120; i++) PacedFrame(runner, null, null);
            _chunks = SceneObject.FindObjectsOfType<OrbolithCom.Chunk>();
            Measure(runner, input, idle, idleBytes, KeyCode.Alpha1, static (_, _) => { });
            // Rounds of both weapons until the frame times settle: code generation, the pools' first instances and
            // the first growth of the chunks' buffers stay out of the sustained figures.
            warmUp = BenchTiming.Settle(() =>
            {
                var round = new List<double>(2 * WarmUpFrames);
                Measure(runner, input, round, null, KeyCode.Alpha2, LaserFrame, WarmUpFrames);
                Measure(runner, input, round, null, KeyCode.Alpha1, CannonFrame, WarmUpFrames);
                round.Sort();
                return round[round.Count / 2];
            }, maxPasses: 30);
            _slow = SlowFrames.FromEnvironment();
            double cratersBefore = Stats.Get("weapons.craters");
            for (int phase = 0; times.Count < measuredFrames; phase++)
                Measure(runner, input, times, bytes, phase % 2 == 0 ? KeyCode.Alpha2 : KeyCode.Alpha1, phase % 2 == 0 ? LaserFrame : CannonFrame,
                    Math.Min(PhaseFrames, measuredFrames - times.Count));
            craters = Stats.Get("weapons.craters") - cratersBefore;
            _slow?.Print($"game stress, {chunkNumber}³ chunks, {measuredFrames:N0} frames{(builds > 0 ? $", {builds} builds running" : "")}");
            _slow = null;
            if (Stats.Get("ads.shown") > 0) throw new InvalidOperationException("an interstitial paused the run");
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        _chunks = [];
        BenchGame.End();
        Kits.Ads.AdSdk.Reset();
        times.Sort();
        idle.Sort();
        return new StressFigures(times[times.Count / 2], Percentile99(times), bytes,
            idle[idle.Count / 2], Percentile99(idle), idleBytes.AllPerFrame, warmUp, craters, times[^1], times.Count,
            times.Count(t => t > 8));
    }

    // The mesher's vertex and index room: either grows (and the chunk's mesh with it) as a crater deepens.
    static long VertexRoom()
    {
        long room = 0;
        foreach (var chunk in _chunks)
            room += chunk.meshData is { } data ? data.VertexRoom + data.IndexRoom : 0;
        return room;
    }

    static double Percentile99(List<double> sorted) => sorted[(int)(sorted.Count * 0.99)];

    static void Measure(SceneRunner runner, ScriptedInputSource input, List<double> times, FrameBytes? bytes, KeyCode weapon,
        Action<ScriptedInputSource, int> script, int frames = PhaseFrames)
    {
        input.PressKey(weapon);
        PacedFrame(runner, null, null);
        input.ReleaseKey(weapon);
        PacedFrame(runner, null, null);
        for (int frame = 0; frame < frames; frame++)
        {
            script(input, frame);
            PacedFrame(runner, times, bytes);
        }
        input.ReleasePointer();
        PacedFrame(runner, null, null);
    }

    // One frame timed on its own, then the rest of 1/60 s spent on the jobs as the window spends it; the bytes
    // counted are the frame's, not those of jobs the main thread helped with.
    static void PacedFrame(SceneRunner runner, List<double>? times, FrameBytes? bytes)
    {
        long room = bytes is null ? 0 : VertexRoom();
        long start = Stopwatch.GetTimestamp();
        var slow = times is null ? null : _slow;
        slow?.Before();
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.RunFrame(FrameSeconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start);
        slow?.After(elapsed.TotalMilliseconds, $"{times!.Count}");
        times?.Add(elapsed.TotalMilliseconds);
        bytes?.Add(allocated, VertexRoom() - room);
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
