using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine.Compute;
using ILGPU;

/// <summary>
/// Marching cubes of one chunk, kernel 0 "March" (4×4×4): thread t marches cell "chunkCoord" + t of the S³ texture
/// "DensityTexture" at "isoLevel" and appends each triangle as three <see cref="VertexData"/> to the append buffer
/// "triangles" (positions in the generator's space of edge "planetSize"). A triangle that would not fit the buffer
/// is counted but not written, so the counter tells the caller that it overflowed.
/// Kernel 1 "MarchChunks" (4×4×4) does the same for "chunkCount" chunks in one dispatch of cells × cells ×
/// (cells × chunkCount) threads: chunk k starts at voxel ("chunkCoords"[3k], [3k + 1], [3k + 2]), appends to its
/// own counter "chunkCounters"[k] and its own region of "triangles", "chunkCapacity" triangles from triangle
/// k × "chunkCapacity" on.
/// </summary>
[ComputeProgram("Terrain/MarchingCubes")]
public sealed class TerrainMeshProgram : ComputeShader
{
    ComputeBuffer? _tables;

    public struct Args
    {
        public ArrayView<float> density;
        public ArrayView<int> tables;
        public ArrayView<VertexData> vertices;
        public ArrayView<int> counter;
        public int size, cells, startX, startY, startZ;
        public float iso, planetSize;
    }

