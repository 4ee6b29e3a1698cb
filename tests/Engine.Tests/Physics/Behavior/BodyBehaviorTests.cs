/*
 * Checks how bodies, triggers and meshes behave together over many frames: which contact and
 * trigger callbacks arrive and how often, what kinematic and frozen bodies ignore, and whether
 * colliders follow a mesh that is moved, replaced or edited. Tests build a PhysicsScene, advance
 * it with scene.Run, and read ContactRecorder components or body state afterwards. Queries made
 * directly after a mesh change, without a step in between, require the new surface to be visible
 * immediately. The last test uses two small components that destroy or deactivate objects from
 * inside callbacks.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Behavior;

public class BodyBehaviorTests
{
    [Fact]
    public void Trigger_ReportsEnterAndExit_AndDoesNotPushTheBall()
    {
        using var scene = new PhysicsScene();
        var zoneRec = scene.Add("Zone", Vector3.Zero, o =>
        {
            o.AddComponent<BoxCollider>().size = new Vector3(4);
            o.GetComponent<BoxCollider>()!.isTrigger = true;
            o.AddComponent<ContactRecorder>();
        }).GetComponent<ContactRecorder>()!;
        // Starts 6 units to the left and covers 15 in the 90 frames, so it passes right through
        // the zone, which spans -2 to 2.
        var (_, body, ballRec) = scene.AddBall(new Vector3(-6, 0, 0));
        body.useGravity = false;
        body.velocity = new Vector3(10, 0, 0);
        scene.Run(90);
        // Exactly one of each, in this order and on both objects: staying inside for many steps
        // must not repeat the enter.
        Assert.Equal(["enter", "exit"], ballRec.triggers.Select(t => t.Kind));
        Assert.Equal(["enter", "exit"], zoneRec.triggers.Select(t => t.Kind));
        Assert.IsType<BoxCollider>(ballRec.triggers[0].Other);
        Assert.Empty(ballRec.contacts);
        // A trigger only reports, so the ball must leave as fast as it came.
        Assert.Equal(new Vector3(10, 0, 0), body.velocity, new Api.Vector3Tolerance(1e-3f));
        // Entered near x = −2.5 (box face minus radius), left near x = +2.5: 0.5 s apart at 10 units/s.
        float seconds = (ballRec.triggers[1].Frame - ballRec.triggers[0].Frame) * PhysicsScene.Frame;
        Assert.InRange(seconds, 0.4f, 0.65f);
    }

    [Fact]
    public void Kinematic_SetMidFlight_StopsAndIgnoresImpulses_UntilDynamicAgain()
    {
        using var scene = new PhysicsScene();
        var (_, body, _) = scene.AddBall(new Vector3(0, 10, 0));
        body.velocity = new Vector3(5, 0, 0);
        scene.Run(20);
        body.isKinematic = true;
        var stopped = body.transform.position;
        // Three ways of pushing (impulse, velocity change and the default force), all of which a
        // kinematic body has to ignore.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        body.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        body.AddForce(new Vector3(0, 1000, 0));
        scene.Run(30);
        Assert.Equal(stopped, body.transform.position, new Api.Vector3Tolerance(1e-4f));
        Assert.Equal(Vector3.Zero, body.velocity);
        body.isKinematic = false;
        body.AddForce(new Vector3(0, 20, 0), ForceMode.Impulse);
        scene.Run(3);
        // An impulse of 20 on a mass of 1 lifts the body by nearly 1 unit in three frames, so 0.5
        // is a comfortable bound.
        Assert.True(body.transform.position.Y > stopped.Y + 0.5f);
    }

    /// <summary>
    /// The unfrozen run is the control: it shows that these hits do turn a crate, without which the
    /// frozen run would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreezeRotation_HoldsUnderOffCentreHits(bool frozen)
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.gravity = Vector3.Zero;
        Rigidbody crate = null!;
        scene.Add("Crate", Vector3.Zero, o =>
        {
            o.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            crate = o.AddComponent<Rigidbody>();
            crate.mass = 2;
            crate.freezeRotation = frozen;
        });
        for (int i = 0; i < 6; i++)
        {
            // Hits the crate alternately 0.8 above and below its centre and 0.7 to the side. At 40
            // units/s the ball arrives after about 0.12 s, well within the 15 frames before the
            // next one.
            var (_, ball, _) = scene.AddBall(new Vector3(-6, 0.8f * (i % 2 == 0 ? 1 : -1), 0.7f), radius: 0.25f);
            ball.velocity = new Vector3(40, 0, 0);
            scene.Run(15);
        }
        // The dot product is the cosine of half the angle turned. Its sign is dropped because q
        // and -q are the same rotation; 0.999 corresponds to a turn of about 5 degrees.
        float turned = Quaternion.Dot(crate.transform.rotation, Quaternion.Identity);
        if (frozen)
        {
            Assert.Equal(1, MathF.Abs(turned), 4);
            Assert.Equal(Vector3.Zero, crate.angularVelocity);
        }
        else Assert.True(MathF.Abs(turned) < 0.999f, "the control crate should have been turned by the hits");
        // Guards against a false pass: freezing the rotation must not stop the crate from being
        // pushed along.
        Assert.True(crate.transform.position.X > 0.5f, "the hits should have pushed the crate");
    }

    [Fact]
    public void Ball_OnBoxFloor_ReportsOneContactOnTheTopFace_WithUpNormal_ToBothSides()
    {
        using var scene = new PhysicsScene();
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        var floorRec = scene.Add("Floor", new Vector3(0, -0.5f, 0), o =>
        {
            o.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            o.AddComponent<ContactRecorder>();
        }).GetComponent<ContactRecorder>()!;
        var (_, body, rec) = scene.AddBall(new Vector3(1, 3, 2));
        scene.Run(120);
        // The ball rests on the floor for most of the two seconds, yet only the first touch may be
        // reported.
        var contact = Assert.Single(rec.contacts);
        var point = contact.GetContact(0);
        Assert.Equal(0, point.point.Y, 1);
        Assert.True(point.normal.Y > 0.99f);
        // Falling 2.5 units gives about √(2 · 9.81 · 2.5) = 7 units/s, so the velocity has to be
        // taken from before the impact was resolved.
        Assert.True(contact.relativeVelocity.Y < -5, $"impact velocity {contact.relativeVelocity}");
        Assert.Same(floorRec.GetComponent<BoxCollider>(), contact.otherCollider);
        var mirror = Assert.Single(floorRec.contacts);
        // The floor gets the same contact seen from its own side, so the normal is reversed.
        Assert.True(mirror.GetContact(0).normal.Y < -0.99f);
        Assert.Same(body.GetComponent<SphereCollider>(), mirror.otherCollider);
        Assert.Equal(0.5f, body.transform.position.Y, 1);
    }

    [Fact]
    public void Ball_RestingOnMesh_IsReportedOnce_EvenWhileTheMeshIsRebuilt()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0));
        var (_, _, rec) = scene.AddBall(new Vector3(1, 1, 1));
        scene.Run(60);
        for (int i = 0; i < 10; i++)
        {
            // Makes the collider rebuild under the resting ball. The pair must survive that: ten
            // rebuilds may not produce ten new contacts.
            ground.sharedMesh!.MarkChanged();
            scene.Run(2);
        }
        Assert.Single(rec.contacts);
        Assert.Equal(0, rec.first!.GetContact(0).point.Y, 2);
    }

    [Fact]
    public void ReplacingTheMesh_MovesHitsAndBodiesToTheNewSurface()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0));
        var (_, body, _) = scene.AddBall(new Vector3(0.5f, 1, 0.5f));
        scene.Run(60);
        Assert.Equal(0.5f, body.transform.position.Y, 1);
        // Asleep on the old surface: the rebuild must wake it.
        body.Sleep();
        scene.Run(2);
        Assert.True(body.IsSleeping());
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var before));
        Assert.Equal(0, before.point.Y, 3);

        ground.sharedMesh = TestMeshes.Flat(-3);
        // No step has run since the mesh was replaced, so the query itself must see the new
        // surface.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var after));
        Assert.Equal(-3, after.point.Y, 3);
        scene.Run(90);
        // The new surface at -3 plus the radius of 0.5. A ball that had stayed asleep would still
        // hang at 0.5.
        Assert.Equal(-2.5f, body.transform.position.Y, 1);

        // Editing the same mesh in place counts as well.
        var positions = ground.sharedMesh.PositionsForWriting();
        for (int i = 0; i < positions.Length; i++) positions[i].Y = -6;
        // Writing the positions does not announce the change; this call does, and the raycast
        // after it depends on it.
        ground.sharedMesh.MarkChanged();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var edited));
        Assert.Equal(-6, edited.point.Y, 3);

        // Without a mesh the collider has no surface left to hit.
        ground.sharedMesh = null;
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out _));
    }

    [Fact]
    public void MovingTheMeshObject_MovesItsCollider()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0));
        for (int i = 1; i <= 5; i++)
        {
            // Moves sideways as well as up, so both the height of the hits and the edges of the
            // mesh are put to the test.
            ground.transform.position = new Vector3(0.5f * i, i, 0);
            scene.Run(2);
            Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var hit));
            Assert.Equal(i, hit.point.Y, 3);
            Assert.True(Engine.Physics.Physics.SphereCast(new Vector3(3, 10, 3), 0.5f, -Vector3.UnitY, out var cast));
            // The sphere's centre starts at 10 and stops one radius above the surface at height i.
            Assert.Equal(9.5f - i, cast.distance, 2);
        }
        // Beyond the shifted edge there is nothing.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(-8, 10, 0), -Vector3.UnitY, out _));
        // The mesh is now shifted by 2.5, so x = 12 is 9.5 in its own space and still on it, while
        // x = -8 is -10.5 and off it.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(12, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void TurnedAndScaledMeshObject_CollidesWhereItsSurfaceIsDrawn()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(1));
        // The surface at y = 1 is scaled to 2 first and then turned over to -2.
        ground.transform.localScale = new Vector3(1, 2, 1);
        ground.transform.rotation = Transform.Euler(180, 0, 0);
        scene.Run(2);
        // Upside down, the surface sits at y = −2 and faces down: rays from below hit it, rays from above do not.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(1, -10, 1), Vector3.UnitY, out var hit));
        Assert.Equal(-2, hit.point.Y, 3);
        Assert.True(hit.normal.Y < -0.99f);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Box_SlidingOverManyTriangleEdges_DoesNotTumble()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0, n: 40, cell: 0.5f));
        // Friction is removed on both sides, so only a false catch on an inner triangle edge could
        // slow or tip the crate.
        ground.friction = 0;
        var box = scene.Add("Crate", new Vector3(-7, 0.5f, 0.3f), o =>
        {
            o.AddComponent<BoxCollider>().friction = 0;
            o.AddComponent<Rigidbody>();
        });
        var body = box.GetComponent<Rigidbody>()!;
        // Lets the crate settle before it is set in motion.
        scene.Run(10);
        body.velocity = new Vector3(6, 0, 0);
        float worstTilt = 0;
        for (int i = 0; i < 90; i++)
        {
            scene.Run(1);
            // The tilt is 1 minus the cosine of the angle from upright, so 0.01 allows about 8
            // degrees. The worst frame is kept because a crate could tip and fall back before the
            // end.
            worstTilt = MathF.Max(worstTilt, 1 - Vector3.Dot(box.transform.up, Vector3.UnitY));
        }
        Assert.True(box.transform.position.X > 0, $"the crate stopped at {box.transform.position}");
        Assert.True(worstTilt < 0.01f, $"the crate tilted by {worstTilt}");
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Deactivates the entering object while the engine is still delivering the callback for it.
    /// </summary>
    sealed class DeactivateOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Destroys its own object and switches off the other one, so both sides of the contact
    /// disappear during one callback.
    /// </summary>
    sealed class DestroyOnContact : Component
    {
        /// <summary>
        /// Stays readable after the object is destroyed, so the test can confirm that no second
        /// contact was delivered.
        /// </summary>
        public int calls;
        protected internal override void OnContact(Contact contact)
        {
            calls++;
            SceneObject.Destroy(sceneObject);
            contact.otherCollider.sceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Callbacks_ThatDeactivateOrDestroyObjects_DoNotBreakTheStep()
    {
        using var scene = new PhysicsScene();
        scene.Add("Zone", Vector3.Zero, o =>
        {
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(4);
            box.isTrigger = true;
            o.AddComponent<DeactivateOnEnter>();
        });
        // Staggered by one unit in x and z, so the balls enter the zone at different times and
        // each gets its own callback.
        var balls = Enumerable.Range(0, 3).Select(i => scene.AddBall(new Vector3(-6 - i, 0, i - 1))).ToArray();
        foreach (var (_, body, _) in balls) { body.useGravity = false; body.velocity = new Vector3(10, 0, 0); }
        var floor = scene.AddMesh(TestMeshes.Flat(-20));
        // Starts 2 above the floor, far below the zone, and falls onto it under gravity.
        var (bomb, _, _) = scene.AddBall(new Vector3(5, -18, 5));
        var handler = bomb.AddComponent<DestroyOnContact>();
        // Exceptions thrown in a step would be counted by the runner and not reach the test, so
        // the count is compared before and after.
        long before = scene.Runner.ExceptionCount;
        scene.Run(120);
        Assert.Equal(before, scene.Runner.ExceptionCount);
        Assert.All(balls, b => Assert.False(b.Obj.activeSelf));
        Assert.Equal(1, handler.calls);
        Assert.True(bomb.isDestroyed);
        Assert.False(floor.sceneObject.activeSelf);
    }
}
