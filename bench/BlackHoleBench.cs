using Engine;
using Engine.Input;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of the black hole eating the game's rocky planet, headless, frames paced at 60 Hz of wall time
/// (the jobs run between frames as they do in the game): the black hole is fired at the planet's middle, and every
/// frame from the moment its effect opens at the centre until the planet bursts is timed. A first storm on a
/// first load of the scene warms the process up (the code of its rare paths compiled, its pools filled); the
/// figures are the second storm's, on the scene loaded again. Reports the median, the 99th percentile and the
/// slowest frame beside the same planet without input; then a third storm while two builds' stand-ins run beside
/// the game (<see cref="BuildLoad"/>), as they do on a player's machine now and then.
/// </summary>
public sealed class BlackHoleBench : IBenchSuite
{
    const float FrameSeconds = BenchGame.FrameSeconds;
    const int IdleFrames = 300;
    const int MaxFrames = 3000;

    public string Prefix => "game.blackhole";

    public IEnumerable<BenchRow> Run()
    {
        BenchGame.Begin();
        var input = new ScriptedInputSource();
        List<double> eating, idle, busyEating, busyIdle;
        using (var runner = BenchGame.CreateRunner(input))
        {
            Storm(runner, input, null, out _, out _);
            var slow = SlowFrames.FromEnvironment();
            Storm(runner, input, slow, out eating, out idle);
            slow?.Print("game.blackhole (frames of the second storm)");
            using (new BuildLoad(2)) Storm(runner, input, slow, out busyEating, out busyIdle);
            slow?.Print("game.blackhole (frames of the storm with two builds running)");
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        BenchGame.End();
        int frames = eating.Count;
        eating.Sort();
        idle.Sort();
        string label = $"ms over the second storm's {frames} frames from the black hole's opening to the planet's burst, paced at 60 Hz";
        const string reference = "the same planet without input";
        yield return new BenchRow("game.blackhole_main_ms_median", eating[frames / 2], label, reference, idle[idle.Count / 2]);
        yield return new BenchRow("game.blackhole_main_ms_p99", eating[(int)(frames * 0.99)], label, reference, idle[(int)(idle.Count * 0.99)]);
        yield return new BenchRow("game.blackhole_main_ms_max", eating[^1], label, reference, idle[^1]);
        busyEating.Sort();
        busyIdle.Sort();
        string busyLabel = $"ms over a third storm's {busyEating.Count} frames, the same way, while two builds' stand-ins run " +
            $"({BuildLoad.ThreadsPerBuild} busy threads each, own processes)";
        const string busyReference = "the same planet without input, builds running";
        yield return new BenchRow("game.blackhole_main_ms_median_two_builds", busyEating[busyEating.Count / 2], busyLabel, busyReference, busyIdle[busyIdle.Count / 2]);
        yield return new BenchRow("game.blackhole_main_ms_p99_two_builds", busyEating[(int)(busyEating.Count * 0.99)], $"{busyLabel}; goal 4",
            busyReference, busyIdle[(int)(busyIdle.Count * 0.99)]);
        yield return new BenchRow("game.blackhole_main_ms_max_two_builds", busyEating[^1], busyLabel, busyReference, busyIdle[^1]);
    }

    // Loads the planet, times idle frames, fires the black hole and times every frame it eats.
    static void Storm(SceneRunner runner, ScriptedInputSource input, SlowFrames? slow, out List<double> eating, out List<double> idle)
    {
        eating = new List<double>(1200);
        idle = new List<double>(IdleFrames);
        runner.LoadSceneNow("Planet_Rocky_Gaia");
        var pace = new FramePace(FrameSeconds, slow);
        for (int i = 0; i < 120; i++) pace.Frame(runner);
        for (int i = 0; i < IdleFrames; i++) idle.Add(pace.Frame(runner));
        BenchGame.FireBlackHole(runner, input, r => pace.Frame(r));
        for (int i = 0; i < MaxFrames && SceneObject.FindObjectOfType<BlackHoleVfx>() is null; i++) pace.Frame(runner);
        if (SceneObject.FindObjectOfType<BlackHoleVfx>() is null) throw new InvalidOperationException("the black hole never opened");
        for (int i = 0; i < MaxFrames && Stats.Get("planet.destroyed") == 0; i++) eating.Add(pace.Frame(runner, $"{i}"));
        if (eating.Count == 0) throw new InvalidOperationException("the planet burst before any frame was timed");
    }
}
