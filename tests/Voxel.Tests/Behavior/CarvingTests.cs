/*
 * Follows a carve from the request to what the player meets. UpdateVoxel, or ModifyChunks aiming
 * through the camera, queues a modification on each chunk it reaches; stepping the scene then runs
 * the density and mesh work, after which the tests read colours, mesh versions and the collider.
 * Each test first steps its new scene until idle, so that the planet's first meshing is not
 * mistaken for the carve. The list of modified chunks and the stats are static, so they are read
 * right after the call they belong to.
 */
using Engine;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

public class CarvingTests
{
    [Fact]
    public void Crater_GlowsRedOnTheReachedChunksThenFadesAndResets()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        scene.Modifier.UpdateVoxel(new Vector3(0, 23.4f, 0), OperationType.Additive, Shape.Crater, 4, false);
        var reached = BasicVoxelModifier.modifiedChunks.Distinct().ToArray();
        Assert.Equal(reached.Length, Stats.Get("voxel.queued"));
        // Has to be read before the scene steps, while the modification is still queued. The
        // centre is rounded up to a whole sample, 23.4 to 24.
        Assert.All(reached, c => Assert.Equal(new Vector3(0, 24, 0), c.modificationQueue.Peek().pos));
        scene.StepUntilIdle();
        Assert.True(Stats.Get("voxel.redVertices") > 0);
        var top = scene.ChunkAt(-8, 8, -8);
        // The mesh carries the colours as the renderer takes them, red saturated at 1; the colour memory keeps the
        // heat beyond it, from which later re-meshes fade.
        float hottest = top.mesh!.Colors.ToArray().Max(c => c.r);
        Assert.Equal(1, hottest);
        float hottestRemembered = top.meshData!.colorMemory!.ToArray().Where(ColorMemory.IsSet).Max(c => c.X);
        Assert.True(hottestRemembered > 1, $"hottest remembered red {hottestRemembered}");

        // Restore is asked for at a point outside the planet, yet the crater's chunk must be back
        // to untouched green once the scene is idle.
        scene.Modifier.UpdateVoxel(new Vector3(30, 30, 30), OperationType.Restore, Shape.Restore, -1, false);
        scene.StepUntilIdle();
        Assert.All(top.mesh.Colors.ToArray(), c => Assert.Equal(new Color(0, 1, 0, 1), c));

        // Heats the chunk again, so that the reset below has red to clear.
        scene.Modifier.UpdateVoxel(new Vector3(0, 20, 0), OperationType.Additive, Shape.Crater, 4, false);
        scene.StepUntilIdle();
        top.ResetMeshColors();
        var mesh = top.mesh;
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Color(0, 1, 0, 1), c));
        var memory = top.meshData!.colorMemory!;
        // The mesh's own edges are remembered untouched, and nothing else is.
        Assert.Equal(mesh.vertexCount, ColorMemory.Count(memory));
        Assert.All(memory.ToArray().Where(ColorMemory.IsSet), c => Assert.Equal(new Vector3(0, 1, 0), c));
    }

    [Fact]
    public void RepeatedCrater_RememberedColoursFadeOutsideTheReach()
    {
        using var scene = new PlanetScene(useJobs: false);
        scene.StepUntilIdle();
        var chunk = scene.ChunkAt(-8, 8, -8);
        scene.Modifier.UpdateVoxel(new Vector3(0, 23, 0), OperationType.Additive, Shape.Crater, 3, false);
        scene.StepUntilIdle();
        int red = chunk.RedVertexCount;
        Assert.True(red > 0);
        // This crater spans x from -16 to -12, while the chunk starts at x = -8, so it carves
        // beside the red vertices counted above and must not cost them their colour.
        scene.Modifier.UpdateVoxel(new Vector3(-14, 14, -10), OperationType.Additive, Shape.Crater, 2, false);
        scene.StepUntilIdle();
        Assert.True(chunk.RedVertexCount >= red, "remembered colours outside the new crater are kept");
    }

    [Fact]
    public void WorldWithoutJobs_ShadesLikeTheJobs()
    {
        // Carves the same crater in a scene of its own, with or without jobs. The colours are
        // copied into a new array before the scene is disposed.
        Color[] Carve(bool jobs)
        {
            using var scene = new PlanetScene(useJobs: jobs);
            scene.StepUntilIdle();
            scene.Modifier.UpdateVoxel(new Vector3(0, 23, 0), OperationType.Additive, Shape.Crater, 4, false);
            scene.StepUntilIdle();
            var mesh = scene.ChunkAt(-8, 8, -8).mesh!;
            Assert.All(mesh.Normals.ToArray(), n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            return Sort(mesh);
        }
        Assert.Equal(Carve(true), Carve(false));
    }

    static Color[] Sort(Engine.Rendering.Mesh mesh)
    {
        // Ordering by position pairs the colours by place, so the two ways of meshing may number
        // their vertices differently.
        var p = mesh.Positions.ToArray();
        var c = mesh.Colors.ToArray();
        return Enumerable.Range(0, p.Length).OrderBy(i => p[i].X).ThenBy(i => p[i].Y).ThenBy(i => p[i].Z).Select(i => c[i]).ToArray();
    }

    [Fact]
    public void CraterLatency_IsTwoFramesWhenJobsFinishInTime()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        scene.Modifier.UpdateVoxel(new Vector3(0, 23, 0), OperationType.Additive, Shape.Crater, 4, false);
        var reached = BasicVoxelModifier.modifiedChunks.Distinct().ToArray();
        // Noted before the first step, so that a changed version proves the chunk was meshed again
        // and the scene did not merely go idle in two frames.
        var versions = reached.ToDictionary(c => c, c => c.mesh!.version);
        Assert.Equal(2, scene.StepUntilIdle());
        Assert.All(reached, c => Assert.NotEqual(versions[c], c.mesh!.version));
    }
}

