namespace Engine.Rendering;

/// <summary>A light as the shaders see it: colour already times intensity; world-space position and direction.</summary>
public readonly record struct LightData(LightType type, Color color, Vector3 position, Vector3 direction, float range)
{
    public static LightData From(Light l) => new(
        l.type, l.color * l.intensity, l.transform.position, Maths.SafeNormalize(l.transform.forward), Math.Max(1e-3f, l.range));
}
