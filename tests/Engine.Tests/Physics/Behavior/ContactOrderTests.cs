using Engine.Physics;

namespace Engine.Tests.Physics.Behavior;

/// <summary>
/// The same bodies in the same world play the same motion bit for bit, whatever else the physics keeps: pieces
/// tumbling over the seams of several mesh colliders and into each other meet many contacts at once, and the order
/// in which those are solved must follow the bodies, not where the broad phase's pair table happened to put them.
/// </summary>
public class ContactOrderTests
{
    static Vector3[] Cube(Vector3 centre, float half) =>
        Enumerable.Range(0, 8).Select(i => centre + new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half)).ToArray();

    // Poses after two seconds of a four-hull piece dropped flat near the corner where four ground meshes meet and
    // two boxes thrown spinning onto it, so that all of it tumbles over the seams. Decoys are bodies far off that
    // never touch anything: they only move the others' places in the broad phase. Prepared hulls are weighed ahead,
    // last first, as workers may finish them.
    static string Play(int decoys, bool prepared = false)
    {
        using var scene = new PhysicsScene();
        for (int i = 0; i < decoys; i++)
            scene.Add("Decoy", new Vector3(500 + 10 * i, 500, 0), o => o.AddComponent<SphereCollider>().radius = 1);
        for (int x = 0; x < 2; x++)
            for (int z = 0; z < 2; z++)
                scene.AddMesh(TestMeshes.Flat(0, n: 8, cell: 1), new Vector3(x * 8 - 4, 0, z * 8 - 4));
        var bodies = new List<Rigidbody>();
        Rigidbody Throw(string name, Vector3 at, Vector3 velocity, Vector3 spin, Action<SceneObject> shape)
        {
            Rigidbody rb = null!;
            scene.Add(name, at, o => { rb = o.AddComponent<Rigidbody>(); shape(o); });
            rb.velocity = velocity;
            rb.angularVelocity = spin;
            bodies.Add(rb);
            return rb;
        }
        // Four hulls flat on flat ground: they all land on one mesh in the same step.
        var hulls = new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) }.Select(c => Cube(new Vector3(c.Item1 * 0.7f, 0, c.Item2 * 0.7f), 0.6f)).ToArray();
        var weighed = prepared ? hulls.Reverse().Select(PointCloudCollider.Prepare).Reverse().ToArray() : null;
        Throw("Piece", new Vector3(1.2f, 1.5f, 1.2f), new Vector3(0, -3, 0), Vector3.Zero, o =>
        {
            for (int i = 0; i < hulls.Length; i++)
            {
                var hull = o.AddComponent<PointCloudCollider>();
                if (weighed is null) hull.points = hulls[i];
                else hull.Use(weighed[i]);
            }
        });
        Throw("Box A", new Vector3(2, 4, 0.6f), new Vector3(-1, -3, 1), new Vector3(0, 4, 1), o => o.AddComponent<BoxCollider>().size = Vector3.One);
        Throw("Box B", new Vector3(1.4f, 5.5f, 2.1f), new Vector3(0, -2, -1), new Vector3(3, 0, -2), o => o.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.6f, 0.8f));
        scene.Run(120);
        return string.Join("\n", bodies.Select(b => $"{b.sceneObject.name} {Bits(b.position)} {Bits(b.rotation)}"));
    }

    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";
    static string Bits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X):x8}{BitConverter.SingleToInt32Bits(q.Y):x8}{BitConverter.SingleToInt32Bits(q.Z):x8}{BitConverter.SingleToInt32Bits(q.W):x8}";

    [Fact]
    public void PiecesTumblingOverMeshSeams_MoveTheSame_WhereverTheBroadPhaseKeepsThem()
    {
        string reference = Play(0);
        var differing = Enumerable.Range(1, 6).Where(decoys => Play(decoys) != reference).ToList();
        Assert.True(differing.Count == 0, $"with {string.Join(", ", differing)} decoys the pieces ended elsewhere than without:\n{reference}");
    }

    [Fact]
    public void HullsWeighedAheadInAnotherOrder_MoveLikeHullsMadeInPlace()
    {
        Assert.Equal(Play(0), Play(0, prepared: true));
    }
}
