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
        scene.Run(60);
        // One second of 0.02 s steps (semi-implicit Euler) lands within a few percent of ½·g·t².
        Assert.InRange(100 - falling.transform.position.Y, 4.7f, 5.1f);
        Assert.Equal(100, floating.transform.position.Y, 3);
        Assert.Equal(-9.81f, falling.velocity.Y, 0);
    }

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
        obj.transform.position = new Vector3(7, 8, 9);
        scene.Run(2);
        Assert.Equal(new Vector3(7, 8, 9), body.position, new Vector3Tolerance(1e-4f));
        Assert.True(Engine.Physics.Physics.CheckSphere(new Vector3(7, 8, 9), 0.1f));
    }

    [Fact]
    public void KinematicMovePosition_ArrivesAndPushesADynamicBall()
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.gravity = Vector3.Zero;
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
        var (_, body, _) = scene.AddBall(new Vector3(0, 0.5f, 0));
        scene.Run(5);
        body.Sleep();
        scene.Run(2);
        Assert.True(body.IsSleeping());
        body.WakeUp();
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
        scene.Run(60);
        Assert.True(body.transform.position.Y < -1);
        Assert.Empty(rec.contacts);
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough_OtherLayersCollide()
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.IgnoreLayerCollision(3, 5);
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(5, 3));
        scene.AddMesh(TestMeshes.Flat(0), layer: 5);
        var (_, ghost, _) = scene.AddBall(new Vector3(1, 2, 1), layer: 3);
        var (_, solid, _) = scene.AddBall(new Vector3(-3, 2, 1), layer: 4);
        scene.Run(60);
        Assert.True(ghost.transform.position.Y < -1);
        Assert.Equal(0.5f, solid.transform.position.Y, 1);
    }
}
