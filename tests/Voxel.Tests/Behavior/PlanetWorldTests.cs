/*
 * Checks planets built by PlanetScene at three levels: the chunk grid with its queue and history
 * of modifications, the parameters on the chunk materials, and the closedness of the combined
 * surface. Modifications go into a chunk's queue and take effect only as the scene is stepped, so
 * tests call Step to watch single frames and StepUntilIdle to see the finished result. PlanetScene
 * clears the static list of modified chunks when constructed, and the memory checks compare the
 * native allocation count from before the scene with the one after its disposal.
 */
using Engine;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

public class PlanetWorldTests
{
    [Fact]
    public void DefaultWorld_Places27ChunksCentredOnTheOrigin()
    {
        long nativeBefore = PlanetScene.LiveNative;
        using (var scene = new PlanetScene())
        {
            scene.Step();
            var chunks = scene.Chunks;
            Assert.Equal(24f, scene.World.radius);
            Assert.Equal(27, chunks.Length);
            // Three chunks of 16 span 48 units, so the grid starts at minus half of that: -24,
            // then -8 and 8. A chunk's position is its lowest corner.
            var expected = new[] { -24f, -8f, 8f };
            Assert.Equal(expected, chunks.Select(c => c.chunkPos.X).Distinct().Order());
            Assert.Contains(chunks, c => c.name == "Chunk_-24_-8_8");
            Assert.All(chunks, c => Assert.Equal(c.chunkPos, c.transform.localPosition));
            scene.StepUntilIdle();
            // The chunk from -8 to 8 on each axis lies wholly inside the sphere: its corners are
            // about 13.9 from the centre, against a radius of 24. No surface crosses it, so it has
            // no triangles.
            Assert.Equal(26, chunks.Count(c => c.TriangleCount > 0));
            Assert.Equal(27, Stats.Get("voxel.chunks"));
            Assert.True(Stats.Get("voxel.triangles") > 0);
            Assert.Equal(0, Stats.Get("voxel.redVertices"));
        }
        Assert.Equal(nativeBefore, PlanetScene.LiveNative);
    }

    [Fact]
    public void EvenChunkNumber_KeepsTheGridCentred()
    {
        using var scene = new PlanetScene(chunkNumber: 2, shape: Shape.Sphere);
        scene.Step();
        Assert.Equal(8, scene.Chunks.Length);
        // Two chunks of 16 span 32 units, which puts the lowest corners at -16 and 0, and a chunk
        // border through the origin.
        Assert.Equal(new[] { -16f, 0f }, scene.Chunks.Select(c => c.chunkPos.Y).Distinct().Order());
    }

