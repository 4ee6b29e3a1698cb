using System.Runtime.InteropServices;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The tables in the form the edge mesher reads them: native, so lookups carry no bounds checks, plus where each
/// of a cell's twelve edges lies on the lattice (its axis and its low corner).
/// </summary>
sealed unsafe class MeshTables
{
    public static readonly MeshTables Instance = new();

    public readonly byte* triangleCounts;
    public readonly sbyte* triangleEdges;
    /// <summary>0: x, 1: y, 2: z.</summary>
    public readonly byte* edgeAxis;
    /// <summary>The offset of the edge's low corner from the cell's low corner, per axis (0 or 1).</summary>
    public readonly byte* edgeLowX;
    public readonly byte* edgeLowY;
    public readonly byte* edgeLowZ;

    MeshTables()
    {
        triangleCounts = (byte*)NativeMemory.Alloc(256);
        triangleEdges = (sbyte*)NativeMemory.Alloc(256 * 15);
        for (int c = 0; c < 256; c++)
        {
            int count = 0;
            for (int i = 0; i < 15; i++)
            {
                int edge = Tables.TriangleTable[15 * c + i];
                triangleEdges[15 * c + i] = (sbyte)edge;
                if (edge >= 0 && i % 3 == 0 && (i == 0 || Tables.TriangleTable[15 * c + i - 3] >= 0)) count++;
            }
            triangleCounts[c] = (byte)count;
        }
        edgeAxis = (byte*)NativeMemory.Alloc(12);
        edgeLowX = (byte*)NativeMemory.Alloc(12);
        edgeLowY = (byte*)NativeMemory.Alloc(12);
        edgeLowZ = (byte*)NativeMemory.Alloc(12);
        for (int e = 0; e < 12; e++)
        {
            var a = Tables.CubeCorners[Tables.EdgeIndexTable[2 * e]];
            var b = Tables.CubeCorners[Tables.EdgeIndexTable[2 * e + 1]];
            edgeAxis[e] = (byte)(a.x != b.x ? 0 : a.y != b.y ? 1 : 2);
            edgeLowX[e] = (byte)Math.Min(a.x, b.x);
            edgeLowY[e] = (byte)Math.Min(a.y, b.y);
            edgeLowZ[e] = (byte)Math.Min(a.z, b.z);
        }
    }
}
