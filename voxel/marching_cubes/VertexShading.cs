using System.Runtime.CompilerServices;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The heat colours of mesh vertices: colours mark the cut of the latest modification and fade remembered ones.
/// Any thread; reads the colour memory only, once per vertex.
/// </summary>
static class VertexShading
{
    static readonly Vector3 Red = new(1, 0, 0);

    /// <summary>The heat colour of vertex v for a cut at p; q is its remembered colour, if any (NaN when none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 HeatColor(Vector3 v, Vector3 p, float reach, float factor, Vector3 q)
    {
        bool remembered = ColorMemory.IsSet(q);
        float d = Vector3.Distance(v, p);
        if (d < reach)
        {
            float h = MathF.Abs((reach - d) / reach) * factor;
            return remembered ? new Vector3(Math.Clamp(h, 0, 1) + 0.9f * q.X, 0.9f * q.Y, 0.9f * q.Z) : new Vector3(h, 0, 0);
        }
        return remembered ? q : Red;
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
unsafe readonly struct Shading
{
    const float RadialNormalDistance = 14.65f;
    enum Mode : byte { Green, Red, Heat }

    readonly Vector3 _offset;
    readonly Mode _mode;
    readonly Vector3 _centre;
    readonly float _reach, _heat;
    readonly Vector3* _memory;

    /// <summary>memory is the chunk's colour memory (null: nothing remembered).</summary>
    public Shading(Vector3 offset, Vector3? modPosition, float? modRadius, Vector3* memory)
    {
        _offset = offset;
        _memory = memory;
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

    /// <summary>The colour of vertex v on lattice edge edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 Color(Vector3 v, int edge) => _mode switch
    {
        Mode.Green => new Vector3(0, 1, 0),
        Mode.Red => new Vector3(1, 0, 0),
        _ => VertexShading.HeatColor(v, _centre, _reach, _heat, _memory is null ? ColorMemory.Unset : _memory[edge]),
    };
}
