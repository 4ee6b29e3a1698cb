using System.Runtime.InteropServices;

/// <summary>
/// One triangle corner as the mesh kernel appends it (32 bytes): position and normal in the generator's space, and
/// the density-grid edge it lies on (the linear indices of the edge's two voxels, lower first), so the corners of
/// neighbouring triangles on the same edge carry equal ids.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct VertexData
{
    public Vector3 position;
    public Vector3 normal;
    public Int2 id;
}
