namespace Kits.Belt;

/// <summary>
/// One rock: where in the belt it orbits and how large it is, kept as fractions so that the belt can be reshaped,
/// plus what the current shape makes of them (radius, orbit radius, speeds).
/// </summary>
struct Rock
{
    public float Ring;        // 0 at the inner radius, 1 at the outer
    public float Lift;        // -0.5 … 0.5 of the belt thickness
    public float Angle;       // radians around the belt's up axis
    public float SizeDraw;    // 0 … 1, shaped by the radius bias
    public float SpeedJitter; // 0.8 … 1.2
    public float Spin;        // radians about SpinAxis
    public Vector3 SpinAxis;

    public float Radius;
    public float OrbitRadius;
    public float Height;
    public float OrbitSpeed;  // radians per second
    public float SpinSpeed;   // radians per second

    public static Rock Generate(int seed, int index)
    {
        ulong h = Hash((ulong)(uint)seed << 32 | (uint)index);
        var axis = new Vector3(Next(ref h) * 2 - 1, Next(ref h) * 2 - 1, Next(ref h) * 2 - 1);
        return new Rock
        {
            Ring = Next(ref h),
            Lift = Next(ref h) - 0.5f,
            Angle = Next(ref h) * MathF.Tau,
            SizeDraw = Next(ref h),
            SpeedJitter = 0.8f + 0.4f * Next(ref h),
            Spin = Next(ref h) * MathF.Tau,
            SpinAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY,
        };
    }

    public void Reshape(in BeltShape s)
    {
        // Between the small minimum and the maximum; a bias above 1 favours small rocks, 1 spreads them evenly.
        Radius = s.MinRockRadius + (s.MaxRockRadius - s.MinRockRadius) * MathF.Pow(SizeDraw, s.RadiusBias);
        OrbitRadius = s.InnerRadius + (s.OuterRadius - s.InnerRadius) * Ring;
        Height = Lift * s.Thickness;
        // Outer rocks lag behind inner ones, as in a real orbit (angular speed falls with distance^1.5).
        float falloff = OrbitRadius > 0 ? MathF.Pow(s.InnerRadius / OrbitRadius, 1.5f) : 1f;
        OrbitSpeed = s.OrbitDegreesPerSecond * (MathF.PI / 180f) * falloff * SpeedJitter;
        SpinSpeed = s.SpinDegreesPerSecond * (MathF.PI / 180f) * SpeedJitter;
    }

    public void Advance(float dt)
    {
        Angle = (Angle + dt * OrbitSpeed) % MathF.Tau;
        Spin = (Spin + dt * SpinSpeed) % MathF.Tau;
    }

    public readonly Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromAxisAngle(SpinAxis, Spin);
        // Scale then spin then place, written out to spare two matrix products per rock.
        m.M11 *= Radius; m.M12 *= Radius; m.M13 *= Radius;
        m.M21 *= Radius; m.M22 *= Radius; m.M23 *= Radius;
        m.M31 *= Radius; m.M32 *= Radius; m.M33 *= Radius;
        m.M41 = MathF.Cos(Angle) * OrbitRadius;
        m.M42 = Height;
        m.M43 = MathF.Sin(Angle) * OrbitRadius;
        return m;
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
