using Engine;
using OrbolithCom;

namespace Kestrune.Bench;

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
