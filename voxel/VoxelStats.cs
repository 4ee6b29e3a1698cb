using Engine;

namespace OrbolithCom;

/// <summary>The voxel engine's counters for the frame-rate overlay and the run report. Main thread.</summary>
static class VoxelStats
{
    public static void Publish()
    {
        Stats.Publish("voxel.chunks", () => Chunk.Live.Count);
        Stats.Publish("voxel.triangles", () => Chunk.Live.Sum(c => (double)c.TriangleCount));
        Stats.Publish("voxel.redVertices", () => Chunk.Live.Sum(c => (double)c.RedVertexCount));
        Stats.Publish("voxel.modifiedChunks", () => BasicVoxelModifier.modifiedChunks.Count);
        Stats.Publish("voxel.queued", () => Chunk.Live.Sum(c => (double)c.modificationQueue.Count));
    }
}
