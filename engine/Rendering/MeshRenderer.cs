namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    /// <summary>The mesh to draw this frame, or null.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_filter is null || _filter.isDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.mesh;
        }
    }
}
