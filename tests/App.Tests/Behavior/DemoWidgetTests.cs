/*
 * Builds a headless 1280x720 runner on the demo scene with a scripted mouse, clicks the controls
 * of its canvas and reads the components they drive. xUnit makes a new instance for each test, so
 * the constructor loads a fresh scene and Dispose ends it. Input set on the script takes effect as
 * frames run, so each press and release is followed by a call to Frames.
 */
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrune.App.Demo;
using Tests.Shared;

namespace App.Tests.Behavior;

/// <summary>The demo's button and toggle clicked through the input and UI modules, as a player's mouse does.</summary>
[Collection(ProcessWide.Name)]
public sealed class DemoWidgetTests : IDisposable
{
    readonly PlayedScene _played;
    readonly ScriptedInputSource _script = new();

    public DemoWidgetTests()
    {
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(1280, 720).Scenes(new ContentSceneProvider()).Input(_script).Ui().Build();
        _played.Runner.LoadSceneNow("Demo_Extras_Engine");
        Frames(2);
    }

    public void Dispose() => _played.Dispose();

    void Frames(int n) => _played.Frames(n);

    // Presses and releases the mouse in the middle of a UI object, a few frames apart.
    void Click(string path)
    {
        var rect = SceneObject.Find("Canvas")!.transform.Find(path)!.sceneObject.GetComponent<RectLayout>()!.screenRect;
        // The layout's y and the pointer's y run in opposite directions, so y is flipped: on this
        // 720-high screen a centre at y 100 is pressed at y 620.
        var point = new Vector2(rect.center.X, Screen.height - rect.center.Y);
        _script.PressPointer(point);
        Frames(3);
        _script.ReleasePointer();
        Frames(3);
    }

    [Fact]
    public void BurstButton_ThrowsItsSparksAtOnce()
    {
        var hud = SceneObject.Find("Hud")!.GetComponent<DemoHud>()!;
        var sparks = SceneObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        // Counted right before the click. The sum below is exact only while no other spark appears
        // or dies in the click's six frames, a tenth of a second.
        int before = sparks.particleCount;

        Click("Controls/Burst Button");

        Assert.Equal(1, hud.bursts);
        Assert.Equal(before + hud.burstCount, sparks.particleCount);
        Assert.Equal(0, _played.Runner.ExceptionCount);
    }

    [Fact]
    public void SpinToggle_StopsThePlanet_AndTurnsItAgain()
    {
        var planet = SceneObject.Find("Planet")!.transform;
        var toggle = SceneObject.Find("Canvas")!.transform.Find("Controls/Spin Toggle")!.sceneObject.GetComponent<Toggle>()!;

        Click("Controls/Spin Toggle");
        Assert.False(toggle.isOn);
        // Read after the click's own frames, with the toggle already off. The comparison is exact,
        // so even a slight leftover spin over the next 30 frames fails.
        var stopped = planet.rotation;
        Frames(30);
        Assert.Equal(stopped, planet.rotation);

        Click("Controls/Spin Toggle");
        Assert.True(toggle.isOn);
        Frames(30);
        Assert.NotEqual(stopped, planet.rotation);
        Assert.Equal(0, _played.Runner.ExceptionCount);
    }
}
