using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// One cube of the generated planet (not a component): its place in the generator's space, its mesh and the
/// filter, renderer and collider on its scene object, and the lists it reuses to build the mesh from the mesh
/// kernel's triangle corners. Main thread.
/// </summary>
public sealed class Chunk
{
    public Vector3 centre;
    public float size;
    public Mesh mesh;
    public int numPointsPerAxis;
    public MeshFilter filter;
    public MeshRenderer renderer;
    public MeshCollider collider;
    public Int3 id;

    public readonly List<Vector3> processedVertices = new();
    public readonly List<Vector3> processedNormals = new();
    public readonly List<int> processedTriangles = new();

    public Chunk(Int3 coord, Vector3 centre, float size, int numPointsPerAxis, SceneObject meshHolder)
    {
        id = coord;
        this.centre = centre;
        this.size = size;
        this.numPointsPerAxis = numPointsPerAxis;
        mesh = new Mesh { name = meshHolder.name, isDynamic = true };
        filter = meshHolder.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        renderer = meshHolder.AddComponent<MeshRenderer>();
        collider = meshHolder.AddComponent<MeshCollider>();
    }

    /// <summary>
    /// Builds the mesh from the first <paramref name="numVertices"/> corners: every corner its own vertex with flat
    /// shading (normals recomputed per face), else corners on the same grid edge welded into one vertex that keeps
    /// the first corner's position and normal.
    /// </summary>
    public void CreateMesh(VertexData[] vertexData, int numVertices, bool useFlatShading)
    {
        LogCreateMesh(vertexData.Length, numVertices);
        Weld(vertexData, numVertices, useFlatShading);
        ApplyMesh(useFlatShading);
    }

    /// <summary>The corners read back for this chunk when it is meshed with others in one dispatch.</summary>
    internal VertexData[] readBack = [];

    internal void LogCreateMesh(int arrayLength, int numVertices) =>
        Log.Debug("CREATE MESH!!!! " + mesh.Uvs.Length + "***" + mesh.vertexCount + " !!! " + arrayLength + " ???? " + numVertices);

    /// <summary>
    /// The first half of <see cref="CreateMesh"/>: fills the working lists from the corners. Touches nothing but
    /// this chunk's lists, so chunks weld side by side on worker threads. Compiled optimised from the first call: a
    /// planet's chunks weld tens of thousands of corners per generation, from the scene's first frame on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Weld(VertexData[] vertexData, int numVertices, bool useFlatShading)
    {
        CollectionsMarshal.SetCount(processedVertices, numVertices);
        CollectionsMarshal.SetCount(processedNormals, numVertices);
        CollectionsMarshal.SetCount(processedTriangles, numVertices);
        var vertices = CollectionsMarshal.AsSpan(processedVertices);
        var normals = CollectionsMarshal.AsSpan(processedNormals);
        var triangles = CollectionsMarshal.AsSpan(processedTriangles);
        if (!useFlatShading) PrepareWeldTable(numVertices);
        int triangleIndex = 0;
        for (int i = 0; i < numVertices; i++)
        {
            ref readonly var data = ref vertexData[i];
            if (!useFlatShading)
            {
                int shared = FindOrAdd(data.id, triangleIndex);
                if (shared >= 0)
                {
                    triangles[i] = shared;
                    continue;
                }
            }
            vertices[triangleIndex] = data.position;
            normals[triangleIndex] = data.normal;
            triangles[i] = triangleIndex;
            triangleIndex++;
        }
        CollectionsMarshal.SetCount(processedVertices, triangleIndex);
        CollectionsMarshal.SetCount(processedNormals, triangleIndex);
    }

    // The corners' grid edges seen so far in this weld, by open addressing: an edge's two voxel indices as one key,
    // the vertex it became beside it; a free slot's vertex is −1. At most half full; grown, never shrunk.
    long[] _weldKeys = [];
    int[] _weldVertices = [];
    int _weldShift, _weldMask;

    void PrepareWeldTable(int corners)
    {
        int bits = 4;
        while ((1 << bits) < corners * 2) bits++;
        if (_weldKeys.Length < 1 << bits)
        {
            _weldKeys = new long[1 << bits];
            _weldVertices = new int[1 << bits];
        }
        _weldShift = 64 - bits;
        _weldMask = (1 << bits) - 1;
        _weldVertices.AsSpan(0, 1 << bits).Fill(-1);
    }

    // The vertex an earlier corner on the same edge became, or −1 after remembering this corner as vertex `vertex`.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int FindOrAdd(Int2 edge, int vertex)
    {
        long key = ((long)edge.y << 32) | (uint)edge.x;
        int slot = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _weldShift);
        while (true)
        {
            int found = _weldVertices[slot];
            if (found < 0)
            {
                _weldKeys[slot] = key;
                _weldVertices[slot] = vertex;
                return -1;
            }
            if (_weldKeys[slot] == key) return found;
            slot = (slot + 1) & _weldMask;
        }
    }

    /// <summary>The second half of <see cref="CreateMesh"/>, on the main thread: the lists become the mesh and its collider's.</summary>
    internal void ApplyMesh(bool useFlatShading)
    {
        collider.sharedMesh = null;
        mesh.Clear();
        Log.Debug("NEW VERTICES! " + processedVertices.Count);
        mesh.SetVertices(CollectionsMarshal.AsSpan(processedVertices));
        mesh.SetIndices(CollectionsMarshal.AsSpan(processedTriangles), validate: false);
        mesh.RecalculateBounds();
        if (useFlatShading) mesh.RecalculateNormals();
        else mesh.SetNormals(CollectionsMarshal.AsSpan(processedNormals));
        collider.sharedMesh = mesh;
    }
}
