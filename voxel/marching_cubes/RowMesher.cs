using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// Meshes a run of cells a row at a time. The corner signs of every sample row are one bit mask (compared eight
/// samples at once), so the cells of a row that the surface does not cross are skipped with a few bit operations;
/// only crossed cells read their densities. Each crossed cell claims its triangles' slots with one counter claim,
/// computes each edge vertex once and shades it once. Cells are visited in index order and every value is computed
/// with the same operations as <see cref="CellMesher"/>, so the output is the same, byte for byte. Any thread.
/// </summary>
static unsafe class RowMesher
{
    /// <summary>Widest row the masks hold: chunks of up to 63 cells per edge.</summary>
    public const int MaxCells = 63;

    /// <summary>Where a run of cells writes, and how it shades (null: geometry only).</summary>
    public struct Output
    {
        public Vector3* vertices;
        public Vector3* normals;
        public Vector3* colors;
        public int* indices;
        public int capacity;
    }

    public static void Mesh(int start, int end, float* densities, int densityLength, int n, float iso, Counter counter,
        in Output output, in Shading shading, bool shade)
    {
        if (start >= end) return;
        int cells = n * n * n;
        if ((uint)start >= (uint)cells || (uint)(end - 1) >= (uint)cells) ThrowCellsOutside(start, end, n);
        int s = n + 1;
        if (densityLength < s * s * s) ThrowTooFewSamples(densityLength, s * s * s);
        if (n > MaxCells) throw new ArgumentOutOfRangeException(nameof(n), $"rows of {n} cells are wider than the {MaxCells} this mesher holds");

        ulong* near = stackalloc ulong[s];
        ulong* far = stackalloc ulong[s];
        var cell = new CellScratch();
        var isoVector = Vector256.Create(iso);
        int nn = n * n;
        int xFirst = start / nn, xLast = (end - 1) / nn;
        int farFirst = 0, farLast = -1;
        for (int x = xFirst; x <= xLast; x++)
        {
            int yFirst = x == xFirst ? start / n % n : 0;
            int yLast = x == xLast ? (end - 1) / n % n : n - 1;
            // The far slab of the previous x is this x's near one.
            var swap = near;
            near = far;
            far = swap;
            if (yFirst < farFirst || yLast > farLast) FillSlab(near, densities + x * s * s, s, yFirst, yLast + 1, iso, isoVector);
            FillSlab(far, densities + (x + 1) * s * s, s, yFirst, yLast + 1, iso, isoVector);
            (farFirst, farLast) = (yFirst, yLast);
            for (int y = yFirst; y <= yLast; y++)
            {
                int rowStart = (x * n + y) * n;
                int lo = Math.Max(start - rowStart, 0), hi = Math.Min(end - rowStart, n);
                ulong m00 = near[y], m01 = near[y + 1], m10 = far[y], m11 = far[y + 1];
                ulong below = m00 & m01 & m10 & m11;
                ulong any = m00 | m01 | m10 | m11;
                // Cell z has its corners at samples z and z + 1 of the four rows.
                ulong crossed = (any | any >> 1) & ~(below & below >> 1);
                crossed &= (hi == 64 ? ~0UL : (1UL << hi) - 1) & ~((1UL << lo) - 1);
                while (crossed != 0)
                {
                    int z = BitOperations.TrailingZeroCount(crossed);
                    crossed &= crossed - 1;
                    int c = CubeIndex(m00 >> z, m10 >> z, m01 >> z, m11 >> z);
                    MeshCell(ref cell, c, x, y, z, densities, s, iso, counter, output, shading, shade);
                }
            }
        }
    }

    // Bit z of a row's mask is set when sample z lies strictly below the iso level (NaN compares false).
    static void FillSlab(ulong* masks, float* slab, int s, int yFirst, int yEnd, float iso, Vector256<float> isoVector)
    {
        for (int y = yFirst; y <= yEnd; y++)
        {
            float* row = slab + y * s;
            ulong m = 0;
            int z = 0;
            for (; z + 8 <= s; z += 8) m |= (ulong)Vector256.LessThan(Vector256.Load(row + z), isoVector).ExtractMostSignificantBits() << z;
            for (; z < s; z++)
                if (row[z] < iso) m |= 1UL << z;
            masks[y] = m;
        }
    }

