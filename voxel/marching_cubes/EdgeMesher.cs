using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine.Jobs;

namespace OrbolithCom.MarchingCubes;

/// <summary>
/// Meshes a run of cells slab by slab into an indexed mesh. The corner signs of every sample row are one bit mask
/// (compared eight samples at once), so crossed lattice edges are found with a few bit operations: an edge is
/// crossed where the masks of its two ends differ. Each crossed edge belongs to its low sample and gets its vertex
/// once (interpolated, shaded and coloured once), numbered in rolling planes of vertex numbers (the x edges of the
/// slab and the y and z edges of its near and far planes; the far plane of one slab is the near plane of the next),
/// and each crossed cell writes its triangles as three numbers from those planes. Cells are visited in index order
/// with the same tables as <see cref="CellMesher"/>, so the triangles are its triangles, in its order.
/// A run that is a whole chunk shares every vertex; a run that starts or ends inside a slab numbers the edges of its
/// first rows again, so runs meshed side by side on several threads still make a whole, valid mesh. Any thread.
/// </summary>
static unsafe class EdgeMesher
{
    /// <summary>Widest row the masks hold: chunks of up to 63 cells per edge.</summary>
    public const int MaxCells = 63;

    /// <summary>Where a run of cells writes, and how much room there is.</summary>
    public struct Output
    {
        public Vector3* vertices;
        public Vector3* normals;
        public Vector3* colors;
        /// <summary>Each vertex's lattice edge (its colour memory slot); written when shading.</summary>
        public int* edges;
        public int* indices;
        public int vertexCapacity;
        public int indexCapacity;
    }

