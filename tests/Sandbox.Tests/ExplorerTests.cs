/*
 * Drives a first-person body, its animator and a thrown light over the generated planet, in a
 * headless scene that advances by fixed frames of 1/60 second. The walking tests place a body
 * through one shared helper, step the scene and then read position, velocity and flags from the
 * live components. Up is the direction away from the origin, so heights are lengths of positions
 * and not Y values. Terrain edits do not move a body by themselves: a test edits, notifies the
 * controller, and the next frame acts on the flag this raises.
 */
using Engine;
using Engine.Physics;

namespace Sandbox.Tests;

public sealed class ExplorerTests
{
    /// <summary>
    /// Adds the components before the object joins the active scene and writes the velocity last,
    /// once the body is part of the scene. The caller gets the controller and reaches the rigid
    /// body through it.
    /// </summary>
    static FirstPersonController Body(GeneratorScene scene, Vector3 at, Vector3 velocity)
    {
        var body = new SceneObject("Explorer") { layer = 8 };
        body.transform.position = at;
        var rb = body.AddComponent<Rigidbody>();
        body.AddComponent<CapsuleCollider>();
        var controller = body.AddComponent<FirstPersonController>();
        scene.Runner.ActiveScene.AddRoot(body);
        rb.velocity = velocity;
        return controller;
    }

