using Engine;

namespace OrbolithCom;

/// <summary>The voxel engine's counters for the frame-rate overlay and the run report. Main thread.</summary>
static class VoxelStats
{
    public static void Publish()
    {
        Stats.Publish("voxel.chunks", () => Chunks().Length);
        Stats.Publish("voxel.triangles", () => Chunks().Sum(c => (double)c.TriangleCount));
        Stats.Publish("voxel.redVertices", () => Chunks().Sum(c => (double)c.RedVertexCount));
        Stats.Publish("voxel.modifiedChunks", () => BasicVoxelModifier.modifiedChunks.Count);
        Stats.Publish("voxel.queued", () => Chunks().Sum(c => (double)c.modificationQueue.Count));
    }

    // Read when the stats are taken (the overlay, the run report), so a scan of the loaded scenes is cheap enough.
    static Chunk[] Chunks() => Component.FindObjectsOfType<Chunk>(includeInactive: true);
}
