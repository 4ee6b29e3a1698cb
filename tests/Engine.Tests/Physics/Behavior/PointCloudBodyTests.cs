/*
 * Drops bodies made of point clouds onto a floor to see that they rest on their hull, and sends
 * pairs at each other to see which collision groups let them pass. Both tests add their objects
 * through a PhysicsScene, run it and judge by the final positions.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Behavior;

/// <summary>Moving bodies shaped by point clouds (a voxel piece's hulls), and bodies grouped so as not to meet.</summary>
public class PointCloudBodyTests
{
    /// <summary>
    /// The three low bits of i pick the side on X, Y and Z: i = 5 gives (+half, -half, +half).
    /// </summary>
    static Vector3[] Cube(Vector3 centre, float half) =>
        Enumerable.Range(0, 8).Select(i => centre + new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half)).ToArray();

    public static TheoryData<string, Vector3[], float> Clouds => new()
    {
        // name, points, half height of what rests on the floor
        { "cube", Cube(Vector3.Zero, 1), 1 },
        { "two cubes side by side", [.. Cube(new Vector3(-1, 0, 0), 1), .. Cube(new Vector3(1, 0, 0), 1)], 1 },
        // Points in one plane have no volume: a thin sheet is made of them, which rests flat.
        { "flat square", [new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1)], 0 },
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void PointCloudBody_FallsOntoAFloor_AndRestsOnItsHull(string name, Vector3[] points, float half)
    {
        using var scene = new PhysicsScene();
        // Two high and centred at -1, so its top is at y = 0 and the resting height equals the
        // half height.
        scene.Add("Floor", new Vector3(0, -1, 0), o => o.AddComponent<BoxCollider>().size = new Vector3(20, 2, 20));
        Rigidbody body = null!;
        scene.Add(name, new Vector3(0, 4, 0), o =>
        {
            o.AddComponent<PointCloudCollider>().points = points;
            body = o.AddComponent<Rigidbody>();
        });
        body.mass = 3;
        // The body also has no speed before it starts to fall from y = 4, so slowness counts only
        // once it is below 3.
        Assert.True(scene.RunUntil(() => body.IsSleeping() || body.velocity.Length() < 1e-3f && body.position.Y < 3, 600), name);
        scene.Run(30);
        Assert.InRange(body.position.Y, half - 0.05f, half + 0.05f);
        Assert.Equal(3, body.mass);
    }

    /// <summary>
    /// Sharing a group lets bodies pass only when it is not 0: two bodies in group 0 still collide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(3, 3, false)]
    public void BodiesOfOneGroup_PassThroughEachOther_OthersCollide(int groupA, int groupB, bool collide)
    {
        using var scene = new PhysicsScene();
        Rigidbody Piece(string name, float x, float speed, int group)
        {
            Rigidbody rb = null!;
            scene.Add(name, new Vector3(x, 0, 0), o =>
            {
                o.AddComponent<PointCloudCollider>().points = Cube(Vector3.Zero, 0.5f);
                rb = o.AddComponent<Rigidbody>();
            });
            rb.useGravity = false;
            rb.collisionGroup = group;
            rb.velocity = new Vector3(speed, 0, 0);
            return rb;
        }
        var a = Piece("A", -3, 4, groupA);
        var b = Piece("B", 3, -4, groupB);
        scene.Run(90);
        // In 1.5 s each would travel 6, so bodies that pass swap sides (A at 3, B at -3), while
        // colliding ones keep A on the left.
        Assert.Equal(collide, a.position.X < b.position.X);
    }
}
