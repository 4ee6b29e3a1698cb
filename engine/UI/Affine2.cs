namespace Engine.UI;

/// <summary>An axis-aligned 2D map: scale then translate. Enough for UI scaling about pivots.</summary>
readonly record struct Affine2(float sx, float sy, float tx, float ty)
{
    public static Affine2 Identity => new(1, 1, 0, 0);

    public static Affine2 ScaleAbout(Vector2 point, float sx, float sy) =>
        new(sx, sy, point.X - point.X * sx, point.Y - point.Y * sy);

    public Vector2 Apply(Vector2 p) => new(p.X * sx + tx, p.Y * sy + ty);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.position);
        var b = Apply(new Vector2(r.xMax, r.yMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The map that applies <paramref name="inner"/> first, then this one.</summary>
    public Affine2 After(Affine2 inner) => new(sx * inner.sx, sy * inner.sy, sx * inner.tx + tx, sy * inner.ty + ty);
}
