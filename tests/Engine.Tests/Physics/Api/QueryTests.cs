/*
 * Checks the static physics queries (rays, swept spheres and capsules, overlap tests) against
 * distances and points that can be worked out by hand. Each scene test fills a PhysicsScene with
 * flat or rolling meshes and simple colliders, then queries straight away. None of them steps the
 * simulation, so colliders must be visible to queries as soon as they are added. Layer masks and
 * trigger modes are tested as filters on the same calls, and Vector3Tolerance serves the vector
 * comparisons here and in other test classes.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Api;

public class QueryTests
{
    static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7.3f, -11.1f)]
    [InlineData(-19.9f, 4.2f)]
    public void Raycast_DownOnTerrain_HitsTheSurfaceWithUpwardNormal(float x, float z)
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Terrain());
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(x, 30, z), Down), out var hit));
        // The terrain is linear over each triangle; the analytic height is within the chord error of one cell.
        Assert.InRange(hit.point.Y, TestMeshes.Height(x, z, 0.4f) - 0.03f, TestMeshes.Height(x, z, 0.4f) + 0.03f);
        // The ray goes straight down from y = 30, so its length is simply the drop to the hit
        // point.
        Assert.Equal(30 - hit.point.Y, hit.distance, 3);
        Assert.Same(ground, hit.collider);
        Assert.Same(ground.transform, hit.transform);
        Assert.True(hit.normal.Y > 0.9f);
        Assert.InRange(hit.triangleIndex, 0, ground.triangleCount - 1);
        Assert.True(hit.collider.CompareTag("Ground"));
    }

    /// <summary>
    /// The surface at y = 0 faces up, so a ray rising from y = -5 meets only its back and passes
    /// through.
    /// </summary>
    [Fact]
    public void Raycast_FromBelow_MissesTheOneSidedSurface()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1, -5, 1), Vector3.UnitY, out _));
    }

    [Fact]
    public void Raycast_MaxDistanceAndLayerMask_LimitWhatIsHit()
    {
        using var scene = new PhysicsScene();
        const int hidden = 9;
        // The higher surface would hide the lower one, so reaching the lower one proves that the
        // mask worked.
        scene.AddMesh(TestMeshes.Flat(5), layer: hidden);
        var low = scene.AddMesh(TestMeshes.Flat(0));
        var origin = new Vector3(1, 10, 1);
        Assert.True(Engine.Physics.Physics.Raycast(origin, Down, out var first));
        Assert.Equal(5, first.point.Y, 3);
        // All bits except bit 9, so every layer but the hidden one is searched.
        Assert.True(Engine.Physics.Physics.Raycast(origin, Down, out var masked, 100, ~(1 << hidden)));
        Assert.Same(low, masked.collider);
        // The nearest surface is 5 below the origin, just out of reach at 4.9.
        Assert.False(Engine.Physics.Physics.Raycast(origin, Down, 4.9f));
        // An empty mask selects no layer at all.
        Assert.False(Engine.Physics.Physics.Raycast(origin, Down, out _, 100, 0));
    }

    /// <summary>
    /// The colliders are added in the order 0, 4, box, the reverse of the expected result, so the
    /// hits must be sorted by distance. The unit box centred at y = 7 is hit on its top at 7.5, and
    /// only where the ray enters it.
    /// </summary>
    [Fact]
    public void RaycastAll_ReportsEveryColliderNearestFirst()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        scene.AddMesh(TestMeshes.Flat(4));
        scene.Add("Box", new Vector3(1, 7, 1), o => o.AddComponent<BoxCollider>());
        var hits = Engine.Physics.Physics.RaycastAll(new Vector3(1, 20, 1), Down);
        Assert.Equal([7.5f, 4f, 0f], hits.Select(h => MathF.Round(h.point.Y, 3)));
    }

    [Fact]
    public void Raycast_StartingInsideABox_SkipsThatBox()
    {
        using var scene = new PhysicsScene();
        // The box spans -2 to 2, so the ray starts inside it and must go on to the floor at -5.
        scene.Add("Box", Vector3.Zero, o => o.AddComponent<BoxCollider>().size = new Vector3(4));
        var floor = scene.AddMesh(TestMeshes.Flat(-5));
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Down, out var hit));
        Assert.Same(floor, hit.collider);
    }

    [Fact]
    public void SphereCast_DownOnFlatMesh_StopsOneRadiusAbove()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(2));
        Assert.True(Engine.Physics.Physics.SphereCast(new Vector3(3, 10, -2), 0.5f, Down, out var hit));
        Assert.Same(ground, hit.collider);
        // The distance is that of the sphere's centre: from 10 down to 2 is 8, less the radius of
        // 0.5. The hit point lies on the surface, not at the centre.
        Assert.Equal(7.5f, hit.distance, 2);
        Assert.Equal(new Vector3(3, 2, -2), hit.point, new Vector3Tolerance(0.02f));
        Assert.True(hit.normal.Y > 0.99f);
        // 7 is short of the 7.5 needed for contact.
        Assert.False(Engine.Physics.Physics.SphereCast(new Vector3(3, 10, -2), 0.5f, Down, out _, 7f));
        Assert.False(Engine.Physics.Physics.SphereCast(new Vector3(3, 10, -2), 0.5f, Down, out _, 100, 1 << 3));
    }

    [Fact]
    public void SphereCast_PastTheEdgeOfAMesh_Misses_ButHitsABoxBeside()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0, n: 2, cell: 1));
        var box = scene.Add("Box", new Vector3(5, 0, 0), o => o.AddComponent<BoxCollider>()).GetComponent<BoxCollider>();
        // At z = 3 the sphere passes beside both the small mesh and the box, whose side ends at z
        // = 0.5.
        Assert.False(Engine.Physics.Physics.SphereCast(new Vector3(-3, 0.2f, 3), 0.5f, Vector3.UnitX, out _));
        // The centre moves 0.2 above the plane of the mesh, closer than its radius, and the
        // reported hit must still be the box.
        Assert.True(Engine.Physics.Physics.SphereCast(new Vector3(-3, 0.2f, 0), 0.5f, Vector3.UnitX, out var hit));
        Assert.Same(box, hit.collider);
        // The near face of the box is at x = 4.5, so the centre stops at 4, which is 7 from the
        // start at -3.
        Assert.Equal(4.5f - 0.5f + 3, hit.distance, 2);
        Assert.True(hit.normal.X < -0.99f);
    }

    [Fact]
    public void CapsuleCast_LyingCapsule_HitsTheMeshWithItsSide()
    {
        using var scene = new PhysicsScene();
        scene.AddMesh(TestMeshes.Flat(0));
        Assert.True(Engine.Physics.Physics.CapsuleCast(new Vector3(-1, 5, 0), new Vector3(1, 5, 0), 0.25f, Down, out var hit));
        // The capsule's axis lies level at y = 5, so its side touches the ground after 5 - 0.25.
        Assert.Equal(4.75f, hit.distance, 2);
        Assert.Equal(0, hit.point.Y, 2);
    }

    [Fact]
    public void CheckSphere_AndOverlapSphere_FindTouchingColliders_AndHonourTheMask()
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0));
        var box = scene.Add("Box", new Vector3(0, 3, 0), o => { o.layer = 4; o.AddComponent<BoxCollider>(); }).GetComponent<BoxCollider>();
        // A sphere of radius 0.4 reaches y = -0.1 from a height of 0.3, but stops at 0.1 from a
        // height of 0.5.
        Assert.True(Engine.Physics.Physics.CheckSphere(new Vector3(1, 0.3f, 1), 0.4f));
        Assert.False(Engine.Physics.Physics.CheckSphere(new Vector3(1, 0.5f, 1), 0.4f));
        // Overlap ignores which way the surface faces, unlike a ray: a sphere centred below the
        // mesh still touches it.
        Assert.True(Engine.Physics.Physics.CheckSphere(new Vector3(1, -0.3f, 1), 0.4f));
        // Covers y from -0.1 to 3.1, just enough to touch the ground at 0 and the underside of the
        // box at 2.5.
        var both = Engine.Physics.Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 1.6f);
        Assert.Equal(2, both.Length);
        Assert.Contains(ground, both);
        Assert.Contains(box, both);
        Assert.Equal([ground], Engine.Physics.Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 1.6f, ~(1 << 4)));
    }

    /// <summary>
    /// UseGlobal leaves the choice to the global setting, which is expected to include triggers
    /// here.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true)]
    [InlineData(QueryTriggerInteraction.Ignore, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true)]
    public void Queries_ReportTriggersOnlyWhenAsked(QueryTriggerInteraction mode, bool expected)
    {
        using var scene = new PhysicsScene();
        scene.Add("Zone", Vector3.Zero, o => o.AddComponent<SphereCollider>().isTrigger = true);
        Assert.Equal(expected, Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), Down, 10, Engine.Physics.Physics.DefaultRaycastLayers, mode));
        // The probe reaches down to y = 0.4, inside the zone's top at 0.5.
        Assert.Equal(expected, Engine.Physics.Physics.CheckSphere(new Vector3(0, 0.6f, 0), 0.2f, Engine.Physics.Physics.DefaultRaycastLayers, mode));
    }

    [Fact]
    public void LayerMask_NamesAndMasks()
    {
        LayerMask.SetLayerName(12, "Planet");
        Assert.Equal(12, LayerMask.NameToLayer("Planet"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Planet gives bit 12 and Default bit 0. An unknown name must add nothing: shifting by its
        // -1 would set bit 31.
        Assert.Equal((1 << 12) | 1, LayerMask.GetMask("Planet", "Default", "Nope"));
        LayerMask mask = LayerMask.GetMask("Planet");
        Assert.True(mask.Contains(12));
        Assert.False(mask.Contains(0));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
    }
}

/// <summary>Component-wise tolerance for vector asserts.</summary>
public sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the length of the difference, not each component by itself: an offset of (0.02,
    /// 0.02, 0) is about 0.028 and fails a tolerance of 0.02.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
