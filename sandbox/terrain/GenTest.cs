using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Compute;
using Engine.Jobs;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The sandbox planet built by compute kernels: one cubic density volume filled by the density kernel (and
/// smoothed by the blur kernel when <see cref="blurMap"/> is on), cut into numChunks³ chunks whose meshes the mesh
/// kernel extracts and which are read back into meshes with colliders. <see cref="Terraform"/> edits the volume
/// inside a brush and re-meshes only the chunks the brush reaches. The generator stands at the world origin,
/// unrotated and unscaled, so world positions are positions in its space. Main thread; kernel results are read back
/// synchronously, so an edit is visible in the frame it was made.
/// </summary>
public sealed partial class GenTest : Component
{
    public int numChunks = 4;
    public int numPointsPerAxis = 10;
    [AuthoredRange(1, 4096)] public float boundsSize = 10;
    public float isoLevel;
    public bool useFlatShading;
    public float noiseScale = 1;
    [AuthoredRange(0, 10000)] public float noiseHeightMultiplier = 1;
    public bool blurMap;
    [AuthoredRange(0, 64)] public int blurRadius = 3;

    public ComputeShader? meshCompute;
    public ComputeShader? densityCompute;
    public ComputeShader? blurCompute;
    public ComputeShader? editCompute;
    public Material? material;

    ComputeBuffer? triangleBuffer;
    ComputeBuffer? triCountBuffer;
    public RenderTexture? rawDensityTexture;
    public RenderTexture? processedDensityTexture;
    public RenderTexture? originalMap;
    public Chunk[] chunks = [];
    VertexData[] vertexDataArray = [];
    readonly int[] _triangleCount = new int[1];

    readonly Stopwatch timer_fetchVertexData = new();
    readonly Stopwatch timer_processVertexData = new();
    bool _overflowLogged;

    /// <summary>Brush edits made since the scene started.</summary>
    public int edits { get; private set; }

    /// <summary>Triangles of all chunks' meshes.</summary>
    public int triangles => chunks.Sum(c => c.mesh.indexCount / 3);

    /// <summary>Length of the last full generation, in milliseconds.</summary>
    public double generateMilliseconds { get; private set; }

    /// <summary>Voxels per axis of the density volume.</summary>
    public int TextureSize => numChunks * (numPointsPerAxis - 1) + 1;

    /// <summary>True once the planet has been generated (a device that compiles kernels first takes a few frames).</summary>
    public bool isGenerated => originalMap is not null;

    protected override void OnStart()
    {
        Validate();
        if (ComputeDevice.CompilesKernels) StartRoutine(CompileThenGenerate());
        else Generate();
    }

    // Compiling for a GPU takes a while: a loading bar shows it, one program a frame, before the planet is made.
    IEnumerator CompileThenGenerate()
    {
        var overlay = LoadingOverlay.Show("Compiling terrain kernels");
        yield return null;
        var programs = new[] { densityCompute, blurMap ? blurCompute : null, editCompute, meshCompute }.OfType<ComputeShader>().ToArray();
        for (int i = 0; i < programs.Length; i++)
        {
            foreach (var kernel in programs[i].kernels) kernel.Prepare();
            overlay.progress = (i + 1f) / programs.Length;
            yield return null;
        }
        Generate();
        overlay.Hide();
    }

    void Generate()
    {
        Log.Debug("DEBUG!!! 111");
        InitTextures();
        Log.Debug("DEBUG!!! 2222");
        CreateBuffers();
        Log.Debug("DEBUG!!! 3333");
        CreateChunks();
        Log.Debug("DEBUG!!! 4444");
        var sw = Stopwatch.StartNew();
        GenerateAllChunks();
        generateMilliseconds = sw.Elapsed.TotalMilliseconds;
        Log.Info("Generation Time: " + (int)generateMilliseconds + " ms");
        Log.Debug("DEBUG!!! 5555");
        ComputeHelper.CreateRenderTexture(ref originalMap, processedDensityTexture!);
        ComputeHelper.CopyRenderTexture3D(processedDensityTexture!, originalMap!);
        originalMap!.name = "Original Density Texture";
        Log.Debug("DEBUG!!! ");
        PublishStats();
    }

    protected override void OnFrame()
    {
        if (material is null || originalMap is null) return;
        material.SetVolume("DensityTex", originalMap);
        material.SetFloat("planetBoundsSize", boundsSize);
    }

    protected override void OnDestroy() => ReleaseBuffers();

    void ReleaseBuffers()
    {
        ComputeHelper.Release(triangleBuffer, triCountBuffer);
        ReleaseBatchBuffers();
    }

    // A missing program or material is named when the scene starts, not at the first dispatch that needs it.
    void Validate()
    {
        var missing = new List<string>();
        if (densityCompute is null) missing.Add("kernel program 'densityCompute'");
        if (meshCompute is null) missing.Add("kernel program 'meshCompute'");
        if (editCompute is null) missing.Add("kernel program 'editCompute'");
        if (blurMap && blurCompute is null) missing.Add("kernel program 'blurCompute' (blurMap is on)");
        if (material is null) missing.Add("material");
        if (numChunks < 1 || numPointsPerAxis < 2) missing.Add($"a size (numChunks {numChunks}, numPointsPerAxis {numPointsPerAxis})");
        if (missing.Count > 0)
            throw new InvalidOperationException($"GenTest on '{sceneObject.name}' cannot start: {string.Join(", ", missing)} not set");
    }

    void InitTextures()
    {
        int size = TextureSize;
        Create3DTexture(ref rawDensityTexture, size, "Raw Density Texture");
        if (blurMap) Create3DTexture(ref processedDensityTexture, size, "Processed Density Texture");
        else processedDensityTexture = rawDensityTexture;

        densityCompute!.SetTexture(0, "DensityTexture", rawDensityTexture!);
        editCompute!.SetTexture(0, "EditTexture", rawDensityTexture!);
        if (blurCompute is not null && blurMap)
        {
            blurCompute.SetTexture(0, "Source", rawDensityTexture!);
            blurCompute.SetTexture(0, "Result", processedDensityTexture!);
        }
        var meshed = blurCompute is not null && blurMap ? processedDensityTexture! : rawDensityTexture!;
        meshCompute!.SetTexture(0, "DensityTexture", meshed);
        if (MeshesInBatches) meshCompute.SetTexture(meshCompute.FindKernel(MarchChunksKernel), "DensityTexture", meshed);
    }

    /// <summary>A size³ single-channel float volume, reused when the given one already is one.</summary>
    public void Create3DTexture(ref RenderTexture? texture, int size, string name) =>
        ComputeHelper.CreateVolume(ref texture, size, RenderTextureFormat.RFloat, name);

    void CreateBuffers()
    {
        int cells = numPointsPerAxis - 1;
        int maxVertices = cells * cells * cells * 5 * 3;
        triCountBuffer = new ComputeBuffer(1, sizeof(int), ComputeBufferType.Raw);
        triangleBuffer = new ComputeBuffer(maxVertices, ComputeHelper.GetStride<VertexData>(), ComputeBufferType.Append);
        vertexDataArray = new VertexData[maxVertices];
    }

    void CreateChunks()
    {
        int n = numChunks;
        float chunkSize = boundsSize / n;
        chunks = new Chunk[n * n * n];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        for (int z = 0; z < n; z++)
        {
            var holder = new SceneObject(string.Format("Chunk ({0}, {1}, {2})", x, y, z)) { layer = sceneObject.layer };
            holder.transform.SetParent(transform, false);
            var centre = chunkSize * (new Vector3(x, y, z) - new Vector3((n - 1) / 2f));
            var chunk = new Chunk(new Int3(x, y, z), centre, chunkSize, numPointsPerAxis, holder);
            chunk.renderer.sharedMaterial = material;
            chunks[(y * n + x) * n + z] = chunk;
        }
    }

    public void GenerateAllChunks()
    {
        timer_fetchVertexData.Reset();
        timer_processVertexData.Reset();
        int totalVertices = GenerateChunks(chunks, ProcessDensityMap(ComputeDensity()));
        Log.Info("Total verts " + totalVertices);
        Log.Info("Fetch vertex data: " + timer_fetchVertexData.ElapsedMilliseconds + " ms");
        Log.Info("Process vertex data: " + timer_processVertexData.ElapsedMilliseconds + " ms");
        Log.Info("Sum: " + (timer_fetchVertexData.ElapsedMilliseconds + timer_processVertexData.ElapsedMilliseconds));
    }

    // The kernels are started here and waited for by the meshing that follows them.
    JobHandle ComputeDensity()
    {
        int size = TextureSize;
        densityCompute!.SetInt("textureSize", size);
        densityCompute.SetFloat("planetSize", boundsSize);
        densityCompute.SetFloat("noiseHeightMultiplier", noiseHeightMultiplier);
        densityCompute.SetFloat("noiseScale", noiseScale);
        return ComputeHelper.Schedule(densityCompute, size, size, size);
    }

    JobHandle ProcessDensityMap(JobHandle density)
    {
        if (!blurMap || blurCompute is null) return density;
        int size = TextureSize;
        blurCompute.SetInts("brushCentre", 0, 0, 0);
        blurCompute.SetInt("blurRadius", blurRadius);
        blurCompute.SetInt("textureSize", size);
        blurCompute.SetInt("brushRadius", 0);
        return ComputeHelper.Schedule(blurCompute, size, size, size, density);
    }

    /// <summary>Re-extracts one chunk's mesh from the current density; returns the corners it read back.</summary>
    public int GenerateChunk(Chunk chunk)
    {
        int cells = numPointsPerAxis - 1;
        SetMeshParameters();
        meshCompute!.SetVector("chunkCoord", new Vector4(chunk.id.x, chunk.id.y, chunk.id.z, 0) * cells);
        triangleBuffer!.SetCounterValue(0);
        meshCompute.SetBuffer(0, "triangles", triangleBuffer);
        ComputeHelper.Dispatch(meshCompute, cells, cells, cells);

        timer_fetchVertexData.Start();
        _triangleCount[0] = 0;
        triCountBuffer!.SetData(_triangleCount);
        ComputeBuffer.CopyCount(triangleBuffer, triCountBuffer, 0);
        triCountBuffer.GetData(_triangleCount);
        int numTris = ClampToCapacity(_triangleCount[0]);
        triangleBuffer.GetData(vertexDataArray.AsSpan(0, numTris * 3));
        timer_fetchVertexData.Stop();

        timer_processVertexData.Start();
        chunk.CreateMesh(vertexDataArray, numTris * 3, useFlatShading);
        timer_processVertexData.Stop();
        return numTris * 3;
    }

    // What the mesh kernels read besides their chunks.
    void SetMeshParameters()
    {
        meshCompute!.SetInt("textureSize", TextureSize);
        meshCompute.SetInt("numPointsPerAxis", numPointsPerAxis);
        meshCompute.SetFloat("isoLevel", isoLevel);
        meshCompute.SetFloat("planetSize", boundsSize);
    }

    // The kernel counts every triangle but writes only those that fit; the rest are dropped here, reported once.
    int ClampToCapacity(int count)
    {
        int capacity = vertexDataArray.Length / 3;
        if (count <= capacity) return count;
        if (!_overflowLogged) Log.Warning($"GenTest: the mesh kernel made {count} triangles in one chunk, room for {capacity}; the rest were dropped");
        _overflowLogged = true;
        return capacity;
    }
}
