using System.Runtime.CompilerServices;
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
            int x = a.startX + t.X, y = a.startY + t.Y, z = a.startZ + t.Z;
            if (x + 1 >= a.size || y + 1 >= a.size || z + 1 >= a.size) return;
            // Corner k is bit k (see MarchTables): read straight from the grid, the cell lies wholly inside it.
            int dy = a.size, dz = a.size * a.size, i0 = (z * a.size + y) * a.size + x;
            int cube = 0;
            if (a.density[i0] < a.iso) cube |= 1;
            if (a.density[i0 + 1] < a.iso) cube |= 2;
            if (a.density[i0 + 1 + dz] < a.iso) cube |= 4;
            if (a.density[i0 + dz] < a.iso) cube |= 8;
            if (a.density[i0 + dy] < a.iso) cube |= 16;
            if (a.density[i0 + 1 + dy] < a.iso) cube |= 32;
            if (a.density[i0 + 1 + dy + dz] < a.iso) cube |= 64;
            if (a.density[i0 + dy + dz] < a.iso) cube |= 128;
            if (cube == 0 || cube == 255) return;
            int capacity = (int)(a.vertices.Length / 3);
            for (int i = 0; i < 15; i += 3)
            {
                int e0 = a.tables[cube * 15 + i];
                if (e0 < 0) return;
                int slot = Atomic.Add(ref a.counter[0], 1);
                if (slot >= capacity) continue;
                a.vertices[slot * 3] = Corner(a, x, y, z, e0);
                a.vertices[slot * 3 + 1] = Corner(a, x, y, z, a.tables[cube * 15 + i + 1]);
                a.vertices[slot * 3 + 2] = Corner(a, x, y, z, a.tables[cube * 15 + i + 2]);
            }
        }

        static int Offset(Args a, int corner, int axis) => a.tables[MarchTables.CornerOffsetsStart + corner * 3 + axis];

        static float Sample(Args a, int x, int y, int z)
        {
            x = x < 0 ? 0 : x >= a.size ? a.size - 1 : x;
            y = y < 0 ? 0 : y >= a.size ? a.size - 1 : y;
            z = z < 0 ? 0 : z >= a.size ? a.size - 1 : z;
            return a.density[(z * a.size + y) * a.size + x];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static VertexData Corner(Args a, int x, int y, int z, int edge)
        {
            int ca = a.tables[MarchTables.EdgeCornersStart + edge * 2], cb = a.tables[MarchTables.EdgeCornersStart + edge * 2 + 1];
            int ax = x + Offset(a, ca, 0), ay = y + Offset(a, ca, 1), az = z + Offset(a, ca, 2);
            int bx = x + Offset(a, cb, 0), by = y + Offset(a, cb, 1), bz = z + Offset(a, cb, 2);
            float da = Sample(a, ax, ay, az), db = Sample(a, bx, by, bz);
            float f = MathF.Abs(db - da) > 1e-6f ? (a.iso - da) / (db - da) : 0.5f;
            float step = a.planetSize / (a.size - 1), half = a.planetSize * 0.5f;
            float gx = Lerp(Sample(a, ax + 1, ay, az) - Sample(a, ax - 1, ay, az), Sample(a, bx + 1, by, bz) - Sample(a, bx - 1, by, bz), f);
            float gy = Lerp(Sample(a, ax, ay + 1, az) - Sample(a, ax, ay - 1, az), Sample(a, bx, by + 1, bz) - Sample(a, bx, by - 1, bz), f);
            float gz = Lerp(Sample(a, ax, ay, az + 1) - Sample(a, ax, ay, az - 1), Sample(a, bx, by, bz + 1) - Sample(a, bx, by, bz - 1), f);
            float length = MathF.Sqrt(gx * gx + gy * gy + gz * gz);
            float inv = length > 1e-12f ? 1f / length : 0f;
            int ia = (az * a.size + ay) * a.size + ax, ib = (bz * a.size + by) * a.size + bx;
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

    public struct MarchChunks : IKernelBody<ChunksArgs>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, ChunksArgs a)
        {
            int k = t.Z / a.cells;
            if (k >= a.chunkCount) return;
            var one = new Args
            {
                density = a.density, tables = a.tables,
                vertices = a.vertices.SubView((long)k * a.capacity * 3, (long)a.capacity * 3),
                counter = a.counters.SubView(k, 1),
                size = a.size, cells = a.cells,
                startX = a.coords[k * 3], startY = a.coords[k * 3 + 1], startZ = a.coords[k * 3 + 2],
                iso = a.iso, planetSize = a.planetSize,
            };
            March.Execute(new Index3D(t.X, t.Y, t.Z - k * a.cells), one);
        }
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
        if (_tables is { } t && t.IsValid()) return t;
        var packed = MarchTables.Packed();
        _tables = new ComputeBuffer(packed.Length, sizeof(int));
        _tables.SetData(packed);
        return _tables;
    }
}