    /// <summary>
    /// The centre chunk reports itself destroyed because its first mesh is empty, yet it must take
    /// a union. Contrast this with a chunk that had a surface and lost it, which refuses the same
    /// operation.
    /// </summary>
    [Fact]
    public void FirstMeshEmpty_StillAcceptsAUnion()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        var centre = scene.ChunkAt(-8, -8, -8);
        Assert.True(centre.IsDestroed());
        centre.ModifyChunk(Shape.Sphere, Vector3.Zero, 3, OperationType.Union);
        Assert.Single(centre.modificationQueue);
    }

    [Fact]
    public void ChunkCarvedAway_AcceptsOnlyRestores()
    {
        using var scene = new PlanetScene(chunkNumber: 1, shape: Shape.Sphere);
        scene.StepUntilIdle();
        var chunk = scene.Chunks.Single();
        Assert.False(chunk.IsDestroed());
        // This empties a chunk that did have triangles, which is the state that closes it to
        // everything but restores.
        chunk.ModifyChunk(Shape.None, Vector3.Zero, 1, OperationType.Set);
        scene.StepUntilIdle();
        Assert.True(chunk.IsDestroed());
        Assert.Equal(0, chunk.mesh!.vertexCount);
        foreach (var op in new[] { OperationType.Difference, OperationType.Additive, OperationType.Union, OperationType.Intersection })
            chunk.ModifyChunk(Shape.Sphere, Vector3.Zero, 3, op);
        Assert.Empty(chunk.modificationQueue);
        chunk.ModifyChunk(Shape.Restore, Vector3.Zero, -1, OperationType.Restore);
        chunk.ModifyChunk(Shape.Restore, Vector3.Zero, -10, OperationType.RestoreFull);
        // Nothing is stepped after the two calls, so both accepted restores are still waiting in
        // the queue.
        Assert.Equal(2, chunk.modificationQueue.Count);
    }

    /// <summary>
    /// A modification takes two frames: one applies it and starts the mesh, the next collects that
    /// mesh. Here radius 3 enters the history in the first frame and is collected in the second,
    /// while radius 4 stays queued until the third and is collected in the fourth.
    /// </summary>
    [Fact]
    public void TwoModificationsInOneFrame_ApplyInTwoCyclesInArrivalOrder()
    {
        using var scene = new PlanetScene(useJobs: false);
        scene.Step();
        var chunk = scene.ChunkAt(8, -8, -8);
        chunk.ModifyChunk(Shape.Crater, new Vector3(20, 0, 0), 3, OperationType.Additive);
        chunk.ModifyChunk(Shape.Crater, new Vector3(21, 2, 0), 4, OperationType.Additive);
        scene.Step();
        Assert.Single(chunk.modificationHistory);
        Assert.Equal(3, chunk.modificationHistory.Peek().radius);
        Assert.True(chunk.waitingForMesh);
        scene.Step();
        Assert.False(chunk.waitingForMesh);
        Assert.Single(chunk.modificationQueue);
        scene.Step();
        Assert.Equal(2, chunk.modificationHistory.Count);
        Assert.Equal(4, chunk.modificationHistory.Peek().radius);
        scene.Step();
        Assert.Empty(chunk.modificationQueue);
        Assert.False(chunk.waitingForMesh);
    }

    [Fact]
    public void AChunkShotPastItsHistorysFirstRoom_KeepsEveryChangeNewestFirst_UntilForgotten_AndReturnsItsMemoryWithThePlanet()
    {
        long nativeBefore = PlanetScene.LiveNative;
        using (var scene = new PlanetScene(useJobs: false))
        {
            scene.Step();
            var chunk = scene.ChunkAt(8, -8, -8);
            // More changes than the history's first room of 100: each is applied in its own mesh cycle.
            for (int i = 0; i < 130; i++) chunk.ModifyChunk(Shape.Crater, new Vector3(20, i % 5, 0), 1 + i % 7, OperationType.Additive);
            // At two frames for each change, 130 changes need about 260 frames, more than the
            // default limit of 200.
            scene.StepUntilIdle(maxFrames: 400);
            Assert.Equal(130, chunk.modificationHistory.Count);
            Assert.Equal(Enumerable.Range(0, 130).Reverse().Select(i => (float)(1 + i % 7)), chunk.modificationHistory.Select(m => m.radius));
            // The last change has i = 129, and 129 % 7 is 3, so the newest radius is 4.
            // Enumeration and Peek both begin at this entry.
            Assert.Equal(1 + 129 % 7, chunk.modificationHistory.Peek().radius);

            chunk.ModificationsClear();
            Assert.Empty(chunk.modificationHistory);
            Assert.Throws<InvalidOperationException>(() => chunk.modificationHistory.Peek());
            // A cleared history must still accept entries; the single radius 2 found afterwards
            // shows that none of the 130 earlier ones came back.
            chunk.ModifyChunk(Shape.Crater, new Vector3(20, 0, 0), 2, OperationType.Additive);
            scene.StepUntilIdle();
            Assert.Equal(2, Assert.Single(chunk.modificationHistory).radius);
        }
        Assert.Equal(nativeBefore, PlanetScene.LiveNative);
    }

    [Fact]
    public void MovingThePlanet_UpdatesPlanetCentreOfIdleChunks()
    {
        using var scene = new PlanetScene(chunkNumber: 2);
        // With every chunk idle, no pending mesh work can be what carries the new centre to them;
        // the move alone has to do it within one step.
        scene.StepUntilIdle();
        scene.Planet.transform.position = new Vector3(5, 0, 0);
        scene.Step();
        Assert.All(scene.Chunks, c => Assert.Equal(new Vector3(5, 0, 0), c.planetCenter));
    }

    /// <summary>
    /// With a running simulation a chunk alternates between starting a mesh in one frame and
    /// collecting it in the next, without any modification queued. Twenty frames therefore give ten
    /// collected meshes.
    /// </summary>
    [Fact]
    public void AnimatedPlanet_RemeshesOneCycleAfterAnother()
    {
        using var scene = new PlanetScene(chunkNumber: 2, configure: w => w.simulation = SimulationType.Sin);
        scene.Step();
        var chunk = scene.Chunks.First();
        int collected = 0;
        for (int i = 0; i < 20; i++)
        {
            // Without this a slow job could keep the chunk waiting for an extra frame, and the
            // strict alternation asserted below would depend on timing.
            scene.FinishJobs();
            bool before = chunk.waitingForMesh;
            scene.Step();
            if (before && !chunk.waitingForMesh) collected++;
            Assert.NotEqual(before, chunk.waitingForMesh);
        }
        Assert.Equal(10, collected);
    }
}

