using Engine.Jobs;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data kept on the CPU: positions, normals, colours, UVs and 32-bit indices. Buffers keep their
/// capacity across updates so re-meshing does not allocate. A mesh can instead show native buffers that a job
/// wrote (<see cref="ShowNative"/>): nothing is copied, the renderer uploads straight from them, and the owner of
/// the buffers keeps them unchanged while they are shown. Renderers and colliders compare <see cref="version"/>
/// to see a change. The component or scene that makes a mesh owns it and calls <see cref="Release"/> when it is done,
/// which frees its GPU copy at once; a released mesh draws nothing and refuses changes. Main thread.
/// </summary>
public sealed class Mesh
{
    Vector3[] _positions = [];
    Vector3[] _normals = [];
    Color[] _colors = [];
    Vector2[] _uvs = [];
    int[] _indices = [];
    int _vertexCount;
    int _indexCount;
    bool _hasNormals, _hasColors, _hasUvs;
    // The native buffers shown instead of the arrays above, and the version the colours were last unpacked at.
    NativeMeshView? _native;
    int _unpackedVersion = -1;

    public string name { get; set; } = "Mesh";
    public Bounds bounds { get; set; }

    /// <summary>Increases on every change of vertices or indices.</summary>
    public int version { get; private set; }

    /// <summary>Keep the data on the GPU in place and update it there (set for meshes that change often).</summary>
    public bool isDynamic { get; set; }

    public int vertexCount => _vertexCount;
    public int indexCount => _indexCount;
    public bool hasNormals => _hasNormals;
    public bool hasColors => _hasColors;
    public bool hasUvs => _hasUvs;

    /// <summary>True when index i is i for every index: the mesh can be drawn unindexed.</summary>
    public bool isTriangleSoup { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _native is { } v ? v.positions.AsSpan(0, _vertexCount) : _positions.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> Normals => _native is { } v ? v.normals.AsSpan(0, _vertexCount) : _hasNormals ? _normals.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Vector2> Uvs => _hasUvs ? _uvs.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<int> Indices => _native is { } v ? v.indices.AsSpan(0, _indexCount) : _indices.AsSpan(0, _indexCount);

    /// <summary>
    /// The colours. A mesh showing native buffers unpacks its byte colours into an array of its own the first time
    /// they are read after a change (the renderer reads <see cref="PackedColors"/> instead).
    /// </summary>
    public ReadOnlySpan<Color> Colors
    {
        get
        {
            UnpackColors();
            return _hasColors ? _colors.AsSpan(0, _vertexCount) : default;
        }
    }

    /// <summary>True while the mesh shows native buffers (<see cref="ShowNative"/>).</summary>
    public bool isNative => _native is not null;

    /// <summary>The colours as bytes (red, green, blue, alpha in memory) of a mesh showing native buffers; else empty.</summary>
    public ReadOnlySpan<uint> PackedColors => _native is { } v ? v.colors.AsSpan(0, _vertexCount) : default;

    /// <summary>
    /// Shows the given native buffers (an indexed mesh with normals and byte colours, no UVs) instead of the mesh's
    /// own arrays, without copying them. The caller keeps them alive and unchanged while they are shown, until the
    /// next <see cref="ShowNative"/> or until any setter puts the mesh back on its own arrays; after changing shown
    /// colours in place it calls <see cref="MarkChanged"/>.
    /// </summary>
    public void ShowNative(in NativeMeshView view)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        view.Check();
        _native = view;
        _vertexCount = view.vertexCount;
        _indexCount = view.indexCount;
        _hasNormals = _hasColors = true;
        _hasUvs = false;
        isTriangleSoup = false;
        Changed();
    }

    // A setter on a mesh that shows native buffers first copies them into the mesh's own arrays.
    void OwnArrays()
    {
        if (_native is not { } v) return;
        int n = _vertexCount;
        Ensure(ref _positions, n);
        Ensure(ref _normals, n);
        Ensure(ref _indices, _indexCount);
        v.positions.AsSpan(0, n).CopyTo(_positions);
        v.normals.AsSpan(0, n).CopyTo(_normals);
        v.indices.AsSpan(0, _indexCount).CopyTo(_indices);
        UnpackColors();
        _native = null;
    }

    void UnpackColors()
    {
        if (_native is not { } v || _unpackedVersion == version) return;
        Ensure(ref _colors, _vertexCount);
        var packed = v.colors.AsSpan(0, _vertexCount);
        for (int i = 0; i < packed.Length; i++) _colors[i] = NativeMeshView.Unpack(packed[i]);
        _unpackedVersion = version;
    }

    /// <summary>Copies of the arrays, for code that wants to edit and write them back.</summary>
    public Vector3[] vertices { get => Positions.ToArray(); set => SetVertices(value); }
    public Vector3[] normals { get => Normals.ToArray(); set => SetNormals(value); }
    public Color[] colors { get => Colors.ToArray(); set => SetColors(value); }
    public Vector2[] uv { get => Uvs.ToArray(); set => SetUvs(value); }
    public int[] triangles { get => Indices.ToArray(); set => SetIndices(value); }