    /// <summary>The cube index from the four row masks shifted to the cell: corners 0–7 as in the tables.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CubeIndex(ulong m00, ulong m10, ulong m01, ulong m11) =>
        (int)((m00 & 1) | (m10 & 1) << 1 | (m10 & 2) << 1 | (m00 & 2) << 2 |
              (m01 & 1) << 4 | (m11 & 1) << 5 | (m11 & 2) << 5 | (m01 & 2) << 6);

    /// <summary>Per-cell working space on the stack: corner densities and the cell's edge vertices.</summary>
    struct CellScratch
    {
        public fixed float density[8];
        public fixed float vertex[36];
        public fixed float normal[36];
        public fixed float color[36];
        public fixed bool radial[12];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MeshCell(ref CellScratch cell, int c, int x, int y, int z, float* densities, int s, float iso,
        Counter counter, in Output output, in Shading shading, bool shade)
    {
        var t = MeshTables.Instance;
        int sx = s * s, b = (x * s + y) * s + z;
        float* d = (float*)Unsafe.AsPointer(ref cell.density[0]);
        d[0] = densities[b];
        d[1] = densities[b + sx];
        d[2] = densities[b + sx + 1];
        d[3] = densities[b + 1];
        d[4] = densities[b + s];
        d[5] = densities[b + sx + s];
        d[6] = densities[b + sx + s + 1];
        d[7] = densities[b + s + 1];

        var verts = (Vector3*)Unsafe.AsPointer(ref cell.vertex[0]);
        int edges = t.edgeMasks[c];
        for (int m = edges; m != 0; m &= m - 1)
        {
            int e = BitOperations.TrailingZeroCount(m);
            verts[e] = EdgeVertex(t, e, x, y, z, d, iso);
        }

        int triangles = t.triangleCounts[c];
        int first = 3 * counter.Add(triangles);
        if (first + 3 * triangles > output.capacity)
        {
            // Counted but not written: the caller sees a count past its capacity and meshes again with more room.
            return;
        }
        sbyte* row = t.triangleEdges + 15 * c;
        int slots = 3 * triangles;
        for (int i = 0; i < slots; i++)
        {
            output.vertices[first + i] = verts[row[i]];
            output.indices[first + i] = first + i;
        }
        if (!shade) return;

        var normals = (Vector3*)Unsafe.AsPointer(ref cell.normal[0]);
        var colors = (Vector3*)Unsafe.AsPointer(ref cell.color[0]);
        bool* radial = (bool*)Unsafe.AsPointer(ref cell.radial[0]);
        for (int m = edges; m != 0; m &= m - 1)
        {
            int e = BitOperations.TrailingZeroCount(m);
            radial[e] = shading.RadialNormal(verts[e], out normals[e]);
            colors[e] = shading.Color(verts[e]);
        }
        for (int i = 0; i < slots; i += 3)
        {
            int ea = row[i], eb = row[i + 1], ec = row[i + 2];
            int slot = first + i;
            output.colors[slot] = colors[ea];
            output.colors[slot + 1] = colors[eb];
            output.colors[slot + 2] = colors[ec];
            if (radial[ea] & radial[eb] & radial[ec])
            {
                output.normals[slot] = normals[ea];
                output.normals[slot + 1] = normals[eb];
                output.normals[slot + 2] = normals[ec];
                continue;
            }
            Shading.FaceNormal(verts[ea], verts[eb], verts[ec], out var face, out bool hasFace);
            output.normals[slot] = radial[ea] || !hasFace ? normals[ea] : face;
            output.normals[slot + 1] = radial[eb] || !hasFace ? normals[eb] : face;
            output.normals[slot + 2] = radial[ec] || !hasFace ? normals[ec] : face;
        }
    }

