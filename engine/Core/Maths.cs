/*
 * Stateless helpers on floats and vectors, plus a repeatable 2D noise. The clamped interpolators
 * pass their weight through Clamp01, while the noise blends with LerpUnclamped because Fade
 * already keeps its weights in [0, 1]. PerlinNoise hashes the four corners of a cell through Perm,
 * lets Grad turn each hash into a slope value, and blends the four. Perm is built once at type
 * initialization and only read afterwards.
 */
namespace Engine;

/// <summary>Scalar helpers the game code uses everywhere: clamps, interpolation, angles and Perlin noise.</summary>
public static class Maths
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of a division by zero. Reversed ends work too: (10, 0, 4) gives -6
    /// / -10 = 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance is relative, about 0.001 near 1000; the Epsilon floor lets 0 match 0 under the
    /// strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>
    /// Floor makes negatives wrap upwards: Repeat(-1, 3) is -1 + 3 = 2. The clamp catches rounding
    /// past either end.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0, length);
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // The zero test matters for a negative maxDelta, where d / len would otherwise divide by
        // zero.
        return len <= maxDelta || len == 0 ? target : current + d / len * maxDelta;
    }
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Classic 2D gradient noise, deterministic and continuous, mapped to [0, 1].</summary>
    public static float PerlinNoise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // The mask wraps cells every 256 units, negatives included: -1 becomes 255.
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        // The largest index is 255 + 255 + 1 = 511, hence the 512 entries of Perm.
        int aa = Perm[Perm[X] + Y], ab = Perm[Perm[X] + Y + 1];
        int ba = Perm[Perm[X + 1] + Y], bb = Perm[Perm[X + 1] + Y + 1];
        float x1 = LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = LerpUnclamped(x1, x2, v); // about [-0.71, 0.71]
        return Clamp01(n * 0.70710678f + 0.5f);
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static readonly int[] Perm = BuildPermutation();

    static int[] BuildPermutation()
    {
        // A fixed shuffle so the noise is the same on every run and machine.
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        // Must not be zero, or the shift-and-xor steps below would yield zero forever.
        uint seed = 0x9E3779B9;
        for (int i = 255; i > 0; i--)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            int j = (int)(seed % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var perm = new int[512];
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
        return perm;
    }
}
