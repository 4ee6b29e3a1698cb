using Engine.Jobs;
using Engine.Rendering;

namespace OrbolithCom;

/// <summary>
/// The output buffers of one chunk's mesher, allocated once and reused by every re-mesh, plus the chunk's colour
/// memory. The mesh is indexed: <see cref="vertices"/>, <see cref="normals"/> and <see cref="colors"/> hold one
/// entry per vertex (<see cref="VertexCount"/> of them), <see cref="triangles"/> three vertex numbers per triangle
/// (<see cref="IndexCount"/>). Jobs write them; the main thread reads them only after the mesh job has completed.
/// The buffers are doubled: the mesh job writes one set while the chunk's mesh shows the other (<see cref="Shown"/>),
/// and <see cref="Swap"/> trades them when the chunk takes a finished mesh, so nothing is copied on the main thread.
/// <see cref="colors"/> (the shading's colours) is the job's alone; the shown set keeps them packed as bytes.
/// The mesh builder owns and disposes them.
/// </summary>
public sealed class MeshData : IDisposable
{
    public NativeArray<int> triangles = null!;
    /// <summary>Chunk-local positions.</summary>
    public NativeArray<Vector3> vertices = null!;
    public NativeArray<Vector3>? normals;
    public NativeArray<Vector3>? colors;
    /// <summary>Each vertex's colour as the renderer takes it (<see cref="NativeMeshView.Pack(Vector3)"/>).</summary>
    public NativeArray<uint>? packedColors;
    /// <summary>Each vertex's lattice edge: where its colour is remembered.</summary>
    public NativeArray<int>? edges;
    /// <summary>Colour memory: the last colour on every lattice edge of the chunk (<see cref="ColorMemory"/>).</summary>
    public NativeArray<Vector3>? colorMemory;
    public Vector3 center;
    /// <summary>Triangles of the mesh.</summary>
    public Counter counter;
    /// <summary>Vertices of the mesh.</summary>
    public Counter vertexCounter;
    /// <summary>
    /// Set when a job stored this mesh's colours in the colour memory and packed them (<see cref="FinishColors"/>),
    /// so the chunk does not do it again.
    /// </summary>
    public bool colorsRemembered;
    /// <summary>Vertices whose red is at least 0.5 (the glowing cut), counted by <see cref="FinishColors"/>.</summary>
    public int redVertices;
    /// <summary>The collider's tree for this mesh, built by the mesh job after the mesh when set (null: none).</summary>
    public Engine.Physics.BvhBuild? treeBuild;

    /// <summary>The set the chunk's mesh shows, null until the first <see cref="Swap"/>.</summary>
    public ShownMesh? Shown { get; private set; }

    public int VertexCount => vertexCounter.Count;
    public int IndexCount => 3 * counter.Count;

    /// <summary>True when the last mesh counted more than the buffers hold (it was not written whole).</summary>
    public bool Outgrown => VertexCount > vertices.Length || IndexCount > triangles.Length;

    /// <summary>Vertex room of both sets: what the chunk holds in native memory for its mesh.</summary>
    public int VertexRoom => vertices.Length + (Shown?.vertices.Length ?? 0);

    /// <summary>Index room of both sets.</summary>
    public int IndexRoom => triangles.Length + (Shown?.triangles.Length ?? 0);

    /// <summary>Empties both counts before a mesh job.</summary>
    public void ResetCounts()
    {
        counter.Count = 0;
        vertexCounter.Count = 0;
    }

    /// <summary>
    /// After meshing: stores each vertex's colour on its edge in the colour memory (when
    /// <paramref name="remember"/>), packs the colours as bytes and counts the red vertices. Any one thread; the
    /// mesh must have fitted.
    /// </summary>
    public void FinishColors(bool remember)
    {
        int length = VertexCount;
        var shaded = colors!.AsSpan(0, length);
        if (remember) ColorMemory.Remember(colorMemory!, edges!.AsSpan(0, length), shaded);
        var packed = packedColors!.AsSpan(0, length);
        int red = 0;
        for (int i = 0; i < shaded.Length; i++)
        {
            var c = shaded[i];
            packed[i] = NativeMeshView.Pack(c);
            if (c.X >= 0.5f) red++;
        }
        redVertices = red;
    }

