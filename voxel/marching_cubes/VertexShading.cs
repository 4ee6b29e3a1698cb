using System.Runtime.CompilerServices;
using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The heat colours of mesh vertices: colours mark the cut of the latest modification and fade remembered ones.
/// Any thread; reads the colour memory only.
/// </summary>
static class VertexShading
{
    static readonly Vector3 Green = new(0, 1, 0);
    static readonly Vector3 Red = new(1, 0, 0);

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
/// modification; the mesher asks it once per vertex.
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
    /// The radial normal beyond 14.65 units of the frame origin, which hides the facets on the planet's surface;
    /// zero nearer, where the planet's shader lights the triangle by its own facing (the cut faces of a deep crater).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Normal(Vector3 v)
    {
        var world = v + _offset;
        float r = world.Length();
        return r > RadialNormalDistance ? world / r : Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Color(Vector3 v) => _mode switch
    {
        Mode.Green => new Vector3(0, 1, 0),
        Mode.Red => new Vector3(1, 0, 0),
        _ => VertexShading.HeatColor(v, _centre, _reach, _heat, _memory),
    };
}
