namespace OrbolithCom;

/// <summary>The index range of a chunk mesh's only sub-mesh; topology is always triangles.</summary>
public struct SubMeshDescriptor
{
    public int indexStart;
    public int indexCount;

    public SubMeshDescriptor(int indexStart, int indexCount)
    {
        this.indexStart = indexStart;
        this.indexCount = indexCount;
    }
}
