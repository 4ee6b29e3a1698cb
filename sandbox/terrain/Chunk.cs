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

    public readonly Dictionary<Int2, int> vertexIndexMap = new();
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
    /// this chunk's lists, so chunks weld side by side on worker threads.
    /// </summary>
    internal void Weld(VertexData[] vertexData, int numVertices, bool useFlatShading)
    {
        vertexIndexMap.Clear();
        processedVertices.Clear();
        processedNormals.Clear();
        processedTriangles.Clear();
        int triangleIndex = 0;
        for (int i = 0; i < numVertices; i++)
        {
            ref readonly var data = ref vertexData[i];
            if (!useFlatShading && vertexIndexMap.TryGetValue(data.id, out int shared))
            {
                processedTriangles.Add(shared);
                continue;
            }
            if (!useFlatShading) vertexIndexMap.Add(data.id, triangleIndex);
            processedVertices.Add(data.position);
            processedNormals.Add(data.normal);
            processedTriangles.Add(triangleIndex);
            triangleIndex++;
        }
    }

    /// <summary>The second half of <see cref="CreateMesh"/>, on the main thread: the lists become the mesh and its collider's.</summary>
    internal void ApplyMesh(bool useFlatShading)
    {
        collider.sharedMesh = null;
        mesh.Clear();
        Log.Debug("NEW VERTICES! " + processedVertices.Count);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(processedVertices));
        mesh.SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(processedTriangles), validate: false);
        mesh.RecalculateBounds();
        if (useFlatShading) mesh.RecalculateNormals();
        else mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(processedNormals));
        collider.sharedMesh = mesh;
    }
}
