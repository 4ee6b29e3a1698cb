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
        int vertexCount = data.VertexCount, indexCount = data.IndexCount;
        if (indexCount == 0)
        {
            if (!_chunkCreated) _alwaysGenerate = true;
            _chunkDestroyed = true;
        }
        // One mesh per chunk, re-filled in place: its buffers keep their capacity and the renderer sees the version change.
        _mesh ??= new Mesh { name = name, isDynamic = true };
        // Room for as much as the mesher's buffers hold: they grow in powers of two, so the mesh's arrays do too
        // instead of a little at a time as a crater deepens.
        _mesh.Reserve(Math.Max(vertexCount, data.vertices.Length), Math.Max(indexCount, data.triangles.Length));
        _mesh.bounds = new Bounds(new Vector3(s / 2f), new Vector3(s));
        _mesh.SetVertices(data.vertices.AsSpan(0, vertexCount));
        _mesh.SetIndices(data.triangles.AsSpan(0, indexCount), validate: false);
        desc.indexStart = 0;
        desc.indexCount = indexCount;
        _mesh.SetNormals(data.normals!.AsSpan(0, vertexCount));
        RememberColors(data, vertexCount, _mesh.ColorsForWriting());
        TriangleCount = indexCount / 3;
        MeshVersion++;
        AssignMesh();
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        _chunkCreated = true;
    }

    // Fills the mesh's colours from the mesher's, straight into the mesh's buffer.
    void RememberColors(MeshData data, int length, Span<Color> meshColors)
    {
        var colors = data.colors!.AsSpan(0, length);
        // With jobs the mesh job has already stored these colours; without, store them here.
        if (!data.colorsRemembered) ColorMemory.Remember(data.colorMemory!, data.edges!.AsSpan(0, length), colors);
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

    /// <summary>Paints every vertex green and remembers each vertex's edge as untouched, and no other.</summary>
    public void ResetMeshColors()
    {
        // A running mesh job uses the memory: let it finish before the memory is reset.
        meshBuilder?.meshingHandle.Complete();
        if (meshData?.colorMemory is { } memory)
        {
            ColorMemory.Forget(memory);
            // The edges of the mesh the buffers hold now: the one shown, or the next one, already meshed.
            var m = memory.AsSpan();
            foreach (int edge in meshData.edges!.AsSpan(0, Math.Min(meshData.VertexCount, meshData.edges.Length))) m[edge] = Untouched;
        }
        if (_mesh is null) return;
        _mesh.ColorsForWriting().Fill(new Color(0, 1, 0, 1));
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