    /// <summary>Builds <see cref="treeBuild"/>, if any, from the mesh just written. Any one thread; the mesh must have fitted.</summary>
    public void BuildTree() => treeBuild?.BuildFrom(vertices.AsSpan(0, VertexCount), triangles.AsSpan(0, IndexCount));

    /// <summary>
    /// Makes the set the last job wrote the shown one, with its counts, and hands the previously shown set to the
    /// next job, grown to the room of the new one. Main thread, with no job running.
    /// </summary>
    public ShownMesh Swap()
    {
        var built = Shown ?? new ShownMesh(vertices.Length, triangles.Length);
        (built.vertices, vertices) = (vertices, built.vertices);
        (built.normals, normals) = (normals!, built.normals);
        (built.packedColors, packedColors) = (packedColors!, built.packedColors);
        (built.edges, edges) = (edges!, built.edges);
        (built.triangles, triangles) = (triangles, built.triangles);
        built.vertexCount = VertexCount;
        built.indexCount = IndexCount;
        built.redVertices = redVertices;
        Shown = built;
        // The next mesh is about as large as this one: give its set the same room now, while nothing shows it.
        if (vertices.Length < built.vertices.Length)
        {
            Replace(ref vertices, built.vertices.Length);
            Replace(ref normals!, built.vertices.Length);
            Replace(ref packedColors!, built.vertices.Length);
            Replace(ref edges!, built.vertices.Length);
        }
        if (colors!.Length < built.vertices.Length) Replace(ref colors!, built.vertices.Length);
        if (triangles.Length < built.triangles.Length) Replace(ref triangles, built.triangles.Length);
        return built;
    }

    static void Replace<T>(ref NativeArray<T> array, int capacity) where T : unmanaged
    {
        array.Dispose();
        array = new NativeArray<T>(capacity);
    }

    /// <summary>The set a chunk's mesh shows and its counts; the mesh reads it in place.</summary>
    public sealed class ShownMesh
    {
        public NativeArray<Vector3> vertices, normals;
        public NativeArray<uint> packedColors;
        public NativeArray<int> edges, triangles;
        public int vertexCount, indexCount, redVertices;

        public ShownMesh(int vertexRoom, int indexRoom)
        {
            vertices = new NativeArray<Vector3>(vertexRoom);
            normals = new NativeArray<Vector3>(vertexRoom);
            packedColors = new NativeArray<uint>(vertexRoom);
            edges = new NativeArray<int>(vertexRoom);
            triangles = new NativeArray<int>(indexRoom);
        }

        public NativeMeshView View => new(vertices, normals, packedColors, triangles, vertexCount, indexCount);

        public void Dispose()
        {
            vertices.Dispose();
            normals.Dispose();
            packedColors.Dispose();
            edges.Dispose();
            triangles.Dispose();
        }
    }

    /// <summary>
    /// Buffers for up to <paramref name="vertices"/> vertices and <paramref name="indices"/> triangle indices of a
    /// chunk of <paramref name="chunkSize"/> cells, with an empty colour memory. The shown set is made at the first
    /// <see cref="Swap"/>.
    /// </summary>
    public static MeshData Allocate(int chunkSize, int vertices, int indices) => new()
    {
        vertices = new NativeArray<Vector3>(vertices),
        normals = new NativeArray<Vector3>(vertices),
        colors = new NativeArray<Vector3>(vertices),
        packedColors = new NativeArray<uint>(vertices),
        edges = new NativeArray<int>(vertices),
        colorMemory = ColorMemory.Create(chunkSize),
        triangles = new NativeArray<int>(indices),
        counter = new Counter(Allocator.Persistent),
        vertexCounter = new Counter(Allocator.Persistent),
    };

    public void Dispose()
    {
        triangles?.Dispose();
        vertices?.Dispose();
        normals?.Dispose();
        colors?.Dispose();
        packedColors?.Dispose();
        edges?.Dispose();
        colorMemory?.Dispose();
        Shown?.Dispose();
        counter.Dispose();
        vertexCounter.Dispose();
    }
}
