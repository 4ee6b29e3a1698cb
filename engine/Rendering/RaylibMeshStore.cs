using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of meshes. Raylib meshes take 16-bit indices only: a mesh of up to 65,535 vertices with normals goes
/// up indexed, others as an unindexed triangle soup (a soup as it is, other meshes expanded through their indices).
/// Dynamic meshes get vertex and index buffers with spare capacity and are rewritten in place while they fit. A mesh
/// that shows native buffers (<see cref="Mesh.ShowNative"/>) goes up straight from them: only its indices are
/// narrowed to 16 bits on the way. Instanced drawing binds an extra attribute into the
/// vertex array, so instanced meshes get a copy of their own. Owned by the window back end. Main thread.
/// </summary>
sealed unsafe class RaylibMeshStore : IDisposable
{
    const int MinDynamicCapacity = 1024;

    sealed class Entry
    {
        public RL.Mesh Gpu;
        public int Capacity;
        /// <summary>Room of the index buffer; 0 for a soup drawn unindexed.</summary>
        public int IndexCapacity;
        public int Version = -1;
        public int LastUsedFrame;
        /// <summary>True while the texture coordinates on the GPU are all zero (meshes without UVs).</summary>
        public bool UvsZero;
    }

    // Where one upload's vertex data lies: the scratch arrays (pinned) or a mesh's native buffers. No UVs: zeros.
    readonly struct Source(float* pos, float* nrm, byte* col, float* uv)
    {
        public readonly float* Pos = pos, Nrm = nrm, Uv = uv;
        public readonly byte* Col = col;
    }

    readonly Dictionary<Mesh, Entry> _plain = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, Entry> _instanced = new(ReferenceEqualityComparer.Instance);
    // Pinned, so an upload reads them through the same pointers as native buffers.
    float[] _pos = [], _uv = [], _nrm = [], _zeros = [];
    byte[] _col = [];
    ushort[] _idx = [];

    int _frame;

    public RaylibMeshStore() => GpuMemory.MeshReleased += Release;

    static void Unload(Entry e)
    {
        if (e.Gpu.VaoId == 0) return;
        RL.Raylib.UnloadMesh(e.Gpu);
        GpuMemory.CountMesh(-1);
        e.Gpu = default;
    }

    public int UploadCount { get; private set; }
    public int UpdateCount { get; private set; }

