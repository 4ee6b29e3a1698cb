namespace Engine.Rendering;

public enum PrimitiveShape
{
    Cube,
    Sphere,
}
