namespace Engine.Rendering;

public enum PrimitiveShape
{
    Cube,
    Sphere,
    /// <summary>A square facing -Z (towards a default camera), textured across its face.</summary>
    Quad,
}