    [Theory]
    [InlineData(0, 9, 0)]
    [InlineData(0, -9, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(0, 0, -9)]
    [InlineData(-6, 6, 6)]
    public void ReleasedBody_FallsTowardsTheOrigin_WithItsUpAxisRadial_AndNoSidewaysSpeed(float x, float y, float z)
    {
        using var scene = new GeneratorScene();
        var start = new Vector3(x, y, z);
        // The push of (3, 0, 3) is wholly sideways at (0, 9, 0), but at (9, 0, 0) it is 3 outwards
        // and 3 sideways. That case therefore also demands that the outward speed has turned
        // inwards within six frames.
        var controller = Body(scene, start, new Vector3(3, 0, 3));
        scene.Step(6);
        var rb = controller.GetComponent<Rigidbody>()!;
        var up = Vector3.Normalize(controller.transform.position);
        // Turns the local Y axis into world space; a dot product above 0.999 allows a tilt of
        // about 2.5 degrees from the radial direction.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, controller.transform.rotation), up) > 0.999f);
        Assert.True(controller.transform.position.Length() < start.Length());
        // Taking away the radial part leaves the tangential speed: with up (1, 0, 0) and velocity
        // (3, 0, 3), the remainder is (0, 0, 3).
        var sideways = rb.velocity - Vector3.Dot(rb.velocity, up) * up;
        Assert.True(sideways.Length() < 0.05f, $"sideways {sideways}");
        Assert.True(Vector3.Dot(rb.velocity, up) < 0);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(7f, true)]
    public void EditNearTheCamera_AsksForAReseat_OnlyWithinTheBrushAndThreeUnits(float distance, bool reseat)
    {
        using var scene = new GeneratorScene();
        var controller = Body(scene, new Vector3(0, 9, 0), Vector3.Zero);
        scene.Step();
        // Read after the frame, as the body may have moved in it. With a brush of 5 the limit is 5
        // + 3 = 8, so an edit 10 away leaves the flag down and one 7 away raises it.
        var eye = controller.cameraTransform!.position;
        controller.NotifyTerrainChanged(eye + new Vector3(distance, 0, 0), 5);
        Assert.Equal(reseat, controller.terraUpdate);
    }

    [Fact]
    public void RaisedGroundUnderTheBody_ReseatsItOnTop_AfterTheFramesSteps()
    {
        using var scene = new GeneratorScene();
        var controller = Body(scene, new Vector3(0, 6, 0), Vector3.Zero);
        // With the body as its own camera, the notification below lies at distance zero and is
        // sure to be within reach.
        controller.cameraTransform = controller.transform;
        scene.Step(90);
        float standing = controller.transform.position.Length();
        // Still false after 90 frames, or 1.5 seconds, of settling, so the true value asserted
        // later must come from the reseat.
        Assert.False(controller.grounded);
        // The negative weight raises ground here. The brush is centred 1.2 below the body's origin
        // with radius 1.5, so it reaches 0.3 above the old standing height.
        for (int i = 0; i < 30; i++) scene.Generator.Terraform(new Vector3(0, standing - 1.2f, 0), -1f, 1.5f);
        controller.NotifyTerrainChanged(controller.transform.position, 1.5f);
        Assert.True(controller.terraUpdate);
        // The flag only records a request; one frame has to consume it, ground the body and lift
        // it.
        scene.Step();
        Assert.False(controller.terraUpdate);
        Assert.True(controller.grounded);
        Assert.True(controller.transform.position.Length() > standing + 0.05f, $"{controller.transform.position.Length()} vs {standing}");
    }

    [Fact]
    public void AnimatorBridge_FeedsSpeedAndAir_AndTheExplorerSwaysUntilItIsSeated()
    {
        using var scene = new GeneratorScene();
        var controller = Body(scene, new Vector3(0, 6, 0), Vector3.Zero);
        var body = new SceneObject("Body");
        body.transform.SetParent(controller.transform, false);
        new SceneObject("Head").transform.SetParent(controller.transform, false);
        var animator = controller.sceneObject.AddComponent<Engine.Rendering.Animator>();
        controller.sceneObject.AddComponent<ExplorerAnimations>();
        controller.sceneObject.AddComponent<CharacterAnimator>();
        // Three frames from a height of 6 leave the body in flight, so the bridge must report air
        // and no walking speed.
        scene.Step(3);
        Assert.True(animator.GetBool("Air"));
        Assert.Equal(0f, animator.GetFloat("Speed Percent"));
        Assert.Equal("Air", animator.currentState?.name);
        // Set by hand instead of waiting for a landing; two frames are then enough for the
        // animator to leave Air.
        controller.grounded = true;
        scene.Step(2);
        Assert.Equal("Idle", animator.currentState?.name);
    }

    [Fact]
    public void AnimatorBlend_CoversFivePercentAFrame_AtSixtyFramesASecond()
    {
        // Five percent of the way from 0 gives 0.025 for walking and 0.05 for running, which puts
        // the targets at 0.5 and 1.
        Assert.Equal(0.025f, CharacterAnimator.Blend(0, CharacterAnimator.Target(FirstPersonController.MoveState.Walk), 1 / 60f), 5);
        Assert.Equal(0.05f, CharacterAnimator.Blend(0, CharacterAnimator.Target(FirstPersonController.MoveState.Run), 1 / 60f), 5);
    }

    [Fact]
    public void ThrownLight_KeepsTheThrowersVelocity_FallsAndSticksOnThePlanet_AndFallsAgainWhenItsGroundIsDug()
    {
        using var scene = new GeneratorScene();
        var brush = new SceneObject("Brush").AddComponent<Terraformer>();
        scene.Runner.ActiveScene.AddRoot(brush.sceneObject);
        var light = new SceneObject("Light");
        light.transform.position = new Vector3(0, 4.5f, 0);
        var lamp = new SceneObject("Lamp");
        lamp.transform.SetParent(light.transform, false);
        var sticky = light.AddComponent<StickyLight>();
        sticky.lightT = lamp.transform;
        scene.Runner.ActiveScene.AddRoot(light);
        scene.Step();
        sticky.Init(new Vector3(0, 0, -9), 15, brush);
        // Compared exactly, which works because no frame has run since Init and gravity has not
        // yet changed the velocity.
        Assert.Equal(new Vector3(0, 0, 1), sticky.velocity);
        scene.Step(120);
        Assert.True(sticky.stuck);
        Assert.InRange(light.transform.position.Length(), 2.4f, 4.4f);
        // The lamp began at its parent's own position, so this gap shows that it was moved away
        // from the light.
        Assert.True((lamp.transform.position - light.transform.position).Length() > 0.45f);
        // No frame runs between these digs and the check, so the light has to be released during
        // the brush calls themselves.
        for (int i = 0; i < 40; i++) brush.Terraform(light.transform.position, false, 4);
        Assert.False(sticky.stuck);
    }
}