    public struct March : IKernelBody<Args>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.cells || t.Y >= a.cells || t.Z >= a.cells) return;
            Cell(a.density, a.tables, a.vertices, 0, a.vertices.Length / 3, a.counter, 0,
                a.size, a.startX + t.X, a.startY + t.Y, a.startZ + t.Z, a.iso, a.planetSize);
        }

        // One cell of the grid. Most cells have no surface: they end after the eight reads of their corners, and the
        // triangles' code (and its stack frame) is entered only by the cells the surface crosses. Triangles go to
        // "vertices" from corner `first` on, room for `capacity` of them, counted in counter[`slot`].
        [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
        internal static void Cell(ArrayView<float> density, ArrayView<int> tables, ArrayView<VertexData> vertices, long first, long capacity,
            ArrayView<int> counter, int slot, int size, int x, int y, int z, float iso, float planetSize)
        {
            if (x + 1 >= size || y + 1 >= size || z + 1 >= size) return;
            // Corner k is bit k (see MarchTables): read straight from the grid, the cell lies wholly inside it.
            int dy = size, dz = size * size, i0 = (z * size + y) * size + x;
            int cube = 0;
            if (density[i0] < iso) cube |= 1;
            if (density[i0 + 1] < iso) cube |= 2;
            if (density[i0 + 1 + dz] < iso) cube |= 4;
            if (density[i0 + dz] < iso) cube |= 8;
            if (density[i0 + dy] < iso) cube |= 16;
            if (density[i0 + 1 + dy] < iso) cube |= 32;
            if (density[i0 + 1 + dy + dz] < iso) cube |= 64;
            if (density[i0 + dy + dz] < iso) cube |= 128;
            if (cube == 0 || cube == 255) return;
            Triangles(density, tables, vertices, first, capacity, counter, slot, size, x, y, z, iso, planetSize, cube);
        }

        // The cell's triangles: a triangle past the capacity is counted only.
        [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
        internal static void Triangles(ArrayView<float> density, ArrayView<int> tables, ArrayView<VertexData> vertices, long first, long capacity,
            ArrayView<int> counter, int slot, int size, int x, int y, int z, float iso, float planetSize, int cube)
        {
            // The cell takes slots for all its triangles with one count (its table row ends at the first −1), so
            // they lie side by side, as one thread's appends do on any device.
            int count = 0;
            while (count < 5 && tables[cube * 15 + count * 3] >= 0) count++;
            int start = Atomic.Add(ref counter[slot], count);
            for (int t = 0; t < count; t++)
            {
                int triangle = start + t;
                if (triangle >= capacity) break;
                long corner = first + triangle * 3L;
                int row = cube * 15 + t * 3;
                vertices[corner] = Corner(density, tables, size, iso, planetSize, x, y, z, tables[row]);
                vertices[corner + 1] = Corner(density, tables, size, iso, planetSize, x, y, z, tables[row + 1]);
                vertices[corner + 2] = Corner(density, tables, size, iso, planetSize, x, y, z, tables[row + 2]);
            }
        }

        // Corner k's offsets in its cell, as MarchTables.CornerOffsets lists them: corners 0–3 on the face y = 0 and 4–7
        // on y = 1, each four in the order (0,0), (1,0), (1,1), (0,1) of x and z.
        // Edge e's two corners, as MarchTables.EdgeCorners lists them: edges 0–3 round the face y = 0 and 4–7 round
        // y = 1, from corner e to the next on its face; edges 8–11 from corner e − 8 up to corner e − 4.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int EdgeStart(int edge) => edge < 8 ? edge : edge - 8;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int EdgeEnd(int edge) => edge < 8 ? (edge & 4) | ((edge + 1) & 3) : edge - 4;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int OffsetX(int corner) => (corner ^ (corner >> 1)) & 1;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int OffsetY(int corner) => corner >> 2;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int OffsetZ(int corner) => (corner >> 1) & 1;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float Sample(ArrayView<float> density, int size, int x, int y, int z)
        {
            x = x < 0 ? 0 : x >= size ? size - 1 : x;
            y = y < 0 ? 0 : y >= size ? size - 1 : y;
            z = z < 0 ? 0 : z >= size ? size - 1 : z;
            return density[(z * size + y) * size + x];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static VertexData Corner(ArrayView<float> density, ArrayView<int> tables, int size, float iso, float planetSize, int x, int y, int z, int edge)
        {
            int ca = EdgeStart(edge), cb = EdgeEnd(edge);
            int ax = x + OffsetX(ca), ay = y + OffsetY(ca), az = z + OffsetZ(ca);
            int bx = x + OffsetX(cb), by = y + OffsetY(cb), bz = z + OffsetZ(cb);
            float da = Sample(density, size, ax, ay, az), db = Sample(density, size, bx, by, bz);
            float f = MathF.Abs(db - da) > 1e-6f ? (iso - da) / (db - da) : 0.5f;
            float step = planetSize / (size - 1), half = planetSize * 0.5f;
            float gx = Lerp(Sample(density, size, ax + 1, ay, az) - Sample(density, size, ax - 1, ay, az),
                Sample(density, size, bx + 1, by, bz) - Sample(density, size, bx - 1, by, bz), f);
            float gy = Lerp(Sample(density, size, ax, ay + 1, az) - Sample(density, size, ax, ay - 1, az),
                Sample(density, size, bx, by + 1, bz) - Sample(density, size, bx, by - 1, bz), f);
            float gz = Lerp(Sample(density, size, ax, ay, az + 1) - Sample(density, size, ax, ay, az - 1),
                Sample(density, size, bx, by, bz + 1) - Sample(density, size, bx, by, bz - 1), f);
            float length = MathF.Sqrt(gx * gx + gy * gy + gz * gz);
            float inv = length > 1e-12f ? 1f / length : 0f;
            int ia = (az * size + ay) * size + ax, ib = (bz * size + by) * size + bx;
            var v = new VertexData();
            v.position.X = -half + Lerp(ax, bx, f) * step;
            v.position.Y = -half + Lerp(ay, by, f) * step;
            v.position.Z = -half + Lerp(az, bz, f) * step;
            v.normal.X = gx * inv;
            v.normal.Y = gy * inv;
            v.normal.Z = gz * inv;
            v.id.x = ia < ib ? ia : ib;
            v.id.y = ia < ib ? ib : ia;
            return v;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float Lerp(float p, float q, float f) => p + (q - p) * f;
    }

    public static void MarchEntry(Args a) => March.Execute(Grid.GlobalIndex, a);

    // Flat, as kernel parameters are best handed to the devices: the fields of Args, then the chunks'.
    public struct ChunksArgs
    {
        public ArrayView<float> density;
        public ArrayView<int> tables;
        public ArrayView<VertexData> vertices;
        public ArrayView<int> coords;
        public ArrayView<int> counters;
        public int size, cells, chunkCount, capacity;
        public float iso, planetSize;
    }

    public struct MarchChunks : IKernelRowBody<ChunksArgs>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, ChunksArgs a)
        {
            int k = t.Z / a.cells;
            if (k >= a.chunkCount || t.X >= a.cells || t.Y >= a.cells) return;
            March.Cell(a.density, a.tables, a.vertices, (long)k * a.capacity * 3, a.capacity, a.counters, k, a.size,
                a.coords[k * 3] + t.X, a.coords[k * 3 + 1] + t.Y, a.coords[k * 3 + 2] + t.Z - k * a.cells, a.iso, a.planetSize);
        }

        // Four cells of a row at once: their eight corners' tests as four-wide compares of the grid's rows, then the
        // cells the surface crosses one after another from low x to high, as their threads would. Rows at the grid's
        // far faces, or not four wide, go thread by thread.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void ExecuteRow(int x, int y, int z, int count, ChunksArgs a)
        {
            int k = z / a.cells;
            int cx = 0, cy = 0, cz = 0;
            bool whole = Vector128.IsHardwareAccelerated && count == Vector128<float>.Count && k < a.chunkCount && y < a.cells && x + count <= a.cells;
            if (whole)
            {
                cx = a.coords[k * 3] + x;
                cy = a.coords[k * 3 + 1] + y;
                cz = a.coords[k * 3 + 2] + z - k * a.cells;
                whole = cx + count < a.size && cy + 1 < a.size && cz + 1 < a.size;
            }
            if (!whole)
            {
                for (int i = 0; i < count; i++) Execute(new Index3D(x + i, y, z), a);
                return;
            }
            int size = a.size, dy = size, dz = size * size;
            // Every corner read below lies inside the grid (checked above), so the rows are read without the view's
            // per-element checks.
            ref float row = ref a.density[(cz * size + cy) * size + cx];
            var iso = Vector128.Create(a.iso);
            // Corner k of cell i is bit k (see MarchTables); "low" corners sit at the cell's x, "high" ones at x + 1.
            var cube = (Below(ref row, iso) & Vector128.Create(1))
                | (Below(ref Unsafe.Add(ref row, 1), iso) & Vector128.Create(2))
                | (Below(ref Unsafe.Add(ref row, 1 + dz), iso) & Vector128.Create(4))
                | (Below(ref Unsafe.Add(ref row, dz), iso) & Vector128.Create(8))
                | (Below(ref Unsafe.Add(ref row, dy), iso) & Vector128.Create(16))
                | (Below(ref Unsafe.Add(ref row, 1 + dy), iso) & Vector128.Create(32))
                | (Below(ref Unsafe.Add(ref row, 1 + dy + dz), iso) & Vector128.Create(64))
                | (Below(ref Unsafe.Add(ref row, dy + dz), iso) & Vector128.Create(128));
            var inside = Vector128.Equals(cube, Vector128<int>.Zero) | Vector128.Equals(cube, Vector128.Create(255));
            if (inside == Vector128<int>.AllBitsSet) return;
            for (int i = 0; i < count; i++)
            {
                int c = cube.GetElement(i);
                if (c == 0 || c == 255) continue;
                March.Triangles(a.density, a.tables, a.vertices, (long)k * a.capacity * 3, a.capacity, a.counters, k, size,
                    cx + i, cy, cz, a.iso, a.planetSize, c);
            }
        }

        // Which of four grid values from `at` on lie below the iso level (the cell's "solid" test): all ones or 0.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector128<int> Below(ref float at, Vector128<float> iso) => Vector128.LessThan(Vector128.LoadUnsafe(ref at), iso).AsInt32();
    }

    public static void MarchChunksEntry(ChunksArgs a) => MarchChunks.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<March, Args>("March", 4, 4, 4, (p, k) =>
        {
            var triangles = p.GetBuffer(k, "triangles");
            var coord = p.GetVector("chunkCoord");
            return new Args
            {
                density = p.GetTexture(k, "DensityTexture").Texels,
                tables = ((TerrainMeshProgram)p).Tables().Elements<int>(),
                vertices = triangles.Elements<VertexData>(),
                counter = triangles.CounterView,
                size = p.GetInt("textureSize"),
                cells = p.GetInt("numPointsPerAxis") - 1,
                startX = (int)coord.X, startY = (int)coord.Y, startZ = (int)coord.Z,
                iso = p.GetFloat("isoLevel"),
                planetSize = p.GetFloat("planetSize"),
            };
        }, MarchEntry),
        new ComputeKernel<MarchChunks, ChunksArgs>("MarchChunks", 4, 4, 4, (p, k) =>
        {
            var triangles = p.GetBuffer(k, "triangles");
            return new ChunksArgs
            {
                density = p.GetTexture(k, "DensityTexture").Texels,
                tables = ((TerrainMeshProgram)p).Tables().Elements<int>(),
                vertices = triangles.Elements<VertexData>(),
                size = p.GetInt("textureSize"),
                cells = p.GetInt("numPointsPerAxis") - 1,
                iso = p.GetFloat("isoLevel"),
                planetSize = p.GetFloat("planetSize"),
                coords = p.GetBuffer(k, "chunkCoords").Elements<int>(),
                counters = p.GetBuffer(k, "chunkCounters").Elements<int>(),
                chunkCount = p.GetInt("chunkCount"),
                capacity = p.GetInt("chunkCapacity"),
            };
        }, MarchChunksEntry),
    ];

    // The tables live on the device beside the program's other data, made on first use and kept like the program.
    ComputeBuffer Tables()
    {
        // Reuses the uploaded tables while their buffer is valid, otherwise builds and uploads
        // them again.
        if (_tables is { } t && t.IsValid()) return t;
        var packed = MarchTables.Packed();
        _tables = new ComputeBuffer(packed.Length, sizeof(int));
        _tables.SetData(packed);
        return _tables;
    }
}