public class ModifyChunksTests
{
    [Fact]
    public void ModifyChunks_CarvesWhereTheCameraLooksAtTheGround()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        // Slightly off the axis, so that rounding up shows: a hit at (0.3, 0.2, -23.9) is carved
        // at (1, 1, -23).
        scene.Camera.transform.position = new Vector3(0.3f, 0.2f, -60);
        Assert.True(Engine.Physics.Physics.Raycast(scene.Camera.transform.position, scene.Camera.transform.forward, out var hit));
        Assert.Equal("Ground", hit.collider.tag);
        Assert.InRange(hit.point.Z, -24.1f, -23.5f);
        scene.Modifier.ModifyChunks();
        // Single fails unless every reached chunk was given the same centre.
        var centre = BasicVoxelModifier.modifiedChunks.SelectMany(c => c.modificationQueue).Select(m => m.pos).Distinct().Single();
        Assert.Equal(new Vector3(MathF.Ceiling(hit.point.X), MathF.Ceiling(hit.point.Y), MathF.Ceiling(hit.point.Z)), centre);
        scene.StepUntilIdle();
        Assert.True(Stats.Get("voxel.redVertices") > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void Crater_TheColliderAnswersFromTheNewMeshInTheFrameItShows_Wherever_ThePlanetMovedMeanwhile(float moved)
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        var aim = new Vector3(0.3f, 0.2f, -60);
        Assert.True(Engine.Physics.Physics.Raycast(aim, Vector3.UnitZ, out var surface));
        var chunk = surface.collider.GetComponent<Chunk>()!;
        int version = chunk.MeshVersion;
        scene.Modifier.UpdateVoxel(new Vector3(0, 0, -23.4f), OperationType.Additive, Shape.Crater, 4, false);
        // The chunk starts its density and mesh jobs; then the planet moves on while they run.
        scene.Step();
        // The old mesh must still be showing here, or the planet would move after the work was
        // done and the case would test nothing.
        Assert.Equal(version, chunk.MeshVersion);
        // Towards the camera, along the ray: a tree left where the job began would be met 10 further on.
        scene.Planet.transform.position += new Vector3(0, 0, -moved);
        // Stops in the very frame the version changes, and gives up after 20 frames so that a mesh
        // that never comes fails the test instead of hanging it.
        for (int frame = 0; frame < 20 && chunk.MeshVersion == version; frame++) scene.Step();
        Assert.NotEqual(version, chunk.MeshVersion);
        // No step or query has run since the mesh showed: the ray meets the crater's floor, not the old surface.
        Assert.True(Engine.Physics.Physics.Raycast(aim, Vector3.UnitZ, out var floor));
        // The range moves with the planet. With the surface at -24 and a move of 10, the floor
        // must lie between -32 and -29; the old surface would be met at -34.
        Assert.InRange(floor.point.Z, surface.point.Z - moved + 2, surface.point.Z - moved + 5);
        // The collider must hold as many triangles as the mesh on show.
        Assert.Equal(chunk.TriangleCount, chunk.meshCollider!.triangleCount);
    }
}
