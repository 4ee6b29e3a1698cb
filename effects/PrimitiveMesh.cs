using Engine;
using Engine.Rendering;

/// <summary>Fills the object's empty mesh filter with a simple shape, so templates need no mesh files.</summary>
public class PrimitiveMesh : Component
{
    public enum Kind
    {
        Sphere,
        Cube,
    }

    public Kind shape = Kind.Sphere;
    /// <summary>Radius of a sphere, edge of a cube, in local units.</summary>
    [AuthoredRange(0.001, 10000)] public float size = 0.5f;
    public Color color = Color.white;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        if (filter.mesh is null) filter.mesh = _made = shape == Kind.Sphere ? MeshPrimitives.Sphere(size, color, 16, 12) : MeshPrimitives.Cube(size, color);
    }

    Mesh? _made;

    // Only a mesh this component made goes with it; one set in the template belongs to the template.
    protected override void OnDestroy()
    {
        _made?.Release();
        _made = null;
    }
}
