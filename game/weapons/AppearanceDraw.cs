namespace Kestrune;

/// <summary>
/// The draw that decides which <see cref="Destructible"/> copies stay at the start. Bound in a scene's container
/// when the draw must be a known one; without it each copy draws from the run's seed.
/// </summary>
public sealed class AppearanceDraw(Random random)
{
    /// <summary>A whole number from 0 to <paramref name="maxValue"/> − 1; the copy stays on 0.</summary>
    public int Next(int maxValue) => random.Next(maxValue);
}