    /// <summary>The GPU mesh, uploaded or rewritten when the mesh changed; VertexCount 0 means nothing to draw.</summary>
    public RL.Mesh Get(Mesh mesh, bool instanced)
    {
        if (mesh.isReleased) return default;
        var map = instanced ? _instanced : _plain;
        if (!map.TryGetValue(mesh, out var e)) map[mesh] = e = new Entry();
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.version) Refresh(mesh, e);
        return e.Gpu;
    }

    void Refresh(Mesh mesh, Entry e)
    {
        e.Version = mesh.version;
        if (CanIndex(mesh))
        {
            var source = FillIndexed(mesh);
            int vertices = mesh.vertexCount, indices = mesh.indexCount;
            if (e.Gpu.VaoId != 0 && mesh.isDynamic && e.IndexCapacity > 0 && vertices <= e.Capacity && indices <= e.IndexCapacity)
            {
                RewriteIndexed(ref e.Gpu, e, vertices, indices, source);
                return;
            }
            Unload(e);
            int vertexRoom = mesh.isDynamic ? Math.Max(MinDynamicCapacity, vertices + vertices / 2) : vertices;
            int indexRoom = mesh.isDynamic ? Math.Max(MinDynamicCapacity, (indices + indices / 2) / 3 * 3) : indices;
            e.Gpu = Upload(vertices, vertexRoom, mesh.isDynamic, source, indices, indexRoom);
            e.Capacity = vertexRoom;
            e.IndexCapacity = indexRoom;
            e.UvsZero = source.Uv == null;
            return;
        }
        int n = FillSoup(mesh);
        var soup = Scratch();
        if (e.Gpu.VaoId != 0 && mesh.isDynamic && e.IndexCapacity == 0 && n <= e.Capacity)
        {
            Rewrite(ref e.Gpu, e, n, soup);
            return;
        }
        Unload(e);
        e.Gpu = default;
        e.Capacity = e.IndexCapacity = 0;
        if (n == 0) return;
        int capacity = mesh.isDynamic ? Math.Max(MinDynamicCapacity, (n + n / 2) / 3 * 3) : n;
        e.Gpu = Upload(n, capacity, mesh.isDynamic, soup);
        e.Capacity = capacity;
        e.UvsZero = false;
    }

    Source Scratch()
    {
        fixed (float* pos = _pos, nrm = _nrm, uv = _uv)
        fixed (byte* col = _col)
            return new Source(pos, nrm, col, uv);
    }

    // Meshes that share vertices go up with 16-bit indices: each vertex is uploaded and shaded once. Meshes without
    // normals stay soups to get flat per-face normals.
    static bool CanIndex(Mesh mesh) =>
        !mesh.isTriangleSoup && mesh.hasNormals && mesh.indexCount > 0 && mesh.vertexCount <= ushort.MaxValue;

    RL.Mesh Upload(int n, int capacity, bool dynamic, in Source source, int indexCount = 0, int indexCapacity = 0)
    {
        var m = new RL.Mesh { VertexCount = capacity, TriangleCount = indexCount > 0 ? indexCapacity / 3 : capacity / 3 };
        if (indexCount > 0)
        {
            // Raylib draws indexed only while this CPU copy exists; it frees it when the mesh is unloaded.
            m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort)));
            var room = new Span<ushort>(m.Indices, indexCapacity);
            room.Clear();
            _idx.AsSpan(0, indexCount).CopyTo(room);
        }
        m.Vertices = (float*)Copy(source.Pos, n * 3 * sizeof(float), capacity * 3 * sizeof(float), 0);
        m.TexCoords = (float*)Copy(source.Uv, source.Uv == null ? 0 : n * 2 * sizeof(float), capacity * 2 * sizeof(float), 0);
        m.Normals = (float*)Copy(source.Nrm, n * 3 * sizeof(float), capacity * 3 * sizeof(float), 0);
        m.Colors = (byte*)Copy(source.Col, n * 4, capacity * 4, 255);
        RL.Raylib.UploadMesh(ref m, dynamic);
        // The GPU holds the data now; drop the CPU copies so unloading frees only what raylib made.
        RL.Raylib.MemFree(m.Vertices); m.Vertices = null;
        RL.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        RL.Raylib.MemFree(m.Normals); m.Normals = null;
        RL.Raylib.MemFree(m.Colors); m.Colors = null;
        m.VertexCount = n;
        m.TriangleCount = indexCount > 0 ? indexCount / 3 : n / 3;
        UploadCount++;
        GpuMemory.CountMesh(1);
        return m;
    }

    // Rewrites the vertices and the indices in place; raylib draws TriangleCount triangles of the index buffer.
    void RewriteIndexed(ref RL.Mesh m, Entry e, int n, int indexCount, in Source source)
    {
        Rewrite(ref m, e, n, source);
        fixed (ushort* p = _idx) RL.Raylib.UpdateMeshBuffer(m, RL.Mesh.VboIdIndexIndices, p, indexCount * sizeof(ushort), 0);
        m.TriangleCount = indexCount / 3;
    }

    void Rewrite(ref RL.Mesh m, Entry e, int n, in Source source)
    {
        RL.Raylib.UpdateMeshBuffer(m, 0, source.Pos, n * 3 * sizeof(float), 0);
        if (source.Uv != null) RL.Raylib.UpdateMeshBuffer(m, 1, source.Uv, n * 2 * sizeof(float), 0);
        else if (!e.UvsZero)
        {
            // Texture coordinates left over from a mesh with UVs: zero them once.
            if (_zeros.Length < e.Capacity * 2) _zeros = GC.AllocateArray<float>(e.Capacity * 2, pinned: true);
            fixed (float* z = _zeros) RL.Raylib.UpdateMeshBuffer(m, 1, z, e.Capacity * 2 * sizeof(float), 0);
        }
        e.UvsZero = source.Uv == null;
        RL.Raylib.UpdateMeshBuffer(m, 2, source.Nrm, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 3, source.Col, n * 4, 0);
        m.VertexCount = n;
        m.TriangleCount = n / 3;
        UpdateCount++;
    }

    // A buffer of `bytes` for raylib: `count` bytes from src (none when src is null), the rest filled with `fill`.
    static void* Copy(void* src, int count, int bytes, byte fill)
    {
        var dst = RL.Raylib.MemAlloc((uint)Math.Max(bytes, 4));
        new Span<byte>(dst, bytes).Fill(fill);
        if (src != null) new Span<byte>(src, count).CopyTo(new Span<byte>(dst, count));
        return dst;
    }

    // The indices as 16-bit, and the vertices: a native mesh's buffers as they are, else written into the scratch.
    Source FillIndexed(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var idx = mesh.Indices;
        if (_idx.Length < idx.Length) _idx = new ushort[idx.Length];
        for (int k = 0; k < idx.Length; k++) _idx[k] = (ushort)idx[k];
        if (mesh.isNative)
        {
            fixed (Vector3* pos = mesh.Positions, nrm = mesh.Normals)
            fixed (uint* col = mesh.PackedColors)
                return new Source((float*)pos, (float*)nrm, (byte*)col, null);
        }
        Ensure(n);
        var pos3 = mesh.Positions;
        var nrm3 = mesh.Normals;
        var cols = mesh.Colors;
        var uv = mesh.Uvs;
        for (int v = 0; v < n; v++)
        {
            _pos[v * 3] = pos3[v].X; _pos[v * 3 + 1] = pos3[v].Y; _pos[v * 3 + 2] = pos3[v].Z;
            _nrm[v * 3] = nrm3[v].X; _nrm[v * 3 + 1] = nrm3[v].Y; _nrm[v * 3 + 2] = nrm3[v].Z;
            _uv[v * 2] = uv.IsEmpty ? 0 : uv[v].X; _uv[v * 2 + 1] = uv.IsEmpty ? 0 : uv[v].Y;
            var (r, g, b, a) = cols.IsEmpty ? ((byte)255, (byte)255, (byte)255, (byte)255) : cols[v].ToBytes();
            _col[v * 4] = r; _col[v * 4 + 1] = g; _col[v * 4 + 2] = b; _col[v * 4 + 3] = a;
        }
        return Scratch();
    }

    // Writes the mesh as an unindexed soup into the scratch arrays; returns its vertex count.
    int FillSoup(Mesh mesh)
    {
        var idx = mesh.Indices;
        bool soup = mesh.isTriangleSoup;
        int n = soup ? mesh.vertexCount : idx.Length - idx.Length % 3;
        Ensure(n);
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        for (int k = 0; k < n; k++)
        {
            int v = soup ? k : idx[k];
            var p = pos[v];
            _pos[k * 3] = p.X; _pos[k * 3 + 1] = p.Y; _pos[k * 3 + 2] = p.Z;
            if (!nrm.IsEmpty) { var q = nrm[v]; _nrm[k * 3] = q.X; _nrm[k * 3 + 1] = q.Y; _nrm[k * 3 + 2] = q.Z; }
            if (!uv.IsEmpty) { _uv[k * 2] = uv[v].X; _uv[k * 2 + 1] = uv[v].Y; }
            else { _uv[k * 2] = 0; _uv[k * 2 + 1] = 0; }
            var (r, g, b, a) = col.IsEmpty ? ((byte)255, (byte)255, (byte)255, (byte)255) : col[v].ToBytes();
            _col[k * 4] = r; _col[k * 4 + 1] = g; _col[k * 4 + 2] = b; _col[k * 4 + 3] = a;
        }
        if (nrm.IsEmpty) FlatNormals(n);
        return n;
    }

    // Meshes without normals are lit per face. Clockwise front faces in the left-handed world.
    void FlatNormals(int n)
    {
        for (int t = 0; t + 2 < n; t += 3)
        {
            var a = new Vector3(_pos[t * 3], _pos[t * 3 + 1], _pos[t * 3 + 2]);
            var b = new Vector3(_pos[t * 3 + 3], _pos[t * 3 + 4], _pos[t * 3 + 5]);
            var c = new Vector3(_pos[t * 3 + 6], _pos[t * 3 + 7], _pos[t * 3 + 8]);
            var f = Maths.SafeNormalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++) { _nrm[(t + k) * 3] = f.X; _nrm[(t + k) * 3 + 1] = f.Y; _nrm[(t + k) * 3 + 2] = f.Z; }
        }
    }

    void Ensure(int n)
    {
        if (_pos.Length >= n * 3) return;
        _pos = GC.AllocateArray<float>(n * 3, pinned: true);
        _nrm = GC.AllocateArray<float>(n * 3, pinned: true);
        _uv = GC.AllocateArray<float>(n * 2, pinned: true);
        _col = GC.AllocateArray<byte>(n * 4, pinned: true);
    }

    /// <summary>
    /// Counts frames and frees GPU copies not drawn for <paramref name="maxIdleFrames"/>: meshes of destroyed
    /// objects are never announced, so they are found this way.
    /// </summary>
    public void EndFrame(int maxIdleFrames = 600)
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var map in new[] { _plain, _instanced })
            foreach (var (mesh, e) in map.Where(kv => _frame - kv.Value.LastUsedFrame > maxIdleFrames).ToArray())
            {
                Unload(e);
                map.Remove(mesh);
            }
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(Mesh mesh)
    {
        foreach (var map in new[] { _plain, _instanced })
            if (map.Remove(mesh, out var e)) Unload(e);
    }

    public void Dispose()
    {
        GpuMemory.MeshReleased -= Release;
        foreach (var map in new[] { _plain, _instanced })
        {
            foreach (var e in map.Values)
                Unload(e);
            map.Clear();
        }
    }
}
