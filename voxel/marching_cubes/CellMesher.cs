using System.Runtime.CompilerServices;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The per-cell steps of the mesh jobs, one cell at a time: corner densities, cube index and edge vertices. The
/// row mesher computes the same values for whole rows; these are the reference it must agree with. Any thread.
/// </summary>
static unsafe class CellMesher
{
    /// <summary>Corner densities of the cell at grid position p; s is samples per axis.</summary>
    public static VoxelCorners<float> GetDensities(float* densities, Int3 p, int s)
    {
        int b = (p.x * s + p.y) * s + p.z;
        int sy = s, sx = s * s;
        return new VoxelCorners<float>
        {
            Corner1 = densities[b],
            Corner2 = densities[b + sx],
            Corner3 = densities[b + sx + 1],
            Corner4 = densities[b + 1],
            Corner5 = densities[b + sy],
            Corner6 = densities[b + sx + sy],
            Corner7 = densities[b + sx + sy + 1],
            Corner8 = densities[b + sy + 1],
        };
    }

    public static VoxelCorners<Int3> GetCorners(Int3 p)
    {
        var c = Tables.CubeCorners;
        return new VoxelCorners<Int3>
        {
            Corner1 = p + c[0], Corner2 = p + c[1], Corner3 = p + c[2], Corner4 = p + c[3],
            Corner5 = p + c[4], Corner6 = p + c[5], Corner7 = p + c[6], Corner8 = p + c[7],
        };
    }

    /// <summary>Bit k set for corner k strictly below the iso level (exactly at it, or NaN, leaves it clear).</summary>
    public static int CalculateCubeIndex(in VoxelCorners<float> d, float iso)
    {
        int c = 0;
        if (d.Corner1 < iso) c |= 1;
        if (d.Corner2 < iso) c |= 2;
        if (d.Corner3 < iso) c |= 4;
        if (d.Corner4 < iso) c |= 8;
        if (d.Corner5 < iso) c |= 16;
        if (d.Corner6 < iso) c |= 32;
        if (d.Corner7 < iso) c |= 64;
        if (d.Corner8 < iso) c |= 128;
        return c;
    }

    public static VertexList GenerateVertexList(in VoxelCorners<float> d, in VoxelCorners<Int3> p, int edgeIndex, float iso)
    {
        var list = new VertexList();
        var edges = Tables.EdgeIndexTable;
        for (int e = 0; e < 12; e++)
        {
            if ((edgeIndex & (1 << e)) == 0) continue;
            int a = edges[2 * e], b = edges[2 * e + 1];
            list[e] = VertexInterpolate(p[a].ToVector3(), p[b].ToVector3(), d[a], d[b], iso);
        }
        return list;
    }

    /// <summary>The iso crossing on an edge, per component: p1 + ((p2 − p1)·(iso − v1)) / (v2 − v1).</summary>
    public static Vector3 VertexInterpolate(Vector3 p1, Vector3 p2, float v1, float v2, float iso)
    {
        float num = iso - v1, den = v2 - v1;
        return new Vector3(
            p1.X + (p2.X - p1.X) * num / den,
            p1.Y + (p2.Y - p1.Y) * num / den,
            p1.Z + (p2.Z - p1.Z) * num / den);
    }
}
