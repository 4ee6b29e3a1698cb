using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Meshes for the physics tests, in the triangle-soup form the planet mesher produces.</summary>
public static class TestMeshes
{
    /// <summary>A gently rolling terrain of n × n quads (2n² triangles) facing +Y, centred on the origin.</summary>
    public static Mesh Terrain(int n = 45, float cell = 1f, float amplitude = 0.4f, float baseHeight = 0f)
    {
        var positions = new List<Vector3>(n * n * 6);
        float half = n * cell * 0.5f;
        Vector3 P(int i, int j)
        {
            float x = i * cell - half, z = j * cell - half;
            return new Vector3(x, baseHeight + Height(x, z, amplitude), z);
        }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Clockwise seen from above: the front faces up.
                positions.AddRange([P(i, j), P(i, j + 1), P(i + 1, j)]);
                positions.AddRange([P(i + 1, j), P(i, j + 1), P(i + 1, j + 1)]);
            }
        var mesh = new Mesh { name = "terrain" };
        mesh.SetVertices(positions.ToArray());
        mesh.SetIndices(Enumerable.Range(0, positions.Count).ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    public static float Height(float x, float z, float amplitude) => amplitude * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.27f);

    /// <summary>A flat square of n × n quads at height y, front faces up.</summary>
    public static Mesh Flat(float y, int n = 10, float cell = 2f) => Terrain(n, cell, amplitude: 0, baseHeight: y);
}
