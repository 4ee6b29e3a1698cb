using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// Normals and heat colours of one triangle's vertices. Radial normals beyond 14.65 units of the frame origin
/// hide the facets on the planet's surface; colours mark the cut of the latest modification and fade remembered
/// ones. Any thread; reads the colour memory only.
/// </summary>
static unsafe class VertexShading
{
    const float RadialNormalDistance = 14.65f;
    static readonly Vector3 Green = new(0, 1, 0);
    static readonly Vector3 Red = new(1, 0, 0);

    /// <summary>Shades slots first … first+2; offset is the chunk's world position, modPosition chunk-local.</summary>
    public static void ShadeTriangle(int first, Vector3* vertices, Vector3* normals, Vector3* colors, Vector3 offset,
        Vector3? modPosition, float? modRadius, NativeHashMap<Vector3, Vector3>? colorsHash)
    {
        Vector3 a = vertices[first], b = vertices[first + 1], c = vertices[first + 2];
        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        for (int j = 0; j < 3; j++)
        {
            var v = vertices[first + j];
            normals[first + j] = VertexNormal(v + offset, cross, len);
            colors[first + j] = VertexColor(v, modPosition, modRadius, colorsHash);
        }
    }

    static Vector3 VertexNormal(Vector3 world, Vector3 cross, float crossLength)
    {
        float r = world.Length();
        if (r > RadialNormalDistance) return world / r;
        if (crossLength > 0) return cross / crossLength;
        // A triangle of zero area has no face direction; the radial one is the best guess on a planet.
        return r > 0 ? world / r : Vector3.UnitY;
    }

    public static Vector3 VertexColor(Vector3 v, Vector3? modPosition, float? modRadius, NativeHashMap<Vector3, Vector3>? colorsHash)
    {
        if (modRadius is not { } r || r < 0) return Green;
        var color = Red;
        if (modPosition is not { } p || r <= 0) return color;
        float reach = MathF.Min(2 * r, r + 3);
        float d = Vector3.Distance(v, p);
        Vector3 q = default;
        bool remembered = colorsHash is not null && colorsHash.TryGetValue(v, out q);
        if (d < reach)
        {
            float h = MathF.Abs((reach - d) / reach) * HeatFactor(r);
            return remembered ? new Vector3(Math.Clamp(h, 0, 1) + 0.9f * q.X, 0.9f * q.Y, 0.9f * q.Z) : new Vector3(h, 0, 0);
        }
        return remembered ? q : color;
    }

    /// <summary>1.5 for small craters up to 7 for radius 25 and more.</summary>
    public static float HeatFactor(float r)
    {
        if (r <= 1.5f) return 1.5f;
        if (r >= 25) return 7.0f;
        return 1.5f + 5.5f * (r - 1.5f) / 23.5f;
    }
}
