namespace Engine;

/// <summary>
/// The run's random seed (the app's --seed): every random generator of the game comes from here, so two runs with the
/// same seed and input replay the same way and two seeds play differently. A generator with a seed of its own (a
/// belt's authored seed) mixes it with the run's, and the run seed 0 leaves it as authored; a generator without one
/// takes the next of the run's sequence, in the order they are made (on the main thread, the same in every replay).
/// Process-wide; a new scene runner restarts the sequence. Main thread.
/// </summary>
public static class RandomSeed
{
    static int s_created;

    /// <summary>The run's seed; 0 unless set.</summary>
    public static int run { get; private set; }

    /// <summary>Sets the run's seed and restarts the sequence of generators.</summary>
    public static void Set(int seed)
    {
        run = seed;
        s_created = 0;
    }

    /// <summary>Restarts the sequence, keeping the seed: a new run makes its generators in the same order.</summary>
    internal static void Restart() => s_created = 0;

    /// <summary>An authored seed as this run uses it: itself for the run seed 0, else mixed with the run's.</summary>
    public static int For(int authored) => run == 0 ? authored : Mix(authored, run);

    /// <summary>A generator: from the authored seed when it is not 0, else the next one of the run's sequence.</summary>
    public static Random Create(int authored = 0) => new(authored != 0 ? For(authored) : Mix(++s_created, run));

    // A 64-bit finaliser (splitmix64) over both values: neighbouring inputs give unrelated seeds.
    static int Mix(int a, int b)
    {
        ulong x = ((ulong)(uint)a << 32) | (uint)b;
        x += 0x9E3779B97F4A7C15;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        x ^= x >> 31;
        return (int)(x & int.MaxValue);
    }
}
