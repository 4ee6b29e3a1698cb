namespace Engine.Rendering;

/// <summary>
/// Gives the object's mesh filter (added if missing) a built-in cube, sphere or textured quad of one vertex colour,
/// so scene files can place simple shapes without a mesh asset. <see cref="size"/> is the edge or the diameter.
/// </summary>
public sealed class PrimitiveMesh : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    [AuthoredRange(0.001, 10000)] public float size = 1f;
    public Color color = Color.white;

    /// <summary>Sphere segments around the equator; rings are two thirds of it.</summary>
    [AuthoredRange(3, 256)] public int segments = 32;

    protected internal override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.mesh = _made = shape switch
        {
            PrimitiveShape.Sphere => MeshPrimitives.Sphere(size * 0.5f, color, Math.Max(3, segments), Math.Max(2, segments * 2 / 3)),
            PrimitiveShape.Quad => MeshPrimitives.Quad(size, color),
            _ => MeshPrimitives.Cube(size, color),
        };
    }

    Mesh? _made;

    // The mesh this component made goes with it.
    protected internal override void OnDestroy()
    {
        _made?.Release();
        _made = null;
    }
}
