namespace Engine.Rendering;

/// <summary>Fixed stars at infinity: directions spread over the sphere with a brightness each, from a seed.</summary>
public static class Starfield
{
    static readonly Dictionary<(int, int), (Vector3[] dirs, float[] brightness)> s_cache = new();

    public static (Vector3[] directions, float[] brightness) Get(int count, int seed)
    {
        count = Math.Max(0, count);
        if (s_cache.TryGetValue((count, seed), out var hit)) return hit;
        var rng = new Random(seed);
        var dirs = new Vector3[count];
        var bright = new float[count];
        for (int i = 0; i < count; i++)
        {
            float z = (float)rng.NextDouble() * 2 - 1;
            float phi = (float)rng.NextDouble() * MathF.Tau;
            float r = MathF.Sqrt(1 - z * z);
            dirs[i] = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
            // Mostly faint stars, a few bright ones.
            float t = (float)rng.NextDouble();
            bright[i] = 0.25f + 0.75f * t * t * t;
        }
        return s_cache[(count, seed)] = (dirs, bright);
    }
}
