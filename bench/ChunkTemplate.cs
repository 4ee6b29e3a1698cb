using Engine;
using OrbolithCom;

namespace Kestrune.Bench;

// The sandbox has a chunk class of its own in the global namespace; here a chunk is the voxel planet's.
using Chunk = OrbolithCom.Chunk;

/// <summary>The chunk template the bench builds its planets from.</summary>
static class ChunkTemplate
{
    public static SceneObject Create()
    {
        var template = new SceneObject("Chunk") { tag = "Ground" };
        template.AddComponent<Chunk>();
        return template;
    }
}
