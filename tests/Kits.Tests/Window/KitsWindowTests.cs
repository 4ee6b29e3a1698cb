/*
 * Renders the belt and the interstitial in a real window and judges them by pixels of the
 * screenshot. Shoot sets up the camera and light, lets the test add its objects, runs the frames
 * and returns the saved picture as a texture. It resets the ad state before and after, because a
 * test may change process-wide ad settings inside its build callback.
 */
using Tests.Shared;
using Engine;
using Engine.Rendering;
using Kits.Ads;
using Kits.Belt;

namespace Kits.Tests.Window;

public class KitsWindowTests
{
    const int Width = 640, Height = 360;

    // Renders a few frames looking straight down at the origin from 250 units up, and reads the screenshot back.
    static Texture2D Shoot(string file, Action<Scene> build, int frames = 4)
    {
        // A name of its own, so two test runs on one machine never read each other's pictures.
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-{file}");
        if (File.Exists(path)) File.Delete(path);
        AdSdk.Reset();
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 })
            .Build())
        {
            var runner = played.Runner;
            var module = played.Render!;
            module.ScreenshotPath = path;
            module.ScreenshotAfterFrames = frames;
            var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 250, 0);
            // The view runs along the Y axis, so Y cannot serve as the up direction; Z is given
            // instead, which fixes how the picture is turned.
            cam.transform.LookAt(Vector3.Zero, Vector3.UnitZ);
            var camera = cam.AddComponent<Camera>();
            // No stars and a black background leave scene objects as the only source of lit
            // pixels, which the count inside the belt's hole depends on.
            camera.starCount = 0;
            camera.backgroundColor = Color.black;
            runner.ActiveScene.AddRoot(cam);
            var sun = new SceneObject("Sun");
            sun.transform.rotation = Transform.Euler(70, 20, 0);
            sun.AddComponent<Light>();
            runner.ActiveScene.AddRoot(sun);
            build(runner.ActiveScene);
            // Runs exactly as many frames as ScreenshotAfterFrames asks for. The file is looked
            // for only after the using block has closed the run.
            for (int i = 0; i < frames; i++) runner.RunFrame(1f / 60);
        }
        AdSdk.Reset();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var shot = Texture2D.LoadFromFile(path);
        File.Delete(path);
        return shot;
    }

    /// <summary>
    /// Compares the sum of the three channels: 0.04 in each gives 0.12 and counts as dark, 0.06 in
    /// each gives 0.18 and counts as lit.
    /// </summary>
    static bool IsLit(Color c) => c.r + c.g + c.b > 0.15f;

    [WindowFact]
    public void Belt_InWindow_DrawsARingOfRocksAroundAnEmptyMiddle()
    {
        var shot = Shoot("belt.png", scene =>
        {
            var belt = new SceneObject("Belt").AddComponent<AsteroidBelt>();
            belt.asteroidCount = 2500;
            belt.maxAsteroidRadius = 2;
            scene.AddRoot(belt.sceneObject);
        });
        // 250·tan(30°) ≈ 144 units span half the height (180 px): the ring lies 87–119 px from the centre.
        int inHole = 0, onRing = 0, ringPixels = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = MathF.Sqrt((x - Width / 2f) * (x - Width / 2f) + (y - Height / 2f) * (y - Height / 2f));
                bool lit = IsLit(shot.GetPixel(x, y));
                // Both zones keep clear of the ring's edges at 87 and 119 px. A rock of radius 2
                // covers about 2.5 px, so one at the inner edge still stays well outside the 70 px
                // hole.
                if (r < 70 && lit) inHole++;
                if (r is > 90 and < 116) { ringPixels++; if (lit) onRing++; }
            }
        Assert.Equal(0, inHole);
        // Rocks leave gaps, so a share is enough: the zone from 90 to 116 px holds about 16,800
        // pixels, of which more than some 1,680 must be lit.
        Assert.True(onRing > ringPixels / 10, $"{onRing} of {ringPixels} ring pixels show rock");
    }

    [WindowFact]
    public void Interstitial_InWindow_CoversTheScene()
    {
        var shot = Shoot("interstitial.png", scene =>
        {
            var belt = new SceneObject("Belt").AddComponent<AsteroidBelt>();
            belt.asteroidCount = 2500;
            scene.AddRoot(belt.sceneObject);
            // With no load time, the ad can be shown in the same callback, before any frame has
            // run.
            AdSdk.LoadSeconds = 0;
            var ads = new MediationManager("id");
            ads.Initialize();
            ads.LoadInterstitial();
            ads.ShowInterstitial();
        });
        // The pale panel fills the middle; the shade darkens the margin.
        var middle = shot.GetPixel(Width / 2, Height / 2 + 40);
        Assert.True(middle.r > 0.8f && middle.g > 0.8f && middle.b > 0.8f, $"panel pixel {middle}");
        var margin = shot.GetPixel(8, Height / 2);
        Assert.True(margin.r < 0.1f && margin.g < 0.1f, $"shade pixel {margin}");
    }
}
