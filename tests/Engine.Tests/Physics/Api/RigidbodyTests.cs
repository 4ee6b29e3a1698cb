/*
 * Tests Rigidbody from the outside: each test builds a PhysicsScene, adds balls or custom objects,
 * sets the body up, runs some frames and compares transform, velocity or contacts with a
 * worked-out result. Run counts frames, 60 to the second, while physics advances in steps of 0.02
 * s, so frames and steps do not match one to one. The later tests cover pooling: a body switched
 * off is parked in the physics world and taken up again once asleep. Throw and ThrowAgain serve
 * those tests by replaying the same flight under different histories.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Api;

public class RigidbodyTests
{
    [Fact]
    public void Gravity_DropsABodyByHalfGTSquared_AndUseGravityOffFloats()
    {
        using var scene = new PhysicsScene();
        var (_, falling, _) = scene.AddBall(new Vector3(0, 100, 0));
        var (_, floating, _) = scene.AddBall(new Vector3(5, 100, 0));
        floating.useGravity = false;
        // Semi-implicit Euler updates velocity before position, so 50 steps fall 9.81 · 0.02² ·
        // (50 · 51 / 2) ≈ 5.0, a little more than the exact 4.905.
        scene.Run(60);
        // One second of 0.02 s steps (semi-implicit Euler) lands within a few percent of ½·g·t².
        Assert.InRange(100 - falling.transform.position.Y, 4.7f, 5.1f);
        Assert.Equal(100, floating.transform.position.Y, 3);
        // Zero decimals rounds both sides to whole numbers, so any speed that rounds to -10
        // passes.
        Assert.Equal(-9.81f, falling.velocity.Y, 0);
    }

    /// <summary>
    /// Expected speeds for a push of 10 on mass 2: Impulse divides by mass (5), VelocityChange
    /// takes it as it is (10), Force divides by mass and lasts one step (10 / 2 · 0.02 = 0.1),
    /// Acceleration lasts one step without the mass (0.2).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 2f, 5f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * 0.02f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var (_, body, _) = scene.AddBall(Vector3.Zero);
        body.useGravity = false;
        body.mass = mass;
        scene.Run(1);
        body.AddForce(new Vector3(10, 0, 0), mode);
        // Force and Acceleration must act for one step only; carried into a second one, they would
        // give double the expected speed.
        scene.Run(2);
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
    }

    [Fact]
    public void Drag_SlowsABodyDown()
    {
        using var scene = new PhysicsScene();
        var (_, body, _) = scene.AddBall(Vector3.Zero);
        body.useGravity = false;
        body.drag = 2;
        body.velocity = new Vector3(10, 0, 0);
        scene.Run(60);
        // Drag 2 over one second leaves about 10 · e⁻² ≈ 1.35, or 10 · 0.96⁵⁰ ≈ 1.30 when taken
        // off step by step.
        Assert.InRange(body.velocity.X, 1f, 2f);
    }

    [Fact]
    public void AddTorque_Spins_AndConstraintsMaskMotion()
    {
        using var scene = new PhysicsScene();
        var (_, body, _) = scene.AddBall(Vector3.Zero);
        body.useGravity = false;
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        body.constraints = RigidbodyConstraints.FreezePositionX;
        // The frozen X part must be dropped while Y keeps its 4, which shows that the mask works
        // per axis.
        body.velocity = new Vector3(3, 4, 0);
        scene.Run(3);
        Assert.Equal(1, body.angularVelocity.Y, 2);
        Assert.Equal(0, body.velocity.X);
        Assert.Equal(4, body.velocity.Y, 3);
        Assert.Equal(0, body.transform.position.X, 4);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBody()
    {
        using var scene = new PhysicsScene();
        var (obj, body, _) = scene.AddBall(Vector3.Zero);
        body.useGravity = false;
        scene.Run(2);
        // Only the transform is written; the frames that follow have to carry the move over to the
        // body.
        obj.transform.position = new Vector3(7, 8, 9);
        scene.Run(2);
        Assert.Equal(new Vector3(7, 8, 9), body.position, new Vector3Tolerance(1e-4f));
        // The query must find the collider at the new place too, not only the body's reported
        // position.
        Assert.True(Engine.Physics.Physics.CheckSphere(new Vector3(7, 8, 9), 0.1f));
    }

    [Fact]
    public void KinematicMovePosition_ArrivesAndPushesADynamicBall()
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.gravity = Vector3.Zero;
        // Filled in by the callback, which Add runs before it returns; the loop below relies on
        // that.
        Rigidbody paddle = null!;
        scene.Add("Paddle", new Vector3(-3, 0, 0), o =>
        {
            o.AddComponent<BoxCollider>();
            paddle = o.AddComponent<Rigidbody>();
            paddle.isKinematic = true;
        });
        var (_, ball, _) = scene.AddBall(Vector3.Zero);
        for (int i = 1; i <= 30; i++)
        {
            // Thirty moves of 0.1 bring the paddle from -3 to 0, where the ball started, so the
            // ball must have been pushed ahead of it.
            paddle.MovePosition(new Vector3(-3 + i * 0.1f, 0, 0));
            scene.Run(1);
        }
        Assert.Equal(0, paddle.transform.position.X, 1);
        Assert.True(ball.transform.position.X > 0.5f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Sleep_AndWakeUp()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        // At 0.5, its own radius, the ball starts out touching the ground and has no fall to
        // finish first.
        var (_, body, _) = scene.AddBall(new Vector3(0, 0.5f, 0));
        scene.Run(5);
        body.Sleep();
        scene.Run(2);
        Assert.True(body.IsSleeping());
        body.WakeUp();
        // Two frames later the body must still be awake, so WakeUp has to outlast the steps in
        // between.
        scene.Run(2);
        Assert.False(body.IsSleeping());
    }

    [Fact]
    public void DetectCollisionsOff_FallsThroughTheGround()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        var (_, body, rec) = scene.AddBall(new Vector3(1, 2, 1));
        body.detectCollisions = false;
        // One second of free fall is about 4.9, which takes the ball from 2 to about -2.9, well
        // below the ground.
        scene.Run(60);
        Assert.True(body.transform.position.Y < -1);
        Assert.Empty(rec.contacts);
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough_OtherLayersCollide()
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.IgnoreLayerCollision(3, 5);
        // Set as (3, 5) and read as (5, 3): the order of the two layers must not matter.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(5, 3));
        scene.AddMesh(TestMeshes.Flat(0), layer: 5);
        var (_, ghost, _) = scene.AddBall(new Vector3(1, 2, 1), layer: 3);
        // The control: it shows that the ground does stop a ball whose layer is not ignored.
        var (_, solid, _) = scene.AddBall(new Vector3(-3, 2, 1), layer: 4);
        scene.Run(60);
        Assert.True(ghost.transform.position.Y < -1);
        Assert.Equal(0.5f, solid.transform.position.Y, 1);
    }

    [Fact]
    public void Instantiate_CopiesBodyAndColliderSettings_AndTheCopyGetsItsOwnBody()
    {
        using var scene = new PhysicsScene();
        // Made without adding it to the scene, so its own collider stays unregistered, as checked
        // at the end, while the copy becomes live.
        var template = new SceneObject("Shot");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 2;
        sphere.center = new Vector3(0, 1, 0);
        var body = template.AddComponent<Rigidbody>();
        body.mass = 3;
        body.drag = 0.5f;
        body.isKinematic = true;
        body.freezeRotation = true;
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var copySphere = copy.GetComponent<SphereCollider>()!;
        Assert.Equal((3f, 0.5f, true, true), (copyBody.mass, copyBody.drag, copyBody.isKinematic, copyBody.freezeRotation));
        Assert.Equal((2f, new Vector3(0, 1, 0)), (copySphere.radius, copySphere.center));
        Assert.Same(copyBody, copySphere.attachedRigidbody);
        // The copied sphere has its centre at y = 1 and radius 2, so its top is at 3. A probe at
        // 2.9 hits only if both settings were copied.
        Assert.True(Engine.Physics.Physics.CheckSphere(new Vector3(10, 2.9f, 0), 0.05f));
        Assert.False(sphere.isRegistered);
    }

    [Fact]
    public void ChildColliders_JoinTheParentBody_AtTheirOffset()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        // Rotation is frozen because the body will stand on a single ball, from which it would
        // otherwise tip over.
        var parent = scene.Add("Body", new Vector3(0, 3, 0), o => o.AddComponent<Rigidbody>().freezeRotation = true);
        var child = new SceneObject("Foot");
        child.AddComponent<SphereCollider>().radius = 0.25f;
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, -1, 0);
        scene.Run(90);
        // The foot hangs 1 below the parent and has radius 0.25, so the parent comes to rest at
        // 1.25.
        Assert.InRange(parent.transform.position.Y, 1.23f, 1.28f);
        Assert.Same(parent.GetComponent<Rigidbody>(), child.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    // A lying capsule rolls down any slope, so it gets the flat ground; the box gets the rolling terrain, whose
    // inner edges must not tip it.
    [Theory]
    [InlineData("box", 0.4f)]
    [InlineData("capsule", 0f)]
    public void BoxesAndCapsules_SettleOnTheTerrain_WithoutSinking(string kind, float amplitude)
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Terrain(amplitude: amplitude));
        var obj = scene.Add(kind, new Vector3(2, 3, 1), o =>
        {
            if (kind == "box") o.AddComponent<BoxCollider>();
            else o.AddComponent<CapsuleCollider>().direction = 0;
            o.AddComponent<Rigidbody>();
        });
        var body = obj.GetComponent<Rigidbody>()!;
        // Five seconds, to fall from y = 3 and come to rest before the speed is checked.
        scene.Run(300);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        var p = obj.transform.position;
        // Compares with the ground right under the body, since it may have slid from where it was
        // dropped.
        Assert.True(p.Y > TestMeshes.Height(p.X, p.Z, amplitude) + 0.3f, $"sank to {p}");
    }

    [Fact]
    public void PooledBody_ReactivatedAfterFlight_StartsAtRest_AndFliesAgainOnImpulse()
    {
        using var scene = new PhysicsScene();
        var (obj, body, _) = scene.AddBall(new Vector3(0, 50, 0));
        body.useGravity = false;
        body.AddForce(new Vector3(0, 0, 40), ForceMode.VelocityChange);
        scene.Run(10);
        // Switching off must discard the speed of 40 along Z; kept, it would carry the ball about
        // 20 away in the half second flown below.
        obj.SetActive(false);
        body.position = new Vector3(0, 50, 0);
        obj.SetActive(true);
        Assert.Equal(Vector3.Zero, body.velocity);
        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        scene.Run(30);
        // An impulse of 8 gives a speed of 8 at mass 1, and 30 frames are half a second, hence 4
        // along X.
        Assert.Equal(new Vector3(4, 50, 0), obj.transform.position, new Vector3Tolerance(0.1f));
    }
    // Frames that take whole physics steps, so that throws started that many frames apart meet the same steps.
    const int Steps = 6;

    // A ball thrown at the terrain from the same place with the same velocity, its path sampled every frame.
    static List<Vector3> Throw(PhysicsScene scene, SceneObject obj, Rigidbody body)
    {
        // The pose is set before the object is switched on and the velocity after, because a body
        // that is switched on starts at rest and would lose a velocity given earlier.
        obj.transform.position = new Vector3(1, 6, -2);
        obj.transform.rotation = Quaternion.Identity;
        obj.SetActive(true);
        body.velocity = new Vector3(3, -9, 1);
        var path = new List<Vector3>();
        // Six frames are 0.1 s, or five steps of 0.02 s, so the 120 frames here cover 100 whole
        // steps.
        for (int i = 0; i < 20 * Steps; i++)
        {
            scene.Run(1);
            path.Add(obj.transform.position);
        }
        return path;
    }

    // A ball thrown, switched off, and thrown again after the frames given; or, in its place, a new ball thrown.
    static (List<Vector3> Path, bool SameBody, int Bodies) ThrowAgain(int framesOff, bool newBall)
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Terrain());
        var (obj, body, _) = scene.AddBall(Vector3.Zero);
        Throw(scene, obj, body);
        // Remembers the underlying physics body, so the result can tell whether the second throw
        // got the same one back.
        var first = body.Body;
        obj.SetActive(false);
        scene.Run(framesOff);
        if (newBall)
        {
            (obj, body, _) = scene.AddBall(Vector3.Zero);
            // Switched off so that Throw brings the new ball in the same way as a reused one.
            obj.SetActive(false);
        }
        var path = Throw(scene, obj, body);
        return (path, body.Body == first, scene.World.World.RigidBodies.Count);
    }

    [Fact]
    public void PooledBody_ComingBack_TakesItsParkedJitterBodyOnceAsleep_AndMovesExactlyAsANewBallWould()
    {
        // Here the first ball stays parked while a new one flies, which gives the path that the
        // reused ball must match.
        var (expected, _, _) = ThrowAgain(Steps, newBall: true);
        var (path, sameBody, bodies) = ThrowAgain(Steps, newBall: false);
        Assert.True(sameBody);
        // Compared without a tolerance: anything left over from the first flight that changes the
        // motion at all fails the test.
        Assert.Equal(expected, path);
        // Back in the frame it left, its body has not gone to sleep yet: it gets a new one, and the old one goes.
        (path, sameBody, int bodiesThen) = ThrowAgain(0, newBall: false);
        Assert.False(sameBody);
        // Equal counts show that the replaced body left the world; otherwise there would be one
        // more.
        Assert.Equal(bodies, bodiesThen);

        using var scene = new PhysicsScene();
        var (obj, _, _) = scene.AddBall(Vector3.Zero);
        // The world may hold bodies of its own, so the checks below compare with this count and
        // not with a fixed number.
        int withBall = scene.World.World.RigidBodies.Count;
        scene.Run(1);
        obj.SetActive(false);
        scene.Run(Steps);
        // Switching off only parks the body: it still counts as part of the world.
        Assert.Equal(withBall, scene.World.World.RigidBodies.Count);
        // A parked body goes with its component.
        SceneObject.Destroy(obj);
        scene.Run(1);
        Assert.Equal(withBall - 1, scene.World.World.RigidBodies.Count);
    }
    [Fact]
    public void PooledBody_SwitchedOffAndOnAgainOnceAsleep_MakesNoGarbage()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Add("Shot", new Vector3(0, 5, 0), o => o.AddComponent<Rigidbody>().useGravity = false);
        var body = obj.GetComponent<Rigidbody>()!;
        scene.Run(1);
        var jitterBody = body.Body;
        long bytes = 0;
        for (int round = 0; round < 13; round++)
        {
            // Measures around the SetActive calls alone, so whatever Run allocates is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            obj.SetActive(false);
            long off = GC.GetAllocatedBytesForCurrentThread() - before;
            // Asleep after a couple of steps, the parked body can be taken again.
            scene.Run(Steps);
            before = GC.GetAllocatedBytesForCurrentThread();
            obj.SetActive(true);
            long on = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first three rounds are warm-up; the other ten must allocate nothing.
            if (round >= 3) bytes += off + on;
            scene.Run(1);
        }
        Assert.Equal(0, bytes);
        // Shows that the rounds took the reuse path and did not swap in a new body along the way.
        Assert.Same(jitterBody, body.Body);
    }
}
