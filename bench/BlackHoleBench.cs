using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread cost of the black hole eating the game's rocky planet, headless at a 60 Hz frame pace: the black
/// hole is fired at the planet's middle, and every frame from the moment its effect opens at the centre until the
/// planet bursts is timed. Reports the median and 99th percentile frame time beside the same planet without input.
/// </summary>
public sealed class BlackHoleBench : IBenchSuite
{
    const float FrameSeconds = 1 / 60f;
    const int IdleFrames = 300;
    const int MaxFrames = 3000;

    public string Prefix => "game.blackhole";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        var input = new ScriptedInputSource();
        var eating = new List<double>(1200);
        var idle = new List<double>(IdleFrames);
        using (var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: FrameSeconds))
        {
            // The game in a window only polls its jobs; measure that, not a frame that waits for them.
            runner.ReplaysExactly = false;
            runner.AddModule(new InputModule(input));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            runner.AddModule(new UiModule());
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            for (int i = 0; i < 120; i++) runner.RunFrame(FrameSeconds);
            var clock = new Stopwatch();
            for (int i = 0; i < IdleFrames; i++) idle.Add(Timed(runner, clock));
            input.PressKey(KeyCode.Alpha9);
            runner.RunFrame(FrameSeconds);
            input.ReleaseKey(KeyCode.Alpha9);
            input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
            runner.RunFrame(FrameSeconds);
            input.ReleasePointer();
            for (int i = 0; i < MaxFrames && SceneObject.FindObjectOfType<BlackHoleVfx>() is null; i++) runner.RunFrame(FrameSeconds);
            if (SceneObject.FindObjectOfType<BlackHoleVfx>() is null) throw new InvalidOperationException("the black hole never opened");
            for (int i = 0; i < MaxFrames && Stats.Get("planet.destroyed") == 0; i++) eating.Add(Timed(runner, clock));
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        eating.Sort();
        idle.Sort();
        const string reference = "the same planet without input";
        yield return new BenchRow("game.blackhole_main_ms_median", eating[eating.Count / 2], "ms", reference, idle[idle.Count / 2]);
        yield return new BenchRow("game.blackhole_main_ms_p99", eating[(int)(eating.Count * 0.99)], "ms", reference, idle[(int)(idle.Count * 0.99)]);
    }

    static double Timed(SceneRunner runner, Stopwatch clock)
    {
        clock.Restart();
        runner.RunFrame(FrameSeconds);
        return clock.Elapsed.TotalMilliseconds;
    }
}
