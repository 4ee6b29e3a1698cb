/*
 * Checks a headless run's report, the app's start without a scene flag, its scene listing and the
 * content of the demo scene. The first three go through AppRun and read the exit code, the printed
 * output or the report; the last builds a scene runner and steps it, because it needs the live
 * objects. Where the build's scenes matter, the expected names come from ContentSceneProvider, so
 * a changed scene list needs no change here.
 */
using Engine;
using Engine.Content;
using Kestrune.App;
using Kestrune.App.Demo;
using Tests.Shared;

namespace App.Tests.Behavior;

[Collection(ProcessWide.Name)]
public class HeadlessRunTests
{
    [Fact]
    public void HeadlessRun_Of120Frames_WritesAReportWithNoExceptions()
    {
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
        try
        {
            // Spans the whole call, including start and shutdown, so it is an upper bound for the
            // real time the report gives for the frames.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var run = AppRun.Of("--scene", "Demo_Extras_Engine", "--headless", "--frames", "120", "--report", report, "--window", "800x600");
            double wallSeconds = wall.Elapsed.TotalSeconds;
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("running 'Demo_Extras_Engine' headless", run.Output);
            var r = RunReport.Parse(File.ReadAllText(report));
            Assert.Equal(("Demo_Extras_Engine", 120, 0L, 0L), (r.scene, r.frames, r.exceptions, r.nativeLive));
            // 120 frames of 1/60 s make 2.0 s, compared to three decimals.
            Assert.Equal(2.0, r.gameTime, 3);
            // Game time is the frames' fixed length; real time is what the wall clock saw them take.
            Assert.InRange(r.realTime, 1e-6, wallSeconds);
            Assert.True(r.objects >= 8, $"objects: {r.objects}");
            Assert.True(r.stats["demo.blinks"] > 0);
            // Screen is static and the app ran in this process, so the size set by --window can
            // still be read after the run.
            Assert.Equal((800, 600), (Screen.width, Screen.height));
        }
        finally { File.Delete(report); }
    }

    [Fact]
    public void WithoutFlags_TheAppRunsTheFirstScene_InAWindowWhenThereIsADisplay()
    {
        // The frame limit makes the run end by itself even where a window opens. Which message is
        // expected depends on whether the machine has a display.
        var run = AppRun.Of("--frames", "3");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(Engine.Rendering.RaylibRenderBackend.HasDisplay ? "in a 1280x720 window" : "headless (no display to open a window on)", run.Output);
        Assert.Contains($"ran 3 frames of '{new ContentSceneProvider().SceneNames[0]}'", run.Output);
    }

    [Fact]
    public void ListScenes_PrintsTheBuildListInOrder()
    {
        var run = AppRun.Of("--list-scenes");
        Assert.Equal(0, run.ExitCode);
        // Trimming and dropping empty entries makes the comparison independent of the line-ending
        // style. Any other line printed to the output would fail it.
        Assert.Equal(new ContentSceneProvider().SceneNames, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Planet_", run.Output);
    }

    [Fact]
    public void DemoScene_PlaysItsTemplateInstancesWithTheirOverrides()
    {
        using var played = SceneRunnerBuilder.Headless(1f / 60).Scenes(new ContentSceneProvider()).Build();
        var runner = played.Runner;
        try
        {
            runner.LoadSceneNow("Demo_Extras_Engine");
            var planet = SceneObject.Find("Planet")!.transform;
            var a = SceneObject.Find("Satellite A")!;
            var b = SceneObject.Find("Satellite B")!;
            var startB = b.transform.position;
            played.Frames(60);

            Assert.Equal(0, runner.ExceptionCount);
            // The centre must be the scene's own planet, an object outside the satellite's
            // instance. Same compares references, so an equal-looking copy would fail.
            Assert.Same(planet, a.GetComponent<Orbiter>()!.center);
            Assert.Equal(-35, b.GetComponent<Orbiter>()!.degreesPerSecond);
            // Together with the next check this describes an orbit: after one second the satellite
            // has moved, yet its distance to the planet is unchanged to three decimals.
            Assert.Equal(Vector3.Distance(startB, planet.position), Vector3.Distance(b.transform.position, planet.position), 3);
            Assert.NotEqual(startB, b.transform.position);
            var beaconA = a.transform.Find("Beacon")!.sceneObject;
            var beaconB = b.transform.Find("Beacon")!.sceneObject;
            Assert.False(beaconB.GetComponent<Spinner>()!.enabled);
            Assert.True(beaconA.GetComponent<Spinner>()!.enabled);
            // A reference inside a template must lead to the instance's own child. A light
            // belonging to the template or to the other satellite would fail here.
            Assert.Same(beaconB.transform.Find("Light")!.sceneObject, beaconB.GetComponent<Beacon>()!.light);
            // Blinks start counting from the first frame (t = 1/60): A at 0.52 s, B at 0.27, 0.52 and 0.77 s.
            Assert.Equal((1, 3), (beaconA.GetComponent<Beacon>()!.blinks, beaconB.GetComponent<Beacon>()!.blinks));
        }
        finally
        {
            runner.Dispose();
        }
    }
}