    /// <summary>Sets the positions; normals, colours and UVs of another length are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        OwnArrays();
        Ensure(ref _positions, positions.Length);
        positions.CopyTo(_positions);
        if (positions.Length != _vertexCount) _hasNormals = _hasColors = _hasUvs = false;
        _vertexCount = positions.Length;
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        OwnArrays();
        CheckLength(values.Length, "normals");
        Ensure(ref _normals, values.Length);
        values.CopyTo(_normals);
        _hasNormals = values.Length > 0 || _vertexCount == 0;
        Changed();
    }

    public void SetColors(ReadOnlySpan<Color> values)
    {
        OwnArrays();
        CheckLength(values.Length, "colors");
        Ensure(ref _colors, values.Length);
        values.CopyTo(_colors);
        _hasColors = values.Length > 0 || _vertexCount == 0;
        Changed();
    }

    public void SetUvs(ReadOnlySpan<Vector2> values)
    {
        OwnArrays();
        CheckLength(values.Length, "uvs");
        Ensure(ref _uvs, values.Length);
        values.CopyTo(_uvs);
        _hasUvs = values.Length > 0 || _vertexCount == 0;
        Changed();
    }

    /// <summary>Sets the triangle list. With <paramref name="validate"/> every index must name a vertex.</summary>
    public void SetIndices(ReadOnlySpan<int> indices, bool validate = true)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"index count {indices.Length} is not a multiple of 3");
        OwnArrays();
        if (validate)
            foreach (var i in indices)
                if ((uint)i >= (uint)_vertexCount)
                    throw new ArgumentException($"index {i} is outside the {_vertexCount} vertices of mesh '{name}'");
        Ensure(ref _indices, indices.Length);
        indices.CopyTo(_indices);
        _indexCount = indices.Length;
        bool soup = _indexCount == _vertexCount;
        for (int k = 0; soup && k < _indexCount; k++) soup = _indices[k] == k;
        isTriangleSoup = soup;
        Changed();
    }

    /// <summary>
    /// Makes room for <paramref name="vertexCount"/> vertices (positions, normals, colours) and
    /// <paramref name="indexCount"/> indices, so a mesh re-filled often at growing sizes reallocates once for all.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        OwnArrays();
        Reserve(ref _positions, vertexCount);
        Reserve(ref _normals, vertexCount);
        Reserve(ref _colors, vertexCount);
        Reserve(ref _indices, indexCount);
    }

    static void Reserve<T>(ref T[] buffer, int length)
    {
        if (buffer.Length >= length) return;
        var grown = new T[length];
        buffer.CopyTo(grown, 0);
        buffer = grown;
    }

    /// <summary>
    /// Direct access to the colour buffer for in-place edits; call <see cref="MarkChanged"/> after. A mesh without
    /// colours gets them, all zero, in its own buffer.
    /// </summary>
    public Span<Color> ColorsForWriting()
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        OwnArrays();
        if (!_hasColors)
        {
            Ensure(ref _colors, _vertexCount);
            _colors.AsSpan(0, _vertexCount).Clear();
            _hasColors = true;
            Changed();
        }
        return _colors.AsSpan(0, _vertexCount);
    }

    public Span<Vector3> PositionsForWriting()
    {
        OwnArrays();
        return _positions.AsSpan(0, _vertexCount);
    }

    public void MarkChanged() => Changed();

    public void Clear()
    {
        _native = null;
        _vertexCount = _indexCount = 0;
        _hasNormals = _hasColors = _hasUvs = false;
        isTriangleSoup = false;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { bounds = default; return; }
        var positions = Positions;
        var lo = positions[0];
        var hi = lo;
        for (int i = 1; i < positions.Length; i++)
        {
            lo = Vector3.Min(lo, positions[i]);
            hi = Vector3.Max(hi, positions[i]);
        }
        bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertexCount];
        var positions = Positions;
        var indices = Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Clockwise front faces in the left-handed world.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Maths.SafeNormalize(n[i]);
        SetNormals(n);
    }

    void CheckLength(int length, string what)
    {
        if (length != _vertexCount && length != 0)
            throw new ArgumentException($"{length} {what} given for the {_vertexCount} vertices of mesh '{name}'");
    }

    static void Ensure<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) Array.Resize(ref buffer, Math.Max(length, buffer.Length * 3 / 2));
    }

    /// <summary>True once <see cref="Release"/> was called.</summary>
    public bool isReleased { get; private set; }

    /// <summary>Frees the GPU copy and the data; safe to call twice. Only the owner calls it.</summary>
    public void Release()
    {
        if (isReleased) return;
        isReleased = true;
        _native = null;
        _positions = []; _normals = []; _colors = []; _uvs = []; _indices = [];
        _vertexCount = _indexCount = 0;
        _hasNormals = _hasColors = _hasUvs = false;
        GpuMemory.Release(this);
    }

    void Changed()
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        version++;
    }

    public override string ToString() => $"mesh '{name}'";
}
