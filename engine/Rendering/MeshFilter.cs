namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    /// <summary>Same as <see cref="mesh"/>; kept for callers that distinguish shared meshes.</summary>
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
