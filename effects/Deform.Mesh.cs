using Engine.Rendering;

// The deformed mesh is the one the object's mesh filter holds; one it shares with other objects (a primitive's)
// is copied first, so that only this object changes shape.
public partial class Deform
{
    partial void TakeMesh() => mesh ??= GetComponent<PrimitiveMesh>()?.OwnMesh() ?? GetComponent<MeshFilter>()?.mesh;
}
