using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;
using Kits.Belt;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of sustained fire on the game's rocky planet, headless at a 60 Hz frame pace with 2,500
/// asteroids: ten seconds of the laser dragged across the planet, then ten seconds of the cannon fired every
/// 0.05 s from fresh taps. Reports the median and 99th percentile frame time and the managed bytes allocated per
/// frame on the main thread, after a short warm-up round of both weapons.
/// </summary>
public sealed class GameStressBench : IBenchSuite
{
    const float FrameSeconds = 1 / 60f;
    const int PhaseFrames = 600;

    public string Prefix => "game.";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        var input = new ScriptedInputSource();
        var times = new List<double>(2 * PhaseFrames);
        var idle = new List<double>(PhaseFrames);
        long allocated, idleAllocated;
        using (var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: FrameSeconds))
        {
            // The game in a window only polls its jobs; measure that, not a frame that waits for them.
            runner.ReplaysExactly = false;
            runner.AddModule(new InputModule(input));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            runner.AddModule(new UiModule());
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            SceneObject.FindObjectOfType<AsteroidBelt>()!.asteroidCount = 2500;
            for (int i = 0; i < 120; i++) runner.RunFrame(FrameSeconds);
            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            Measure(runner, input, idle, KeyCode.Alpha1, static (_, _) => { });
            idleAllocated = GC.GetAllocatedBytesForCurrentThread() - idleBefore;
            // One short round of both weapons first, so that first-use costs (code generation, the pools' first
            // instances) stay out of the sustained figures.
            var warmUp = new List<double>();
            Measure(runner, input, warmUp, KeyCode.Alpha2, LaserFrame, 90);
            Measure(runner, input, warmUp, KeyCode.Alpha1, CannonFrame, 90);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(runner, input, times, KeyCode.Alpha2, LaserFrame);
            Measure(runner, input, times, KeyCode.Alpha1, CannonFrame);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        times.Sort();
        idle.Sort();
        const string reference = "the same planet without input";
        yield return new BenchRow("game.stress_main_ms_median", times[times.Count / 2], "ms (goal 2)", reference, idle[idle.Count / 2]);
        yield return new BenchRow("game.stress_main_ms_p99", Percentile99(times), "ms (goal 4)", reference, Percentile99(idle));
        yield return new BenchRow("game.stress_alloc_bytes_per_frame", allocated / (double)times.Count, "bytes (goal 1024)", reference,
            idleAllocated / (double)idle.Count);
    }

    static double Percentile99(List<double> sorted) => sorted[(int)(sorted.Count * 0.99)];

    static void Measure(SceneRunner runner, ScriptedInputSource input, List<double> times, KeyCode weapon,
        Action<ScriptedInputSource, int> script, int frames = PhaseFrames)
    {
        input.PressKey(weapon);
        runner.RunFrame(FrameSeconds);
        input.ReleaseKey(weapon);
        runner.RunFrame(FrameSeconds);
        var clock = new Stopwatch();
        for (int frame = 0; frame < frames; frame++)
        {
            script(input, frame);
            clock.Restart();
            runner.RunFrame(FrameSeconds);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        input.ReleasePointer();
        runner.RunFrame(FrameSeconds);
    }

    static Vector2 OnPlanet(float t) =>
        new(Screen.width / 2f + 110 * MathF.Cos(t), Screen.height / 2f + 80 * MathF.Sin(1.3f * t));

    // One long drag along a loop across the planet's face.
    static void LaserFrame(ScriptedInputSource input, int frame)
    {
        if (frame == 0) input.PressPointer(OnPlanet(0));
        else input.MovePointer(OnPlanet(frame * 0.02f));
    }

    // A fresh tap every 0.05 s (three frames), each at another spot, so no tap ever becomes a swipe.
    static void CannonFrame(ScriptedInputSource input, int frame)
    {
        if (frame % 3 == 0) input.PressPointer(OnPlanet(frame * 0.37f));
        else if (frame % 3 == 1) input.ReleasePointer();
    }
}
