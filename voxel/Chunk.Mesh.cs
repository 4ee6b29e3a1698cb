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

    /// <summary>
    /// Shows the finished mesh job's buffers: they become the mesh's own (no copy), and the buffers the mesh showed
    /// go to the next job. Colours the job did not store in the colour memory are stored here.
    /// </summary>
    public void GenerateMesh(MeshData data)
    {
        meshData = data;
        restored = meshBuilder?.restored ?? true;
        waitingForMesh = false;
        // Counted on the worker after the density job that this mesh followed.
        if (isosurface is not null) (SolidSamples, WholeSamples) = (isosurface.SolidSamples, isosurface.BaseSolidSamples);
        int s = chunkSize;
        // Without jobs (or after a mesh that outgrew its buffers was meshed again here) the colours are stored now.
        if (!data.colorsRemembered) data.FinishColors(remember: true);
        data.colorsRemembered = false;
        var shown = data.Swap();
        if (shown.indexCount == 0)
        {
            if (!_chunkCreated) _alwaysGenerate = true;
            _chunkDestroyed = true;
        }
        // One mesh per chunk, showing the mesher's buffers in place; the renderer sees the version change.
        _mesh ??= new Mesh { name = name, isDynamic = true };
        _mesh.bounds = new Bounds(new Vector3(s / 2f), new Vector3(s));
        _mesh.ShowNative(shown.View);
        desc.indexStart = 0;
        desc.indexCount = shown.indexCount;
        RedVertexCount = shown.redVertices;
        TriangleCount = shown.indexCount / 3;
        MeshVersion++;
        if (meshFilter is not null && !meshFilter.isDestroyed) meshFilter.mesh = _mesh;
        // The job built the collider's tree from these triangles: it answers from the next step or query on.
        if (meshCollider is not null && !meshCollider.isDestroyed) meshCollider.SetMeshWithTree(_mesh, ref data.treeBuild);
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        _chunkCreated = true;
    }

    /// <summary>Paints every vertex green and remembers each vertex's edge as untouched, and no other.</summary>
    public void ResetMeshColors()
    {
        // A running mesh job uses the memory: let it finish before the memory is reset.
        meshBuilder?.meshingHandle.Complete();
        var shown = meshData?.Shown;
        if (meshData?.colorMemory is { } memory)
        {
            ColorMemory.Forget(memory);
            var m = memory.AsSpan();
            // The edges of the mesh shown, and of the next one if it is already meshed.
            if (shown is not null) foreach (int edge in shown.edges.AsSpan(0, shown.vertexCount)) m[edge] = Untouched;
            if (waitingForMesh && !meshData.Outgrown)
                foreach (int edge in meshData.edges!.AsSpan(0, meshData.VertexCount)) m[edge] = Untouched;
        }
        if (_mesh is null || shown is null) return;
        if (_mesh.isNative) shown.packedColors.AsSpan(0, shown.vertexCount).Fill(NativeMeshView.Pack(new Color(0, 1, 0, 1)));
        else _mesh.ColorsForWriting().Fill(new Color(0, 1, 0, 1));
        _mesh.MarkChanged();
        RedVertexCount = 0;
    }

    // The mesh job builds the collider's tree too, for where the collider stands when the job starts.
    void PrepareColliderTree(MeshData data)
    {
        if (meshCollider is null || meshCollider.isDestroyed || !meshCollider.PrepareTreeBuild(ref data.treeBuild, TriangleCount))
            data.treeBuild = null;
    }

    void AssignMesh()
    {
        if (meshFilter is not null && !meshFilter.isDestroyed) meshFilter.mesh = _mesh;
        if (meshCollider is not null && !meshCollider.isDestroyed) meshCollider.sharedMesh = _mesh;
    }

    // The chunk's own copy of the template's material, so per-chunk parameters stay per chunk.
    Material? ChunkMaterial() => GetRenderer()?.material;
}
