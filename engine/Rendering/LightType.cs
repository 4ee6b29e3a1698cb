namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (+Z).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,
}
