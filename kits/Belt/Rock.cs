namespace Kits.Belt;

/// <summary>One rock: where in the belt it orbits (as fractions, so the belt can be reshaped), its size draw and its tumble.</summary>
struct Rock
{
    public float Ring;        // 0 at the inner radius, 1 at the outer
    public float Height;      // -0.5 … 0.5 of the belt thickness
    public float Angle;       // radians around the belt's up axis
    public float SizeDraw;    // 0 … 1, shaped by the radius bias
    public float SpeedJitter; // 0.8 … 1.2
    public float Spin;        // radians about SpinAxis
    public Vector3 SpinAxis;

    public static Rock Generate(int seed, int index)
    {
        ulong h = Hash((ulong)(uint)seed << 32 | (uint)index);
        var axis = new Vector3(Next(ref h) * 2 - 1, Next(ref h) * 2 - 1, Next(ref h) * 2 - 1);
        return new Rock
        {
            Ring = Next(ref h),
            Height = Next(ref h) - 0.5f,
            Angle = Next(ref h) * MathF.Tau,
            SizeDraw = Next(ref h),
            SpeedJitter = 0.8f + 0.4f * Next(ref h),
            Spin = Next(ref h) * MathF.Tau,
            SpinAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY,
        };
    }

    /// <summary>Between the small minimum and the maximum; a bias above 1 favours small rocks, 1 spreads them evenly.</summary>
    public readonly float Radius(in BeltShape s) => s.MinRockRadius + (s.MaxRockRadius - s.MinRockRadius) * MathF.Pow(SizeDraw, s.RadiusBias);

    public readonly float OrbitRadius(in BeltShape s) => s.InnerRadius + (s.OuterRadius - s.InnerRadius) * Ring;

    public void Advance(float dt, in BeltShape s)
    {
        // Outer rocks lag behind inner ones, as in a real orbit (angular speed falls with distance^1.5).
        float falloff = MathF.Pow(s.InnerRadius / OrbitRadius(s), 1.5f);
        Angle = (Angle + dt * s.OrbitDegreesPerSecond * (MathF.PI / 180f) * falloff * SpeedJitter) % MathF.Tau;
        Spin = (Spin + dt * s.SpinDegreesPerSecond * (MathF.PI / 180f) * SpeedJitter) % MathF.Tau;
    }

    public readonly Matrix4x4 LocalMatrix(in BeltShape s)
    {
        float r = OrbitRadius(s);
        var position = new Vector3(MathF.Cos(Angle) * r, Height * s.Thickness, MathF.Sin(Angle) * r);
        return Matrix4x4.CreateScale(Radius(s)) * Matrix4x4.CreateFromAxisAngle(SpinAxis, Spin) * Matrix4x4.CreateTranslation(position);
    }

    static ulong Hash(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    static float Next(ref ulong state)
    {
        state = Hash(state);
        return (state >> 40) / (float)(1UL << 24);
    }
}
