using System.Runtime.CompilerServices;
using OrbolithCom.Extensions;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// The per-cell steps both mesh jobs share: corner densities, cube index, edge vertices, and the triangles of
/// one cell written into their counter-owned slots. Any thread; touches only the slots it claims.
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

    /// <summary>
    /// Meshes one cell: returns the first slot of each written triangle through <paramref name="onTriangle"/> so the
    /// caller can shade it. capacity is the vertex capacity of the output buffers.
    /// </summary>
    public static int Execute(int index, float* densities, int densityLength, int n, float iso, ref Counter counter,
        Vector3* vertices, int* indices, int capacity, Span<int> firstSlots)
    {
        if ((uint)index >= (uint)(n * n * n)) ThrowCellOutside(index, n);
        int s = n + 1;
        if (densityLength < s * s * s) ThrowTooFewSamples(densityLength, s * s * s);
        var p = CellPosition(index, n);
        var d = GetDensities(densities, p, s);
        int c = CalculateCubeIndex(d, iso);
        if (c == 0 || c == 255) return 0;
        return MeshSurfaceCell(c, p, d, iso, ref counter, vertices, indices, capacity, firstSlots);
    }

    // Most cells are empty or solid; keeping the surface work out of line keeps their stack frame small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MeshSurfaceCell(int c, Int3 p, in VoxelCorners<float> d, float iso, ref Counter counter,
        Vector3* vertices, int* indices, int capacity, Span<int> firstSlots)
    {
        var corners = GetCorners(p);
        var list = GenerateVertexList(d, corners, Tables.EdgeTable[c], iso);
        return WriteTriangles(c, list, ref counter, vertices, indices, capacity, firstSlots);
    }

    // Integer division by a variable costs tens of cycles; chunk sizes are nearly always powers of two.
    static Int3 CellPosition(int index, int n)
    {
        if ((n & (n - 1)) != 0) return new Int3(index / (n * n), index / n % n, index % n);
        int shift = BitOperations.TrailingZeroCount(n), mask = n - 1;
        return new Int3(index >> (2 * shift), (index >> shift) & mask, index & mask);
    }

    static int WriteTriangles(int c, in VertexList list, ref Counter counter, Vector3* vertices, int* indices,
        int capacity, Span<int> firstSlots)
    {
        var tri = Tables.TriangleTable;
        int row = 15 * c, written = 0;
        for (int i = 0; i <= 14 && tri[row + i] != -1; i += 3)
        {
            int first = 3 * counter.Increment();
            if (first + 3 > capacity) ThrowBuffersFull(capacity);
            for (int j = 0; j < 3; j++)
            {
                vertices[first + j] = list[tri[row + i + j]];
                indices[first + j] = first + j;
            }
            firstSlots[written++] = first;
        }
        return written;
    }

    // Throws live out of line so the per-cell path carries no message formatting.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowCellOutside(int index, int n) =>
        throw new IndexOutOfRangeException($"cell {index} is outside the {n}³ cells of the chunk");

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowTooFewSamples(int given, int needed) =>
        throw new ArgumentException($"{given} density samples given for a chunk that needs {needed}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowBuffersFull(int capacity) =>
        throw new InvalidOperationException($"the mesh buffers hold {capacity} vertices; the mesh needs more");
}
