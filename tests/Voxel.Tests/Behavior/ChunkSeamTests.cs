using Engine;
using Engine.Rendering;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

/// <summary>
/// Where two chunks meet, their meshes share the vertices on the common face. A player sees a straight seam in a
/// crater when the two sides colour such a vertex differently, so every shared vertex must agree.
/// </summary>
public class ChunkSeamTests
{
    // Each step: a crater (centre in the planet's cells, radius), or a gentle repair step when the radius is
    // negative; the planet object scaled or not.
    public static TheoryData<string, float, (Vector3 at, float radius)[]> Damage => new()
    {
        { "one crater on a chunk edge", 1, [(new(8, 22, -8), 5)] },
        { "overlapping craters fading", 1, [(new(8, 22, -8), 5), (new(6, 21, -5), 3), (new(10, 20, -9), 4)] },
        { "a crater, a repair step, another crater", 1, [(new(8, 22, 8), 6), (default, -1), (new(9, 21, 6), 3)] },
        { "a deep cut through a chunk corner", 1, [(new(-8, 20, 8), 8), (new(-8, 14, 8), 7), (new(-7, 10, 9), 6)] },
        { "craters on a planet at twice its size", 2, [(new(8, 22, -8), 5), (new(-8, 20, 8), 4)] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void SharedVertices_OfNeighbouringChunks_HaveOneColour(string damage, float scale, (Vector3 at, float radius)[] steps)
    {
        using var scene = new PlanetScene(scale: scale);
        scene.StepUntilIdle();
        foreach (var (at, radius) in steps)
        {
            if (radius < 0) scene.Modifier.UpdateVoxel(default, OperationType.Restore, Shape.Restore, -1, false);
            else scene.Modifier.UpdateVoxel(at * scale, OperationType.Additive, Shape.Crater, radius, false);
            scene.StepUntilIdle();
        }

        var seen = new Dictionary<Vector3, (Chunk chunk, Color color)>();
        int shared = 0, differ = 0;
        string first = "";
        foreach (var chunk in scene.Chunks)
        {
            if (chunk.mesh is not { } mesh) continue;
            var positions = mesh.Positions;
            var colors = mesh.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                var key = chunk.chunkPos + positions[i];
                if (!seen.TryGetValue(key, out var other)) { seen[key] = (chunk, colors[i]); continue; }
                if (other.chunk == chunk) continue;
                shared++;
                if (Close(other.color, colors[i])) continue;
                if (differ++ == 0) first = $"{key}: {other.chunk.name} {other.color} but {chunk.name} {colors[i]}";
            }
        }
        Assert.True(shared > 100, $"{damage}: only {shared} shared vertices were compared");
        Assert.True(differ == 0, $"{damage}: {differ} of {shared} shared vertices differ, first {first}");
    }

    static bool Close(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f;
}
