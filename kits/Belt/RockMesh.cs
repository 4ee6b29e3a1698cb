using Engine;
using Engine.Rendering;

namespace Kits.Belt;

/// <summary>
/// A unit-radius lumpy rock: an icosahedron with its corners pushed in and out by noise. Twenty faces keep a belt
/// of thousands cheap to transform even on a software renderer, and read as rocks at belt distance.
/// </summary>
static class RockMesh
{
    public static Mesh Create(int seed)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var colors = new Color[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = Vector3.Normalize(corners[i]);
            float n = Maths.PerlinNoise(p.X * 1.7f + seed * 0.37f + 3.1f, p.Z * 1.7f + p.Y * 0.9f + 5.3f);
            corners[i] = p * (0.7f + 0.55f * n);
            // Dusty grey-brown, darker in the hollows.
            float shade = 0.4f + 0.35f * n;
            colors[i] = new Color(shade * 1.05f, shade * 0.95f, shade * 0.85f, 1f);
        }
        var mesh = new Mesh { name = "Rock" };
        mesh.SetVertices(corners);
        mesh.SetColors(colors);
        mesh.SetIndices(faces);
        mesh.RecalculateBounds();
        return mesh;
    }
}
