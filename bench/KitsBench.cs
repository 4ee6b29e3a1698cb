/*
 * Measures what the belt's rocks add to a frame by timing two scenes that differ in nothing but
 * asteroidCount. FrameMilliseconds builds the scene in a runner and window of its own, which are
 * disposed before the next measurement starts. Step then drives each frame with the real time
 * elapsed since the previous one. Both figures are taken before the single row is yielded, the
 * empty belt serving as its reference.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Kits.Belt;

namespace Kestrune.Bench;

/// <summary>
/// The asteroid belt at its soft cap of 2,500 rocks, drawn in the real window (run under Xvfb without a display):
/// mean wall time of a whole frame, against the same scene with an empty belt.
/// </summary>
public sealed class KitsBench : IBenchSuite
{
    const int WarmupFrames = 60, MeasuredFrames = 300;

    public string Prefix => "kits.";

    public IEnumerable<BenchRow> Run()
    {
        double empty = FrameMilliseconds(0);
        double full = FrameMilliseconds(2500);
        yield return new BenchRow("kits.belt_2500_frame_ms", full, "ms", "same scene, no rocks", empty);
    }

    static double FrameMilliseconds(int rocks)
    {
        Log.ConsoleEnabled = false;
        using var runner = new SceneRunner();
        runner.AddModule(RenderModule.CreateWindow(new WindowOptions { width = 1280, height = 720, targetFps = 0, title = "Kestrune bench" }));
        var scene = runner.ActiveScene;
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 70, -190);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        scene.AddRoot(cam);
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Transform.Euler(40, -30, 0);
        sun.AddComponent<Light>();
        scene.AddRoot(sun);
        var belt = new SceneObject("Belt").AddComponent<AsteroidBelt>();
        belt.asteroidCount = rocks;
        scene.AddRoot(belt.sceneObject);

        var clock = Stopwatch.StartNew();
        // The same clock and last run through both loops, so the first measured frame gets an
        // ordinary delta instead of a jump.
        double last = 0;
        for (int i = 0; i < WarmupFrames; i++) Step(runner, clock, ref last);
        var measured = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) Step(runner, clock, ref last);
        Log.ConsoleEnabled = true;
        // A mean, so one slow frame shows in the figure: 1,500 ms over 300 frames gives 5 ms.
        return measured.Elapsed.TotalMilliseconds / MeasuredFrames;
    }

    static void Step(SceneRunner runner, Stopwatch clock, ref double last)
    {
        // Read before the frame runs, so the delta spans the whole previous frame: starts at 2.000
        // s and 2.016 s give 0.016 s.
        double now = clock.Elapsed.TotalSeconds;
        runner.RunFrame((float)(now - last));
        last = now;
    }
}
