/*
 * Checks which chunks a modification is sent to and which centre they are given. Each test calls
 * UpdateVoxel on an idle planet and reads the chunks' queues or the static modifiedChunks list
 * before stepping again, because a step consumes queued work.
 */
using OrbolithCom;

namespace Voxel.Tests.Behavior;

public class ModifierReachTests
{
    static Vector3[] QueuedCentres(PlanetScene scene) =>
        scene.Chunks.SelectMany(c => c.modificationQueue).Select(m => m.pos).Distinct().ToArray();

    [Fact]
    public void HitPoint_IsRoundedUpOnEachAxis()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        // Rounding goes towards positive infinity, so 3.2 becomes 4 but -1.7 becomes -1, not -2.
        scene.Modifier.UpdateVoxel(new Vector3(3.2f, -1.7f, 0), OperationType.Additive, Shape.Crater, 3, false);
        Assert.Equal(new[] { new Vector3(4, -1, 0) }, QueuedCentres(scene));
    }

    [Fact]
    public void PlanetScaledByTwo_GetsTheCentreInItsFrame()
    {
        using var scene = new PlanetScene(scale: 2);
        scene.StepUntilIdle();
        // The world point is brought into the planet's own frame: 20 divided by the scale of 2
        // gives 10.
        scene.Modifier.UpdateVoxel(new Vector3(20, 0, 0), OperationType.Additive, Shape.Crater, 3, false);
        Assert.Equal(new[] { new Vector3(10, 0, 0) }, QueuedCentres(scene));
    }

    [Fact]
    public void SingleChunkPlanet_ReceivesEveryModification()
    {
        using var scene = new PlanetScene(chunkNumber: 1);
        scene.StepUntilIdle();
        // With a single chunk neither distance nor a negative size keeps a modification out,
        // unlike on a grid.
        scene.Modifier.UpdateVoxel(new Vector3(500, 0, 0), OperationType.Additive, Shape.Crater, 1, false);
        scene.Modifier.UpdateVoxel(new Vector3(0, 0, 0), OperationType.Additive, Shape.Crater, -3, false);
        Assert.Equal(2, scene.Chunks.Single().modificationQueue.Count);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void ChunkAtExactlyTheReach_IsNotChanged(float x, bool reached)
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        // The chunk starting at x = 8 is 7 units from x = 1 and 6.5 from x = 1.5. Only the second
        // point reaches it, so the limit itself is excluded.
        scene.Modifier.UpdateVoxel(new Vector3(x, 0, 0), OperationType.Additive, Shape.Crater, 2, false);
        Assert.Equal(reached, scene.ChunkAt(8, -8, -8).modificationQueue.Count == 1);
        Assert.Single(scene.ChunkAt(-8, -8, -8).modificationQueue);
    }

    [Fact]
    public void Restore_ReachesExactlyTheListedChunks()
    {
        using var scene = new PlanetScene();
        scene.StepUntilIdle();
        var modifier = scene.Modifier;
        // Nothing has been carved yet, so the list is empty and the restore has no chunk to go to.
        modifier.UpdateVoxel(new Vector3(0, 0, 0), OperationType.Restore, Shape.Restore, -1, false);
        Assert.All(scene.Chunks, c => Assert.Empty(c.modificationQueue));
        modifier.UpdateVoxel(new Vector3(0, 23, 0), OperationType.Additive, Shape.Crater, 3, false);
        modifier.UpdateVoxel(new Vector3(0, 23, 0), OperationType.Additive, Shape.Crater, 3, false);
        var listed = BasicVoxelModifier.modifiedChunks.Distinct().ToHashSet();
        // The list keeps duplicates: two equal craters enter each reached chunk twice, and the
        // restore below leaves the count as it is.
        Assert.Equal(2 * listed.Count, BasicVoxelModifier.modifiedChunks.Count);
        scene.StepUntilIdle();
        modifier.UpdateVoxel(new Vector3(-100, 0, 0), OperationType.RestoreFull, Shape.Restore, -10, false);
        Assert.Equal(listed, scene.Chunks.Where(c => c.modificationQueue.Count > 0).ToHashSet());
        Assert.Equal(2 * listed.Count, BasicVoxelModifier.modifiedChunks.Count);
    }

    [Fact]
    public void NegativeSize_ReachesNoChunkOfAGrid()
    {
        using var scene = new PlanetScene(chunkNumber: 2);
        scene.StepUntilIdle();
        scene.Modifier.UpdateVoxel(Vector3.Zero, OperationType.Additive, Shape.Crater, -2, false);
        Assert.Empty(BasicVoxelModifier.modifiedChunks);
    }
}
