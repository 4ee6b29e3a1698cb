using Engine;

namespace OrbolithCom;

/// <summary>The voxel engine's counters for the frame-rate overlay and the run report. Main thread.</summary>
static class VoxelStats
{
    /// <summary>Publishes the counters for the planet's scene; they go when it unloads.</summary>
    public static void Publish(Scene scene)
    {
        Stats.PublishFor(scene, "voxel.chunks", () => Chunks().Length);
        Stats.PublishFor(scene, "voxel.triangles", () => Chunks().Sum(c => (double)c.TriangleCount));
        Stats.PublishFor(scene, "voxel.redVertices", () => Chunks().Sum(c => (double)c.RedVertexCount));
        Stats.PublishFor(scene, "voxel.modifiedChunks", () => BasicVoxelModifier.modifiedChunks.Count);
        Stats.PublishFor(scene, "voxel.queued", () => Chunks().Sum(c => (double)c.modificationQueue.Count));
    }

    // Read when the stats are taken (the overlay, the run report), so a scan of the loaded scenes is cheap enough.
    // Pieces broken off have their own counters (fragments.*), so these stay those of the bodies themselves.
    static Chunk[] Chunks() => Component.FindObjectsOfType<Chunk>(includeInactive: true)
        .Where(c => c.transform.parent?.sceneObject.GetComponent<Fragment>() is null).ToArray();
}
