using Engine;
using Engine.Jobs;
using Engine.Rendering;

namespace OrbolithCom;

public sealed partial class Chunk
{
    static readonly Vector3 Untouched = new(0, 1, 0);

    Mesh? _mesh;

    /// <summary>The chunk's current mesh (chunk-local vertices); null until the first mesh is built.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>Meshes uploaded so far; a piece cut from the chunk shows once the chunk's next mesh is up.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Triangles of the current mesh.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Vertices of the current mesh whose red is at least 0.5 (the glowing cut).</summary>
    public int RedVertexCount { get; private set; }

    /// <summary>The chunk's own solid samples behind its current mesh.</summary>
    public int SolidSamples { get; private set; }

    /// <summary>The chunk's own solid samples in its base field, what it holds whole.</summary>
    public int WholeSamples { get; private set; }

    /// <summary>Uploads the finished mesh job's buffers and stores the new vertex colours in the colour memory.</summary>
    public void GenerateMesh(MeshData data)
    {
        meshData = data;
        restored = meshBuilder?.restored ?? true;
        waitingForMesh = false;
        // Counted on the worker after the density job that this mesh followed.
        if (isosurface is not null) (SolidSamples, WholeSamples) = (isosurface.SolidSamples, isosurface.BaseSolidSamples);
        int s = chunkSize;
        int length = data.counter.Count * (meshBuilder?.GetTriangleMultiplier() ?? 3);
        if (length == 0)
        {
            if (!_chunkCreated) _alwaysGenerate = true;
            _chunkDestroyed = true;
        }
        // One mesh per chunk, re-filled in place: its buffers keep their capacity and the renderer sees the version change.
        _mesh ??= new Mesh { name = name, isDynamic = true };
        // Room for as much as the mesher's buffers hold: they grow in powers of two, so the mesh's arrays do too
        // instead of a little at a time as a crater deepens.
        int room = Math.Max(length, data.vertices.Length);
        _mesh.Reserve(room, room);
        _mesh.bounds = new Bounds(new Vector3(s / 2f), new Vector3(s));
        _mesh.SetVertices(data.vertices.AsSpan(0, length));
        _mesh.SetIndices(data.triangles.AsSpan(0, length), validate: false);
        desc.indexStart = 0;
        desc.indexCount = length;
        _mesh.SetNormals(data.normals!.AsSpan(0, length));
        RememberColors(data, length, _mesh.ColorsForWriting());
        TriangleCount = length / 3;
        MeshVersion++;
        AssignMesh();
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        _chunkCreated = true;
    }

    // Fills the mesh's colours from the mesher's, straight into the mesh's buffer.
    void RememberColors(MeshData data, int length, Span<Color> meshColors)
    {
        var colors = data.colors!.AsSpan(0, length);
        // With jobs the mesh job's follower has already stored these colours; without, store them here.
        if (!data.colorsRemembered) ColorMemory.Remember(data.colorsHash!, data.vertices.AsSpan(0, length), colors);
        data.colorsRemembered = false;
        int red = 0;
        for (int i = 0; i < length; i++)
        {
            var c = colors[i];
            meshColors[i] = new Color(c.X, c.Y, c.Z, 1);
            if (c.X >= 0.5f) red++;
        }
        RedVertexCount = red;
    }

    /// <summary>Paints every vertex green and remembers each position as untouched.</summary>
    public void ResetMeshColors()
    {
        // A running mesh job and its colour-memory follower use the memory: let them finish before it is reset.
        meshBuilder?.meshingHandle.Complete();
        var memory = meshData?.colorsHash;
        memory?.Clear();
        if (_mesh is null) return;
        var colors = _mesh.ColorsForWriting();
        var vertices = _mesh.Positions;
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = new Color(0, 1, 0, 1);
            if (memory is not null && !memory.ContainsKey(vertices[i])) memory.TryAdd(vertices[i], Untouched);
        }
        _mesh.MarkChanged();
        RedVertexCount = 0;
    }

    void AssignMesh()
    {
        if (meshFilter is not null && !meshFilter.isDestroyed) meshFilter.mesh = _mesh;
        if (meshCollider is not null && !meshCollider.isDestroyed) meshCollider.sharedMesh = _mesh;
    }

    // The chunk's own copy of the template's material, so per-chunk parameters stay per chunk.
    Material? ChunkMaterial() => GetRenderer()?.material;
}
