using Engine;
using Engine.Rendering;

/// <summary>
/// Base of the flickering lights: each frame draws a new intensity for the member's light and keeps it in the
/// member's intensity field. A range whose top is below its bottom is reported once and the bottom is used.
/// </summary>
public abstract class FlickeringLightEffect : SpaceEffect
{
    /// <summary>Seed of the flicker; 0 draws a different flicker every run.</summary>
    public int randomSeed;

    Random? _random;
    bool _warned;

    protected abstract Light? FlickeredLight { get; }

    protected virtual string LightField => "light";

    /// <summary>Draws this frame's intensity.</summary>
    protected abstract float Draw(Random random);

    protected abstract void Store(float intensity);

    protected override void OnFrame()
    {
        var light = SpaceFx.Required(this, FlickeredLight, LightField);
        _random ??= RandomSeed.Create(randomSeed);
        float value = Draw(_random);
        Store(value);
        light.intensity = value;
    }

    // A whole number in [min, max), or min when the range is empty or upside down.
    protected int WholeIn(Random random, int min, int max)
    {
        if (max > min) return random.Next(min, max);
        if (max < min) WarnOnce($"its range [{min}, {max}) is upside down");
        return min;
    }

    // A real number in [min, max].
    protected float RealIn(Random random, float min, float max)
    {
        if (max < min) WarnOnce($"its range [{min}, {max}] is upside down");
        return max <= min ? min : min + (float)random.NextDouble() * (max - min);
    }

    void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"{GetType().Name} on '{name}': {what}; it stays at the bottom of the range");
    }
}
