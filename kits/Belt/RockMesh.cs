using Engine;
using Engine.Rendering;

namespace Kits.Belt;

/// <summary>A unit-radius lumpy rock: an octahedron subdivided twice, its corners pushed in and out by noise.</summary>
static class RockMesh
{
    public static Mesh Create(int seed)
    {
        var positions = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var triangles = new List<int> { 0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5 };
        for (int pass = 0; pass < 2; pass++) Subdivide(positions, triangles);
        var colors = new Color[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var p = Vector3.Normalize(positions[i]);
            float n = Maths.PerlinNoise(p.X * 1.7f + seed, p.Z * 1.7f + p.Y * 0.9f);
            positions[i] = p * (0.75f + 0.45f * n);
            // Dusty grey-brown, darker in the hollows.
            float shade = 0.35f + 0.35f * n;
            colors[i] = new Color(shade * 1.05f, shade * 0.95f, shade * 0.85f, 1f);
        }
        var mesh = new Mesh { name = "Rock" };
        mesh.SetVertices(positions.ToArray());
        mesh.SetColors(colors);
        mesh.SetIndices(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static void Subdivide(List<Vector3> positions, List<int> triangles)
    {
        var midpoints = new Dictionary<(int, int), int>();
        var next = new List<int>(triangles.Count * 4);
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
            next.AddRange([a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca]);
        }
        triangles.Clear();
        triangles.AddRange(next);

        int Midpoint(int i, int j)
        {
            var key = i < j ? (i, j) : (j, i);
            if (midpoints.TryGetValue(key, out int m)) return m;
            positions.Add(Vector3.Normalize(positions[i] + positions[j]));
            return midpoints[key] = positions.Count - 1;
        }
    }
}
