/*
 * Stores only centre and half size; corners and full size are computed from them on each access.
 */
namespace Engine.Rendering;

/// <summary>An axis-aligned box by centre and extents (half size).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Seed the box with a first point: a default one is a zero-size box at the origin, so the
    /// origin stays enclosed.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before center changes, since min and max derive from it.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public readonly float SqrDistance(Vector3 p)
    {
        // Clamping zeroes axes where p lies within the box: extents 1 and offset (3, 0, 0) give
        // (2, 0, 0), so 4; inside gives 0.
        var d = Vector3.Max(Vector3.Zero, Vector3.Abs(p - center) - extents);
        return d.LengthSquared();
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
