using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

/// <summary>
/// Hash-based 3D value noise for the density kernel. Plain arithmetic only, so it runs on any compute device and on
/// the job path alike. The kernel calls it millions of times per volume: its steps are inlined into the kernel and
/// compiled optimised from the first call, as the kernel itself is, instead of running unoptimised code for the first
/// dozen volumes while the runtime counts calls.
/// </summary>
public static class TerrainNoise
{
    /// <summary>A deterministic value in [−1, 1] for a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int z)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263 + z * 1440662683));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 8388607.5f - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Fade(float t) => t * t * (3f - 2f * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Smooth value noise in [−1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, float z)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y), fz = MathF.Floor(z);
        int ix = (int)fx, iy = (int)fy, iz = (int)fz;
        float tx = Fade(x - fx), ty = Fade(y - fy), tz = Fade(z - fz);
        float x00 = Lerp(Hash(ix, iy, iz), Hash(ix + 1, iy, iz), tx);
        float x10 = Lerp(Hash(ix, iy + 1, iz), Hash(ix + 1, iy + 1, iz), tx);
        float x01 = Lerp(Hash(ix, iy, iz + 1), Hash(ix + 1, iy, iz + 1), tx);
        float x11 = Lerp(Hash(ix, iy + 1, iz + 1), Hash(ix + 1, iy + 1, iz + 1), tx);
        return Lerp(Lerp(x00, x10, ty), Lerp(x01, x11, ty), tz);
    }

    /// <summary>Four octaves of value noise, halving the amplitude and doubling the frequency each time; about [−1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, float z)
    {
        float sum = 0, amplitude = 0.5f, frequency = 1;
        for (int octave = 0; octave < 4; octave++)
        {
            sum += Value(x * frequency + 17.3f * octave, y * frequency, z * frequency) * amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        return sum * 1.07f;
    }

    // ---- eight points at once, for the density kernel's rows: each lane the same operations in the same order ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Hash(Vector256<int> x, Vector256<int> y, Vector256<int> z)
    {
        var h = (x * 374761393 + y * 668265263 + z * 1440662683).AsUInt32();
        h = (h ^ Vector256.ShiftRightLogical(h, 13)) * 1274126177u;
        h ^= Vector256.ShiftRightLogical(h, 16);
        return Vector256.ConvertToSingle((h & Vector256.Create(0xFFFFFFu)).AsInt32()) / Vector256.Create(8388607.5f) - Vector256.Create(1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Fade(Vector256<float> t) => t * t * (Vector256.Create(3f) - Vector256.Create(2f) * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Lerp(Vector256<float> a, Vector256<float> b, Vector256<float> t) => a + (b - a) * t;

    /// <summary><see cref="Value(float, float, float)"/> of eight points, bit for bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static Vector256<float> Value(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        Vector256<float> fx = Vector256.Floor(x), fy = Vector256.Floor(y), fz = Vector256.Floor(z);
        Vector256<int> ix = Vector256.ConvertToInt32(fx), iy = Vector256.ConvertToInt32(fy), iz = Vector256.ConvertToInt32(fz);
        Vector256<float> tx = Fade(x - fx), ty = Fade(y - fy), tz = Fade(z - fz);
        var one = Vector256<int>.One;
        var x00 = Lerp(Hash(ix, iy, iz), Hash(ix + one, iy, iz), tx);
        var x10 = Lerp(Hash(ix, iy + one, iz), Hash(ix + one, iy + one, iz), tx);
        var x01 = Lerp(Hash(ix, iy, iz + one), Hash(ix + one, iy, iz + one), tx);
        var x11 = Lerp(Hash(ix, iy + one, iz + one), Hash(ix + one, iy + one, iz + one), tx);
        return Lerp(Lerp(x00, x10, ty), Lerp(x01, x11, ty), tz);
    }

    /// <summary><see cref="Fractal(float, float, float)"/> of eight points, bit for bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector256<float> Fractal(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var sum = Vector256<float>.Zero;
        float amplitude = 0.5f, frequency = 1;
        for (int octave = 0; octave < 4; octave++)
        {
            sum += Value(x * frequency + Vector256.Create(17.3f * octave), y * frequency, z * frequency) * amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        return sum * 1.07f;
    }
}