public class ChunkMaterialTests
{
    /// <summary>
    /// The noTexture value is set on the template's material before the planet is built. For a cube
    /// it shifts the beginning of the core, from 14.3 at 1 to 14.5 at 0.5, while a sphere leaves
    /// both cube parameters at zero.
    /// </summary>
    [Theory]
    [InlineData(Shape.Cube, 1f, 1f, 14.3f)]
    [InlineData(Shape.Cube, 0.5f, 1f, 14.5f)]
    [InlineData(Shape.Sphere, 1f, 0f, 0f)]
    public void PlanetShape_SetsCubeParametersOnEveryChunkMaterial(Shape shape, float noTexture, float isCube, float beginOfCore)
    {
        using var scene = new PlanetScene(chunkNumber: 2, shape: shape, noTexture: noTexture);
        scene.StepUntilIdle();
        foreach (var chunk in scene.Chunks)
        {
            var material = chunk.GetRenderer()!.material!;
            Assert.Equal(isCube, material.GetFloat("_IsCube"));
            Assert.Equal(beginOfCore, material.GetFloat("_BeginOfCore"));
            Assert.Equal(Vector4.Zero, material.GetVector("_PlanetCenter"));
            // The filter must hold the very same mesh object as the chunk, since an equal copy
            // would not follow later changes to the chunk's mesh.
            Assert.Same(chunk.mesh, chunk.GetComponent<Engine.Rendering.MeshFilter>()!.mesh);
        }
    }

    [Fact]
    public void MovedPlanet_PushesItsCentreToEveryChunkMaterial()
    {
        using var scene = new PlanetScene(chunkNumber: 2);
        scene.StepUntilIdle();
        scene.Planet.transform.position = new Vector3(0, 3, 0);
        scene.Step();
        Assert.All(scene.Chunks, c => Assert.Equal(new Vector4(0, 3, 0, 0), c.GetRenderer()!.material!.GetVector("_PlanetCenter")));
    }
}

/// <summary>
/// In a closed surface with consistent winding, each triangle edge from a to b is met by a
/// neighbour's edge from b to a. The test gathers the directed edges of all chunks in one
/// dictionary and looks for those without such a partner, which catches cracks between chunks as
/// well as inside them.
/// </summary>
public class PlanetClosureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DefaultSpherePlanet_IsClosedAcrossChunksAndTheGridEdge(bool carved)
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        if (carved)
        {
            // The first crater sits by the top of the grid, which ends at y = 24; the second is
            // centred on the line x = -8, y = -8, where four chunks meet.
            scene.Modifier.UpdateVoxel(new Vector3(0, 23.5f, -2), OperationType.Additive, Shape.Crater, 4, false);
            scene.Modifier.UpdateVoxel(new Vector3(-8, -8, -20), OperationType.Additive, Shape.Crater, 6, false);
            scene.StepUntilIdle();
        }
        // Neighbouring cells and chunks interpolate shared edges from opposite ends: compare rounded positions.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var chunk in scene.Chunks)
        {
            var v = chunk.mesh!.Positions.ToArray();
            var i = chunk.mesh.Indices.ToArray();
            // Vertices are relative to their chunk, so edges of different chunks can only match
            // once the chunk's position is added.
            var o = chunk.transform.position;
            for (int t = 0; t + 2 < i.Length; t += 3)
            {
                Vector3 a = Key(v[i[t]] + o), b = Key(v[i[t + 1]] + o), c = Key(v[i[t + 2]] + o);
                // A triangle with two corners rounded to the same point would add an edge and its
                // reverse by itself, and so could hide a real gap there.
                if (a == b || b == c || c == a) continue;
                foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        var open = edges.Keys.Where(e => !edges.ContainsKey((e.Item2, e.Item1))).ToArray();
        Assert.True(open.Length == 0, $"{open.Length} open edges, e.g. {string.Join(", ", open.Take(3))}");
    }
}
