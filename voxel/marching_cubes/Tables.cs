using Engine.Rendering;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The marching-cubes tables as the voxel mesher reads them: the engine's standard tables
/// (<see cref="MarchingCubesTables"/>) and the edge table derived from them. Built once on first use; read-only
/// after, so jobs on any thread may read them.
/// </summary>
public static class Tables
{
    /// <summary>Cell corner offsets; corner k is bit k of a cube index.</summary>
    public static readonly Int3[] CubeCorners = [.. Enumerable.Range(0, 8).Select(k => new Int3(
        MarchingCubesTables.CornerOffsets[3 * k], MarchingCubesTables.CornerOffsets[3 * k + 1], MarchingCubesTables.CornerOffsets[3 * k + 2]))];

    /// <summary>The two corners of edge e at 2e and 2e + 1.</summary>
    public static readonly int[] EdgeIndexTable = MarchingCubesTables.EdgeCorners;

    /// <summary>Bit e of entry c is set when edge e joins a corner below the iso level and one that is not.</summary>
    public static readonly int[] EdgeTable = BuildEdgeTable();

    /// <summary>256 rows of 15 edge numbers, three per triangle, each row ended by −1.</summary>
    public static readonly int[] TriangleTable = MarchingCubesTables.Triangles;

    // Derived from the corner and edge numbering rather than typed in, so the two tables cannot disagree.
    static int[] BuildEdgeTable()
    {
        var table = new int[256];
        for (int c = 0; c < 256; c++)
            for (int e = 0; e < 12; e++)
            {
                int a = EdgeIndexTable[2 * e], b = EdgeIndexTable[2 * e + 1];
                if (((c >> a) & 1) != ((c >> b) & 1)) table[c] |= 1 << e;
            }
        return table;
    }
}
