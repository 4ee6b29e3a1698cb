/*
 * Puts the physics world under misuse and upheaval: invalid arguments, colliders switched off or
 * destroyed, a throwing contact handler, a scene unload and broken triangles. Each test opens its
 * own PhysicsScene, causes the trouble, then looks at the result through the static queries, the
 * world's counts or a ContactRecorder. Several go on to check that the world still works
 * afterwards.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Robustness;

public class PhysicsRobustnessTests
{
    /// <summary>
    /// Pairs the expected ParamName with the offending call. The calls are lambdas, so nothing
    /// throws while the data is built. For a setter the expected name is the property's, such as
    /// mass, not the implicit parameter name value.
    /// </summary>
    public static TheoryData<string, Action> BadInput => new()
    {
        { "direction", () => Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.Zero) },
        { "origin", () => Engine.Physics.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY) },
        { "maxDistance", () => Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitY, -1) },
        { "radius", () => Engine.Physics.Physics.SphereCast(Vector3.Zero, -1, Vector3.UnitY, out _) },
        { "radius", () => Engine.Physics.Physics.OverlapSphere(Vector3.Zero, float.NaN) },
        { "layer1", () => Engine.Physics.Physics.IgnoreLayerCollision(32, 0) },
        { "layer", () => LayerMask.SetLayerName(-1, "x") },
        { "mass", () => new SceneObject().AddComponent<Rigidbody>().mass = 0 },
        { "radius", () => new SceneObject().AddComponent<SphereCollider>().radius = -2 },
        { "size", () => new SceneObject().AddComponent<BoxCollider>().size = new Vector3(1, -1, 1) },
        { "direction", () => new SceneObject().AddComponent<CapsuleCollider>().direction = 3 },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInput_ThrowsNamingTheParameter(string parameter, Action call)
    {
        using var scene = new PhysicsScene();
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so the test
        // fixes the parameter name but not the exact exception.
        var e = Assert.ThrowsAny<ArgumentException>(call);
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void DisablingDestroyingAndDeactivating_TakeCollidersOutOfTheWorld()
    {
        using var scene = new PhysicsScene();
        var a = scene.Add("A", new Vector3(0, 0, 0), o => o.AddComponent<BoxCollider>());
        var b = scene.Add("B", new Vector3(0, 0, 5), o => o.AddComponent<BoxCollider>());
        // Has a Rigidbody so that the body count is tested too; without gravity it stays where the
        // ray looks for it.
        var c = scene.Add("C", new Vector3(0, 0, 10), o => { o.AddComponent<BoxCollider>(); o.AddComponent<Rigidbody>().useGravity = false; });
        Assert.Equal(3, scene.World.colliderCount);
        // Casts from 5 above down to 5 below, at the Z of one box.
        bool Hit(float z) => Engine.Physics.Physics.Raycast(new Vector3(0, 5, z), -Vector3.UnitY, 10);
        Assert.True(Hit(0) && Hit(5) && Hit(10));

        // Three ways out of the world, one per box: component disabled, object deactivated, object
        // destroyed.
        a.GetComponent<BoxCollider>()!.enabled = false;
        b.SetActive(false);
        SceneObject.Destroy(c);
        scene.Run(1);
        Assert.False(Hit(0) || Hit(5) || Hit(10));
        Assert.Equal(0, scene.World.colliderCount);
        Assert.Equal(0, scene.World.rigidbodyCount);

        // Switching back on is checked without a frame in between, so the colliders must be back
        // at once. The destroyed box stays gone.
        a.GetComponent<BoxCollider>()!.enabled = true;
        b.SetActive(true);
        Assert.True(Hit(0) && Hit(5));
    }

    [Fact]
    public void RemovingTheRigidbody_LeavesItsColliderStatic_AddingOneMakesItFall()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Add("Box", new Vector3(0, 5, 0), o => o.AddComponent<BoxCollider>());
        // With no Rigidbody the box must hang in the air at 5.
        scene.Run(10);
        Assert.Equal(5, obj.transform.position.Y, 4);
        var body = obj.AddComponent<Rigidbody>();
        // Half a second of fall; under earth gravity that is about 1.2 units, well past the 0.5
        // asked for.
        scene.Run(30);
        Assert.True(obj.transform.position.Y < 4.5f);
        Assert.Same(body, obj.GetComponent<BoxCollider>()!.attachedRigidbody);
        SceneObject.Destroy(body);
        scene.Run(1);
        // Read after the body is gone, so any further movement in the next 20 frames would show.
        float y = obj.transform.position.Y;
        scene.Run(20);
        Assert.Equal(y, obj.transform.position.Y, 4);
        Assert.Null(obj.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The collider must outlive its body: a small sphere at the box's centre still finds it.
        Assert.True(Engine.Physics.Physics.CheckSphere(obj.transform.position, 0.2f));
    }

    [Fact]
    public void ThrowingContactHandler_IsLogged_AndTheOtherSideStillHearsIt()
    {
        using var scene = new PhysicsScene();
        // One unit thick and centred at -0.5, so its top is at 0; the ball starts half a unit
        // above contact.
        var rec = scene.Add("Floor", new Vector3(0, -0.5f, 0), o =>
        {
            o.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            o.AddComponent<ContactRecorder>();
        }).GetComponent<ContactRecorder>()!;
        var (ball, _, _) = scene.AddBall(new Vector3(0, 1, 0));
        ball.AddComponent<Thrower>();
        long before = scene.Runner.ExceptionCount;
        scene.Run(60);
        // Exactly one more, although the ball rests on the floor for the remaining frames:
        // OnContact comes once for the landing, not once per frame.
        Assert.Equal(before + 1, scene.Runner.ExceptionCount);
        Assert.Single(rec.contacts);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnContact(Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SceneUnload_DisposesTheWorld_AndQueriesStillAnswer()
    {
        var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        // Kept before the swap, because scene.World would then look in the new scene.
        var world = scene.World;
        scene.Runner.SwapTo(new Scene("next"));
        Assert.True(world.World.IsDisposed);
        // The unload has already disposed it, so this checks that a second call does not throw.
        world.Dispose();
        // With its world gone the mesh no longer answers, and the query returns false instead of
        // throwing.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY));
        scene.Dispose();
    }

    [Fact]
    public void MeshWithDegenerateAndNaNTriangles_KeepsOnlyTheGoodOnes()
    {
        using var scene = new PhysicsScene();
        var mesh = new Engine.Rendering.Mesh();
        // The first triangle is sound, the second has its three corners on the X axis and so no
        // area, and the third has a NaN corner.
        mesh.SetVertices([
            new(0, 0, 0), new(0, 0, 1), new(1, 0, 0),
            new(0, 0, 0), new(1, 0, 0), new(2, 0, 0),
            new(float.NaN, 0, 0), new(0, 0, 1), new(1, 0, 0),
        ]);
        mesh.SetIndices(Enumerable.Range(0, 9).ToArray());
        var collider = scene.AddMesh(mesh);
        Assert.Equal(1, collider.triangleCount);
        // The point (0.2, 0.2) is inside the sound triangle, whose slanted edge runs where x + z =
        // 1.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0.2f, 1, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(0, hit.triangleIndex);
    }

    [Fact]
    public void ObjectsKeptAcrossASceneLoad_GoOnCollidingInTheirNewScene()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Add("Floor", new Vector3(0, -0.5f, 0), o => o.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10));
        var (ball, body, rec) = scene.AddBall(new Vector3(0, 5, 0));
        SceneObject.DontDestroyOnLoad(floor);
        SceneObject.DontDestroyOnLoad(ball);
        scene.Runner.SwapTo(new Scene("next"));
        // Two seconds, enough for the ball to drop from 5 to rest with its centre 0.5 above the
        // floor.
        scene.Run(120);
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
        Assert.Single(rec.contacts);
        // The kept objects now belong to the persistent scene's world, not to that of the scene
        // just loaded.
        Assert.Same(scene.Runner.PersistentScene.FindSystem<PhysicsWorld>(), body.GetComponent<SphereCollider>()!.World);
    }
}
