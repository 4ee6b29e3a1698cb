using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>Conversions between engine values and raylib's.</summary>
static class RaylibConvert
{
    public static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    public static RL.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>Raylib keeps matrices for column vectors; ours are for row vectors.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