    /// <summary>
    /// Meshes cells [start, end): vertex numbers are claimed from <paramref name="vertices"/>, triangles from
    /// <paramref name="triangles"/>. What does not fit the output is counted but not written, so the caller sees a
    /// count past its capacity and meshes again with more room. Without <paramref name="shade"/>, normals and
    /// colours are left alone.
    /// </summary>
    // The stack arrays are written before they are read (a number is read only for an edge a crossed cell uses,
    // which its plane numbered): clearing their 7 KB for every chunk is a measurable part of meshing one that the
    // surface misses.
    [SkipLocalsInit]
    public static void Mesh(int start, int end, float* densities, int densityLength, int n, float iso,
        Counter triangles, Counter vertices, in Output output, in Shading shading, bool shade)
    {
        if (start >= end) return;
        int cells = n * n * n;
        if ((uint)start >= (uint)cells || (uint)(end - 1) >= (uint)cells) ThrowCellsOutside(start, end, n);
        int s = n + 1, plane = s * s;
        if (densityLength < s * plane) ThrowTooFewSamples(densityLength, s * plane);
        if (n > MaxCells) throw new ArgumentOutOfRangeException(nameof(n), $"rows of {n} cells are wider than the {MaxCells} this mesher holds");

        var t = MeshTables.Instance;
        // The tables and the output in locals: stores through the output's pointers would otherwise make the loops
        // reload them from the heap.
        byte* triangleCounts = t.triangleCounts;
        sbyte* triangleEdges = t.triangleEdges;
        int* indices = output.indices;
        int indexCapacity = output.indexCapacity;
        ulong* near = stackalloc ulong[s];
        ulong* far = stackalloc ulong[s];
        // Vertex numbers by the place y·s + z of the edge's low sample in its plane.
        int* numbers = stackalloc int[5 * plane];
        int* xEdges = numbers;
        int* yNear = numbers + plane, zNear = numbers + 2 * plane, yFar = numbers + 3 * plane, zFar = numbers + 4 * plane;
        int* offsets = stackalloc int[12];
        ulong* rowCrossed = stackalloc ulong[n];
        byte* cubes = stackalloc byte[n * MaxCells];
        var writer = new VertexWriter(output, shading, shade, densities, iso);
        var isoVector = Vector256.Create(iso);
        int nn = n * n;
        int xFirst = start / nn, xLast = (end - 1) / nn;
        int farFirst = 0, farLast = -1;
        ulong fullRow = s == 64 ? ~0UL : (1UL << s) - 1;
        int nearKind = Mixed, farKind = Mixed;
        for (int x = xFirst; x <= xLast; x++)
        {
            int yFirst = x == xFirst ? start / n % n : 0;
            int yLast = x == xLast ? (end - 1) / n % n : n - 1;
            // The far plane of the previous slab is this slab's near one.
            var masks = near; near = far; far = masks;
            int* swap = yNear; yNear = yFar; yFar = swap;
            swap = zNear; zNear = zFar; zFar = swap;
            nearKind = farKind;
            if (yFirst < farFirst || yLast > farLast)
            {
                nearKind = FillSlab(near, densities + x * plane, s, yFirst, yLast + 1, iso, isoVector, fullRow);
                if (nearKind == Mixed) PlaneEdges(ref writer, near, x, yFirst, yLast, n, yNear, zNear, vertices);
            }
            farKind = FillSlab(far, densities + (x + 1) * plane, s, yFirst, yLast + 1, iso, isoVector, fullRow);
            (farFirst, farLast) = (yFirst, yLast);
            // Two planes of one sign, the same, leave nothing crossed between them: most slabs of a chunk that the
            // surface passes by, and every slab of one it misses.
            if (nearKind == farKind && nearKind != Mixed) continue;
            if (farKind == Mixed) PlaneEdges(ref writer, far, x + 1, yFirst, yLast, n, yFar, zFar, vertices);
            XEdges(ref writer, near, far, x, yFirst, yLast, s, xEdges, vertices);

            for (int e = 0; e < 12; e++)
            {
                int* section = t.edgeAxis[e] switch
                {
                    0 => xEdges,
                    1 => t.edgeLowX[e] == 0 ? yNear : yFar,
                    _ => t.edgeLowX[e] == 0 ? zNear : zFar,
                };
                offsets[e] = (int)(section - numbers) + t.edgeLowY[e] * s + t.edgeLowZ[e];
            }

            // The slab's crossed cells and their cube indices, then one claim of triangle slots for all of them.
            int count = 0;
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
                rowCrossed[y] = crossed;
                byte* rowCubes = cubes + y * MaxCells;
                for (ulong m = crossed; m != 0; m &= m - 1)
                {
                    int z = BitOperations.TrailingZeroCount(m);
                    int c = CubeIndex(m00 >> z, m10 >> z, m01 >> z, m11 >> z);
                    rowCubes[z] = (byte)c;
                    count += triangleCounts[c];
                }
            }
            if (count == 0) continue;
            int first = 3 * triangles.Add(count);
            if (first + 3 * count > indexCapacity) continue;
            int* dst = indices + first;
            for (int y = yFirst; y <= yLast; y++)
            {
                byte* rowCubes = cubes + y * MaxCells;
                int* row = numbers + y * s;
                for (ulong m = rowCrossed[y]; m != 0; m &= m - 1)
                {
                    int z = BitOperations.TrailingZeroCount(m);
                    int c = rowCubes[z];
                    sbyte* edges = triangleEdges + 15 * c;
                    int slots = 3 * triangleCounts[c];
                    int* cell = row + z;
                    for (int i = 0; i < slots; i++) dst[i] = cell[offsets[edges[i]]];
                    dst += slots;
                }
            }
        }
    }

    // The y and z edges of the sample plane x that the cells of rows yFirst … yLast use.
    static void PlaneEdges(ref VertexWriter w, ulong* masks, int x, int yFirst, int yLast, int n, int* yEdges, int* zEdges, Counter vertices)
    {
        int s = n + 1;
        ulong zBits = (1UL << n) - 1;
        int total = 0;
        for (int y = yFirst; y <= yLast + 1; y++)
        {
            total += BitOperations.PopCount((masks[y] ^ masks[y] >> 1) & zBits);
            if (y <= yLast) total += BitOperations.PopCount(masks[y] ^ masks[y + 1]);
        }
        if (total == 0) return;
        int next = vertices.Add(total);
        for (int y = yFirst; y <= yLast + 1; y++)
        {
            int sample = (x * s + y) * s;
            for (ulong m = (masks[y] ^ masks[y] >> 1) & zBits; m != 0; m &= m - 1)
            {
                int z = BitOperations.TrailingZeroCount(m);
                w.Write(next, sample + z, 1, new Vector3(x, y, z), 2);
                zEdges[y * s + z] = next++;
            }
            if (y > yLast) continue;
            for (ulong m = masks[y] ^ masks[y + 1]; m != 0; m &= m - 1)
            {
                int z = BitOperations.TrailingZeroCount(m);
                w.Write(next, sample + z, s, new Vector3(x, y, z), 1);
                yEdges[y * s + z] = next++;
            }
        }
    }

    // The x edges between sample planes x and x + 1 that the cells of rows yFirst … yLast use.
    static void XEdges(ref VertexWriter w, ulong* near, ulong* far, int x, int yFirst, int yLast, int s, int* xEdges, Counter vertices)
    {
        int total = 0;
        for (int y = yFirst; y <= yLast + 1; y++) total += BitOperations.PopCount(near[y] ^ far[y]);
        if (total == 0) return;
        int next = vertices.Add(total);
        for (int y = yFirst; y <= yLast + 1; y++)
        {
            int sample = (x * s + y) * s;
            for (ulong m = near[y] ^ far[y]; m != 0; m &= m - 1)
            {
                int z = BitOperations.TrailingZeroCount(m);
                w.Write(next, sample + z, s * s, new Vector3(x, y, z), 0);
                xEdges[y * s + z] = next++;
            }
        }
    }

    /// <summary>Interpolates, shades and colours one edge vertex into its slot.</summary>
    struct VertexWriter(in Output output, in Shading shading, bool shade, float* densities, float iso)
    {
        readonly Output _output = output;
        readonly Shading _shading = shading;
        readonly bool _shade = shade;
        readonly float* _densities = densities;
        readonly float _iso = iso;

        // p + (iso − d_p)/(d_q − d_p) along the axis from the low sample p to q = p + stride: only one component
        // moves, so the others stay exact. NaN densities (and infinities that make the ratio NaN) take the full
        // formula, as the per-cell steps do.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Write(int slot, int sample, int stride, Vector3 p, int axis)
        {
            if ((uint)slot >= (uint)_output.vertexCapacity) return;
            float da = _densities[sample], db = _densities[sample + stride];
            float f = (_iso - da) / (db - da);
            if (float.IsNaN(f))
            {
                var q = axis == 0 ? p + Vector3.UnitX : axis == 1 ? p + Vector3.UnitY : p + Vector3.UnitZ;
                p = CellMesher.VertexInterpolate(p, q, da, db, _iso);
            }
            else if (axis == 0) p.X += f;
            else if (axis == 1) p.Y += f;
            else p.Z += f;
            _output.vertices[slot] = p;
            if (!_shade) return;
            int edge = 3 * sample + axis;
            _output.normals[slot] = _shading.Normal(p);
            _output.colors[slot] = _shading.Color(p, edge);
            _output.edges[slot] = edge;
        }
    }

    // What a plane's rows hold: none below the iso level, all below, or both.
    const int NoneBelow = 0, AllBelow = 1, Mixed = 2;

    // Bit z of a row's mask is set when sample z lies strictly below the iso level (NaN compares false). Returns
    // the plane's kind over these rows.
    static int FillSlab(ulong* masks, float* slab, int s, int yFirst, int yEnd, float iso, Vector256<float> isoVector, ulong fullRow)
    {
        ulong any = 0, all = fullRow;
        for (int y = yFirst; y <= yEnd; y++)
        {
            float* row = slab + y * s;
            ulong m = 0;
            int z = 0;
            for (; z + 8 <= s; z += 8) m |= (ulong)Vector256.LessThan(Vector256.Load(row + z), isoVector).ExtractMostSignificantBits() << z;
            for (; z < s; z++)
                if (row[z] < iso) m |= 1UL << z;
            masks[y] = m;
            any |= m;
            all &= m;
        }
        return any == 0 ? NoneBelow : all == fullRow ? AllBelow : Mixed;
    }

    /// <summary>The cube index from the four row masks shifted to the cell: corners 0–7 as in the tables.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CubeIndex(ulong m00, ulong m10, ulong m01, ulong m11) =>
        (int)((m00 & 1) | (m10 & 1) << 1 | (m10 & 2) << 1 | (m00 & 2) << 2 |
              (m01 & 1) << 4 | (m11 & 1) << 5 | (m11 & 2) << 5 | (m01 & 2) << 6);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowCellsOutside(int start, int end, int n) =>
        throw new IndexOutOfRangeException($"cells {start}…{end - 1} are not all inside the {n}³ cells of the chunk");

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowTooFewSamples(int given, int needed) =>
        throw new ArgumentException($"{given} density samples given for a chunk that needs {needed}");
}
