using Engine.Rendering;

// The deformed mesh is the one the object's mesh filter holds.
public partial class Deform
{
    partial void TakeMesh() => mesh ??= GetComponent<MeshFilter>()?.mesh;
}
