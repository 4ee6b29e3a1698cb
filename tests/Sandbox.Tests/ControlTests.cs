/*
 * Feeds scripted touches and mouse buttons into a GeneratorScene and checks what the pinch, touch
 * brush and mouse brush components do with them. Add puts a component on a root object of its own.
 * Input is set first and takes effect when Step runs the frames, so each check follows a step.
 * Terrain changes are read from the generator's edit count or from the sum of its raw density.
 */
using Engine;

namespace Sandbox.Tests;

public sealed class ControlTests
{
    /// <summary>
    /// The component is attached before its object joins the scene, so it is in place when the next
    /// step runs.
    /// </summary>
    static T Add<T>(GeneratorScene scene, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        scene.Runner.ActiveScene.AddRoot(o);
        return c;
    }

    [Fact]
    public void Pinch_MovesTheCameraAlongZ_OutWhileTheFingersSpread_NotWhenStill_AndStopsWhenTheSecondFingerLifts()
    {
        using var scene = new GeneratorScene();
        using var log = new MemoryLogSink();
        var pinch = Add<PinchDetection>(scene, "Touch");
        scene.Step();
        float z0 = scene.Camera.transform.position.Z;
        scene.Input.TouchDown(0, new Vector2(100, 100));
        scene.Step();
        scene.Input.TouchDown(1, new Vector2(200, 100));
        scene.Step();
        Assert.True(pinch.isZooming);
        // The first frame of a pinch always moves forward: the distance grew from 0.
        Assert.Equal(z0 + 10, scene.Camera.transform.position.Z, 3);
        // The finger distance grows from 100 to 160. The camera moves 10 per frame whatever the
        // size of the change, so only the direction matters.
        scene.Input.TouchMove(1, new Vector2(260, 100));
        scene.Step();
        Assert.Equal(z0 + 20, scene.Camera.transform.position.Z, 3);
        // No finger moved, so the distance equals the last one and the camera must stay put.
        scene.Step();
        Assert.Equal(z0 + 20, scene.Camera.transform.position.Z, 3);
        // The distance falls from 160 to 50 and the camera goes back by one step of 10.
        scene.Input.TouchMove(1, new Vector2(150, 100));
        scene.Step();
        Assert.Equal(z0 + 10, scene.Camera.transform.position.Z, 3);
        Assert.Contains("ZOOM OUT", log.Lines(LogLevel.Info));
        Assert.Contains("ZOOM IN", log.Lines(LogLevel.Info));
        scene.Input.TouchUp(1);
        scene.Step(2);
        Assert.False(pinch.isZooming);
        // One finger moving alone must not zoom, even though its distance to the lifted finger's
        // last position changes.
        scene.Input.TouchMove(0, new Vector2(40, 100));
        scene.Step();
        Assert.Equal(z0 + 10, scene.Camera.transform.position.Z, 3);
    }

    /// <summary>
    /// The planet fills the middle of the view, so the centre tap hits it, while the tap near a
    /// corner passes it by.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.02f, 0.98f, false)]
    public void Tap_TerraformsWhereItHitsThePlanet_AndAMissDoesNothing(float x, float y, bool edits)
    {
        using var scene = new GeneratorScene();
        Add<Terraformer>(scene, "Brush");
        Add<PinchDetection>(scene, "Touch");
        scene.Step();
        var at = new Vector2(x * Screen.width, y * Screen.height);
        scene.Input.TouchDown(0, at);
        scene.Step();
        scene.Input.TouchUp(0);
        scene.Step(2);
        Assert.Equal(edits, scene.Generator.edits > 0);
    }

    /// <summary>
    /// The weight rises with the distance from the camera: 0.2 at 5 units, 0.35 at 35 and 0.5 at
    /// 100. At the same 5 units, weapon 4 doubles both weight and radius, and weapon -1 halves the
    /// weight only.
    /// </summary>
    [Theory]
    [InlineData(5f, 0, 0.2f, 5f)]
    [InlineData(35f, 0, 0.35f, 5f)]
    [InlineData(100f, 0, 0.5f, 5f)]
    [InlineData(5f, 4, 0.4f, 10f)]
    [InlineData(5f, -1, 0.1f, 5f)]
    public void TouchBrush_WeighsByDistanceAndWeaponKind(float distance, int weapon, float weight, float radius)
    {
        using var scene = new GeneratorScene();
        var brush = Add<Terraformer>(scene, "Brush");
        int raised = 0;
        brush.onTerrainModified += () => raised++;
        scene.Step();
        brush.Terraform(scene.Camera.transform.position + new Vector3(distance, 0, 0), false, weapon);
        Assert.Equal(weight, brush.lastStroke.weight, 4);
        Assert.Equal(radius, brush.lastStroke.radius, 4);
        Assert.Equal(1, raised);
        Assert.True(brush.isTerraforming && brush.hasHit);
    }

    /// <summary>
    /// Digging raises the density sum and raising the ground lowers it. With both buttons held the
    /// change is positive and there is one event, so the right button is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 1, 1)]
    [InlineData(false, true, -1, 1)]
    [InlineData(true, true, 1, 1)]
    public void MouseBrush_DigsWithTheLeftButton_RaisesWithTheRight_LeftWins(bool left, bool right, int sign, int events)
    {
        using var scene = new GeneratorScene();
        var brush = scene.Camera.sceneObject.AddComponent<TerraformerOld>();
        int raised = 0;
        brush.onTerrainModified += () => raised++;
        scene.Step();
        if (left) scene.Input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f), 0);
        if (right) scene.Input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f), 1);
        // Read before the step that applies the stroke. With no button held the two sums must be
        // exactly equal, as the sign is expected to be 0.
        var before = scene.Generator.rawDensityTexture!.GetData().Sum();
        scene.Step();
        var change = scene.Generator.rawDensityTexture.GetData().Sum() - before;
        Assert.True(brush.hasHit);
        Assert.Equal(sign, Math.Sign(change));
        Assert.Equal(events, raised);
    }
}
