using Engine.Rendering;

/// <summary>
/// Marching-cubes tables of the terrain mesh kernel, handed to it as a device buffer. Corners 0–3 are the cell face
/// y = 0 and 4–7 the face y = 1, each in the order (0,0), (1,0), (1,1), (0,1) of x and z; corner k is bit k of a
/// cube index, set when the corner's density is below the iso level (solid).
/// </summary>
public static class MarchTables
{
    // The standard tables are the engine's (the voxel mesher reads the same copy), laid out here the way the kernel
    // reads them.

    /// <summary>Offsets (x, y, z) of the eight cell corners, three ints each.</summary>
    public static int[] CornerOffsets => MarchingCubesTables.CornerOffsets;

    /// <summary>The two corners of edge e at 2e and 2e + 1.</summary>
    public static int[] EdgeCorners => MarchingCubesTables.EdgeCorners;

    /// <summary>256 rows of 15 edge numbers, three per triangle, each row ended by −1.</summary>
    public static int[] Triangles => MarchingCubesTables.Triangles;

    /// <summary>
    /// All three tables in one array, as the mesh kernel is handed them: triangles, then corner offsets, then edge
    /// corners. The kernel reads the triangle rows; corners and edges it works out from their numbers, as laid out here.
    /// </summary>
    public static int[] Packed() => [.. Triangles, .. CornerOffsets, .. EdgeCorners];

    public const int CornerOffsetsStart = 256 * 15;
    public const int EdgeCornersStart = CornerOffsetsStart + 24;
}