    // p_a + (p_b − p_a)·(iso − d_a)/(d_b − d_a): along an edge only one component moves, by ±1, so the others stay
    // p_a exactly and the moving one is p_a ± t with one division. NaN densities take the full formula.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 EdgeVertex(MeshTables t, int e, int x, int y, int z, float* d, float iso)
    {
        int a = t.edgeCornerA[e], bCorner = t.edgeCornerB[e];
        float da = d[a], db = d[bCorner];
        float f = (iso - da) / (db - da);
        var p = new Vector3(x + t.cornerX[a], y + t.cornerY[a], z + t.cornerZ[a]);
        if (float.IsNaN(f))
            return CellMesher.VertexInterpolate(p, new Vector3(x + t.cornerX[bCorner], y + t.cornerY[bCorner], z + t.cornerZ[bCorner]), da, db, iso);
        switch (t.edgeDirection[e])
        {
            case 0: p.X += f; break;
            case 1: p.X -= f; break;
            case 2: p.Y += f; break;
            case 3: p.Y -= f; break;
            case 4: p.Z += f; break;
            default: p.Z -= f; break;
        }
        return p;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowCellsOutside(int start, int end, int n) =>
        throw new IndexOutOfRangeException($"cells {start}…{end - 1} are not all inside the {n}³ cells of the chunk");

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowTooFewSamples(int given, int needed) =>
        throw new ArgumentException($"{given} density samples given for a chunk that needs {needed}");
}

/// <summary>The tables in the form the row mesher reads them: native, so lookups carry no bounds checks.</summary>
sealed unsafe class MeshTables
{
    public static readonly MeshTables Instance = new();

    public readonly ushort* edgeMasks;
    public readonly byte* triangleCounts;
    public readonly sbyte* triangleEdges;
    public readonly byte* edgeCornerA;
    public readonly byte* edgeCornerB;
    /// <summary>0/1: +x/−x, 2/3: +y/−y, 4/5: +z/−z from corner A to corner B.</summary>
    public readonly byte* edgeDirection;
    public readonly int* cornerX;
    public readonly int* cornerY;
    public readonly int* cornerZ;

    MeshTables()
    {
        edgeMasks = (ushort*)NativeMemory.Alloc(256 * sizeof(ushort));
        triangleCounts = (byte*)NativeMemory.Alloc(256);
        triangleEdges = (sbyte*)NativeMemory.Alloc(256 * 15);
        for (int c = 0; c < 256; c++)
        {
            edgeMasks[c] = (ushort)Tables.EdgeTable[c];
            int count = 0;
            for (int i = 0; i < 15; i++)
            {
                int edge = Tables.TriangleTable[15 * c + i];
                triangleEdges[15 * c + i] = (sbyte)edge;
                if (edge >= 0 && i % 3 == 0 && (i == 0 || Tables.TriangleTable[15 * c + i - 3] >= 0)) count++;
            }
            triangleCounts[c] = (byte)count;
        }
        edgeCornerA = (byte*)NativeMemory.Alloc(12);
        edgeCornerB = (byte*)NativeMemory.Alloc(12);
        edgeDirection = (byte*)NativeMemory.Alloc(12);
        cornerX = (int*)NativeMemory.Alloc(8 * sizeof(int));
        cornerY = (int*)NativeMemory.Alloc(8 * sizeof(int));
        cornerZ = (int*)NativeMemory.Alloc(8 * sizeof(int));
        for (int k = 0; k < 8; k++)
        {
            cornerX[k] = Tables.CubeCorners[k].x;
            cornerY[k] = Tables.CubeCorners[k].y;
            cornerZ[k] = Tables.CubeCorners[k].z;
        }
        for (int e = 0; e < 12; e++)
        {
            int a = Tables.EdgeIndexTable[2 * e], b = Tables.EdgeIndexTable[2 * e + 1];
            edgeCornerA[e] = (byte)a;
            edgeCornerB[e] = (byte)b;
            int dx = cornerX[b] - cornerX[a], dy = cornerY[b] - cornerY[a], dz = cornerZ[b] - cornerZ[a];
            edgeDirection[e] = (byte)(dx != 0 ? (dx > 0 ? 0 : 1) : dy != 0 ? (dy > 0 ? 2 : 3) : (dz > 0 ? 4 : 5));
        }
    }
}
