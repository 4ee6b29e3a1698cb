using Engine;
using Engine.Input;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of the frames around a break-up of the game's rocky planet into tens of pieces (the black
/// hole's end), headless as a window runs it (jobs polled, not waited for) and paced at 60 Hz of wall time (the
/// jobs run between frames as in the game): the 30 frames before the planet goes and the 150 after (more while
/// pieces are still to be made), while its pieces are made and start to fly. Reports the 99th percentile beside the
/// same planet without input, with the pieces made and the worst frame. The first break-up of the run warms the
/// code up; the planet grows back and its second end is the one measured.
/// </summary>
public sealed class SplitBench : IBenchSuite
{
    const float FrameSeconds = BenchGame.FrameSeconds;
    const int Before = 30, After = 150;

    public string Prefix => "game.split";

    public IEnumerable<BenchRow> Run()
    {
        BenchGame.Begin();
        var input = new ScriptedInputSource();
        var around = new List<double>();
        var idle = new List<double>();
        double pieces;
        using (var runner = BenchGame.CreateRunner(input))
        {
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            for (int i = 0; i < 120; i++) runner.RunFrame(FrameSeconds);
            var slow = SlowFrames.FromEnvironment();
            var pace = new FramePace(FrameSeconds, slow);
            for (int i = 0; i < 300; i++) idle.Add(pace.Frame(runner));
            // The first break-up warms the code up (every path of it runs for the first time then); the planet grows
            // back and the second one is measured.
            BreakUp(runner, input, null, null);
            for (int i = 0; i < 6000 && Stats.Get("planet.regrown") < 1; i++) runner.RunFrame(FrameSeconds);
            for (int i = 0; i < 60 * 8; i++) runner.RunFrame(FrameSeconds);
            double before = Stats.Get("fragments.split");
            BreakUp(runner, input, pace, around);
            slow?.Print("game.split (frames from the planet's end)");
            pieces = Stats.Get("fragments.split") - before;
            if (pieces < 10) throw new InvalidOperationException($"the break-up made {pieces} pieces, not tens");
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        BenchGame.End();
        around.Sort();
        idle.Sort();
        yield return new BenchRow("game.split_main_ms_p99", around[(int)(around.Count * 0.99)],
            $"ms (goal 4 at 60 Hz; {pieces:0} pieces; worst {around[^1]:0.0}; median {around[around.Count / 2]:0.000})",
            "the same planet without input", idle[(int)(idle.Count * 0.99)]);
    }

    // Fires the black hole at the planet's middle and, given a pace, times the frames around the planet's end into
    // `around`; without one the frames run as fast as they can.
    static void BreakUp(SceneRunner runner, ScriptedInputSource input, FramePace? pace, List<double>? around)
    {
        double destroyed = Stats.Get("planet.destroyed");
        BenchGame.FireBlackHole(runner, input, static r => r.RunFrame(FrameSeconds));
        var recent = new Queue<double>();
        for (int i = 0; i < 6000 && Stats.Get("planet.destroyed") == destroyed; i++)
        {
            recent.Enqueue(Frame(runner, pace, "storm"));
            if (recent.Count > Before) recent.Dequeue();
        }
        if (Stats.Get("planet.destroyed") == destroyed) throw new InvalidOperationException("the planet was never taken apart");
        around?.AddRange(recent);
        var field = SceneObject.FindObjectOfType<FragmentField>();
        for (int i = 0; i < After || i < 600 && field?.Waiting > 0; i++) around?.Add(Frame(runner, pace, $"+{i + 1}"));
    }

    static double Frame(SceneRunner runner, FramePace? pace, string name)
    {
        if (pace is not null) return pace.Frame(runner, name);
        runner.RunFrame(FrameSeconds);
        return 0;
    }
}
