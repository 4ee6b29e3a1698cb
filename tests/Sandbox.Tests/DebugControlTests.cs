/*
 * Checks the sandbox's debug controls, which are mouse look, camera dolly, asteroid launch, the
 * quit prompt and the fly camera, along with a small compute component. Each test builds a
 * GeneratorScene, attaches the component it needs and steps the scene before judging it. Keys go
 * through the scripted input and stay down until released, so the order of presses, steps and
 * releases decides what a component sees.
 */
using Engine;
using Engine.Compute;
using Engine.Input;
using Engine.Physics;

namespace Sandbox.Tests;

public sealed class DebugControlTests
{
    /// <summary>
    /// Puts the scene's camera under a new object that carries the controller, which is why the
    /// dolly test reads the camera's local position.
    /// </summary>
    static InputController Rig(GeneratorScene scene)
    {
        var rig = new SceneObject("Rig");
        scene.Camera.transform.SetParent(rig.transform, true);
        var controller = rig.AddComponent<InputController>();
        scene.Runner.ActiveScene.AddRoot(rig);
        return controller;
    }

    /// <summary>
    /// The limits are not symmetric: 200 stops at 80, while -200 stops at -75. The last row lies
    /// inside them and passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 80f, 80f)]
    [InlineData(-200f, -200f, -75f, -75f)]
    [InlineData(30f, -10f, 30f, -10f)]
    public void MouseLook_ClampsBothAngles_ToTheLimits(float mouseX, float mouseY, float horizontal, float vertical)
    {
        using var scene = new GeneratorScene();
        var rig = Rig(scene);
        scene.Step();
        rig.Look(mouseX, mouseY);
        Assert.Equal((horizontal, vertical), (rig.horizontalLookRotation, rig.verticalLookRotation));
    }

    [Fact]
    public void C_LaunchesAnAsteroidTowardsTheTargetPoint_AndQAndEDollyTheCamera()
    {
        using var scene = new GeneratorScene();
        var rig = Rig(scene);
        var template = new SceneObject("Asteroid");
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        rig.asteroidTemplate = template;
        scene.Step();
        float z = scene.Camera.transform.localPosition.Z;
        scene.Input.PressKey(KeyCode.Q);
        scene.Step();
        Assert.Equal(z + 5, scene.Camera.transform.localPosition.Z, 3);
        // Q is released before E goes down, so that the second step shows E alone. A camera at
        // local z -20 goes to -15 and then back to -20.
        scene.Input.ReleaseKey(KeyCode.Q);
        scene.Input.PressKey(KeyCode.E);
        scene.Step();
        Assert.Equal(z, scene.Camera.transform.localPosition.Z, 3);
        var body = rig.Launch(scene.Camera.transform.position);
        scene.Step(3);
        // The target is the origin, so the direction to it is the negated camera position. A dot
        // product above 0.99 allows about 8 degrees of deviation.
        var towardsOrigin = -Vector3.Normalize(scene.Camera.transform.position);
        Assert.True(Vector3.Dot(Vector3.Normalize(body!.velocity), towardsOrigin) > 0.99f);
    }

    // Started straight from the command line, Esc asks first: a second Esc quits, any other key stays.
    [Theory]
    [InlineData(KeyCode.Escape, true)]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.W, false)]
    public void Escape_PausesTheLook_AndAsksBeforeQuitting(KeyCode answer, bool quits)
    {
        using var scene = new GeneratorScene();
        var rig = Rig(scene);
        scene.Step();
        Tap(scene, KeyCode.Escape);
        Assert.True(rig.debug_stopMovement);
        Assert.True(Cursor.visible);
        Assert.False(scene.Runner.QuitRequested, "the first Esc quit without asking");
        Assert.Equal(1, Engine.Stats.Get("ui.quitPrompt"));
        Tap(scene, answer);
        Assert.Equal(quits, scene.Runner.QuitRequested);
        if (!quits) Assert.Null(Component.FindObjectOfType<Engine.UI.QuitPrompt>());
    }

    /// <summary>
    /// Holds the key for one step, then runs two more with it up. The release makes a second Esc a
    /// new press, and the extra steps let the prompt appear or go away before the test looks.
    /// </summary>
    static void Tap(GeneratorScene scene, KeyCode key)
    {
        scene.Input.PressKey(key);
        scene.Step();
        scene.Input.ReleaseKey(key);
        scene.Step(2);
    }

    [Fact]
    public void FlyCamera_MovesItsSpeedPerFrame_AndShiftFlies()
    {
        using var scene = new GeneratorScene();
        var fly = scene.Camera.sceneObject.AddComponent<FlyCamera>();
        scene.Step();
        var start = scene.Camera.transform.position;
        scene.Input.PressKey(KeyCode.W);
        scene.Step();
        float slow = (scene.Camera.transform.position - start).Length();
        scene.Input.PressKey(KeyCode.LeftShift);
        // W stays down across both measurements, so the longer second step is due to Shift alone.
        var mid = scene.Camera.transform.position;
        scene.Step();
        float fast = (scene.Camera.transform.position - mid).Length();
        Assert.True(slow > 0 && fast > slow * 1.5f, $"{slow} then {fast}");
        Assert.True(fly.enabled);
    }

    [Fact]
    public void MultiplyTest_TurnsEachPointByItsMatrix()
    {
        // Without the automatic first step, the component is already in the scene when the first
        // frame runs, and the single Step below is enough to fill its output.
        using var scene = new GeneratorScene(start: false);
        var test = new SceneObject("Test").AddComponent<Test>();
        test.shader = ComputePrograms.Require("Multiply");
        scene.Runner.ActiveScene.AddRoot(test.sceneObject);
        scene.Step();
        // The five expected points run from (10, 1, 0) to (14, 1, 0), in index order.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => new Vector3(i + 10, 1, 0)), test.output.Select(p => p.point));
    }
}
