using System.Runtime.CompilerServices;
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
        var face = len > 0 ? cross / len : Vector3.Zero;
        normals[first] = VertexNormal(a + offset, face, len > 0);
        normals[first + 1] = VertexNormal(b + offset, face, len > 0);
        normals[first + 2] = VertexNormal(c + offset, face, len > 0);

        // The colour rule depends on the modification only, so it is chosen once per triangle.
        if (modRadius is not { } r || r < 0)
        {
            colors[first] = colors[first + 1] = colors[first + 2] = Green;
            return;
        }
        if (modPosition is not { } p || r <= 0)
        {
            colors[first] = colors[first + 1] = colors[first + 2] = Red;
            return;
        }
        float reach = MathF.Min(2 * r, r + 3), heat = HeatFactor(r);
        colors[first] = HeatColor(a, p, reach, heat, colorsHash);
        colors[first + 1] = HeatColor(b, p, reach, heat, colorsHash);
        colors[first + 2] = HeatColor(c, p, reach, heat, colorsHash);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 VertexNormal(Vector3 world, Vector3 face, bool hasFace)
    {
        float r = world.Length();
        if (r > RadialNormalDistance) return world / r;
        if (hasFace) return face;
        // A triangle of zero area has no face direction; the radial one is the best guess on a planet.
        return r > 0 ? world / r : Vector3.UnitY;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 HeatColor(Vector3 v, Vector3 p, float reach, float factor, NativeHashMap<Vector3, Vector3>? colorsHash)
    {
        Vector3 q = default;
        bool remembered = colorsHash is not null && colorsHash.TryGetValue(v, out q);
        float d = Vector3.Distance(v, p);
        if (d < reach)
        {
            float h = MathF.Abs((reach - d) / reach) * factor;
            return remembered ? new Vector3(Math.Clamp(h, 0, 1) + 0.9f * q.X, 0.9f * q.Y, 0.9f * q.Z) : new Vector3(h, 0, 0);
        }
        return remembered ? q : Red;
    }

    /// <summary>The colour rules for one vertex (chunk-local v and modPosition).</summary>
    public static Vector3 VertexColor(Vector3 v, Vector3? modPosition, float? modRadius, NativeHashMap<Vector3, Vector3>? colorsHash)
    {
        if (modRadius is not { } r || r < 0) return Green;
        if (modPosition is not { } p || r <= 0) return Red;
        return HeatColor(v, p, MathF.Min(2 * r, r + 3), HeatFactor(r), colorsHash);
    }

    /// <summary>1.5 for small craters up to 7 for radius 25 and more.</summary>
    public static float HeatFactor(float r)
    {
        if (r <= 1.5f) return 1.5f;
        if (r >= 25) return 7.0f;
        return 1.5f + 5.5f * (r - 1.5f) / 23.5f;
    }
}

/// <summary>
/// The shading rules of one mesh job, chosen once: radial normals by the chunk's offset and the colour mode of its
/// modification. Per vertex it does what <see cref="VertexShading.ShadeTriangle"/> does, split so that a vertex
/// shared by several triangles of a cell is shaded once.
/// </summary>
readonly struct Shading
{
    const float RadialNormalDistance = 14.65f;
    enum Mode : byte { Green, Red, Heat }

    readonly Vector3 _offset;
    readonly Mode _mode;
    readonly Vector3 _centre;
    readonly float _reach, _heat;
    readonly NativeHashMap<Vector3, Vector3>? _memory;

    public Shading(Vector3 offset, Vector3? modPosition, float? modRadius, NativeHashMap<Vector3, Vector3>? colorsHash)
    {
        _offset = offset;
        _memory = colorsHash;
        if (modRadius is not { } r || r < 0) _mode = Mode.Green;
        else if (modPosition is not { } p || r <= 0) _mode = Mode.Red;
        else
        {
            _mode = Mode.Heat;
            _centre = p;
            _reach = MathF.Min(2 * r, r + 3);
            _heat = VertexShading.HeatFactor(r);
        }
    }

    /// <summary>
    /// True when the vertex takes the radial normal; normal is then that, and otherwise the fallback of a
    /// triangle without area (radial, or up at the origin).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool RadialNormal(Vector3 v, out Vector3 normal)
    {
        var world = v + _offset;
        float r = world.Length();
        normal = r > 0 ? world / r : Vector3.UnitY;
        return r > RadialNormalDistance;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Color(Vector3 v) => _mode switch
    {
        Mode.Green => new Vector3(0, 1, 0),
        Mode.Red => new Vector3(1, 0, 0),
        _ => VertexShading.HeatColor(v, _centre, _reach, _heat, _memory),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FaceNormal(Vector3 a, Vector3 b, Vector3 c, out Vector3 face, out bool hasFace)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        hasFace = len > 0;
        face = hasFace ? cross / len : Vector3.Zero;
    }
}
