using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;

namespace Kestrune.Bench;

/// <summary>
/// The game as the bench plays it headless: the console log and analytics set and reset around each suite, a
/// runner with the game's modules (scripted input, silent audio, the UI) and the few player actions several suites
/// share.
/// </summary>
static class BenchGame
{
    public const float FrameSeconds = 1 / 60f;

    /// <summary>The console log and analytics delivery off (the game's run state comes fresh with each runner).</summary>
    public static void Begin()
    {
        Log.ConsoleEnabled = false;
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
    }

    /// <summary>The analytics left fresh for the next suite.</summary>
    public static void End() => Kits.Analytics.AnalyticsSdk.Reset();

    /// <summary>
    /// A runner of the game's scenes at a fixed 60 Hz step. With <paramref name="pollJobs"/> its frames only poll
    /// the jobs, as the game in a window does, instead of waiting for them.
    /// </summary>
    public static SceneRunner CreateRunner(ScriptedInputSource input, bool pollJobs = true)
    {
        var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: FrameSeconds);
        if (pollJobs) runner.ReplaysExactly = false;
        runner.AddModule(new InputModule(input));
        runner.AddModule(new AudioModule(AudioOutput.Silent));
        runner.AddModule(new UiModule());
        return runner;
    }

    /// <summary>Picks the black hole and fires it at the screen's middle, one <paramref name="frame"/> for each.</summary>
    public static void FireBlackHole(SceneRunner runner, ScriptedInputSource input, Action<SceneRunner> frame)
    {
        input.PressKey(KeyCode.Alpha9);
        frame(runner);
        input.ReleaseKey(KeyCode.Alpha9);
        input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
        frame(runner);
        input.ReleasePointer();
    }

    public static double Milliseconds(Action work)
    {
        var sw = Stopwatch.StartNew();
        work();
        return sw.Elapsed.TotalMilliseconds;
    }
}
