using System.Globalization;
using Engine;

namespace OrbolithCom;

/// <summary>
/// The world component of a voxel planet: before its first frame it places a cube of chunkNumber³ chunks around
/// its own origin (children of its object) and builds each one's density field and first mesh. It has no
/// per-frame work; the chunks step themselves. Main thread.
/// </summary>
public sealed class Orbolith : Component
{
    public SceneObject? chunkPrefab;
    // The planet holds chunkNumber³ chunks of chunkSize³ cells, so memory grows with the cube of both: at 20 chunks
    // a side one planet took 6 GB. These bounds keep a planet within a few hundred MB.
    [AuthoredRange(2, 32)] public int chunkSize = 16;
    [AuthoredRange(1, 8)] public int chunkNumber = 3;
    /// <summary>
    /// Empty cells kept between the shape and each side of the grid: the shape radius is half the grid less this.
    /// A shape that reaches past its radius (a torus's tube, a capsule's caps) needs it, or the grid's border cuts
    /// the shape open.
    /// </summary>
    [AuthoredRange(0, 64)] public int padding;
    public IsosurfaceAlgorithm isosurfaceAlgorithm = IsosurfaceAlgorithm.MarchingCubes;
    public Shape shape = Shape.Sphere;
    public SimulationType simulation = SimulationType.None;
    public bool useJobs = true;
    [NotAuthored] public float radius;
    [NotAuthored] public float centerPoint;
    [NotAuthored] public Queue<Chunk> chunksToGenerate = new();
    [NotAuthored] public Isosurface? isosurface;
    public SceneObject? planetEditor;
    // The chunks of the last GenerateChunks, for the integrity sum.
    readonly List<Chunk> _chunks = new();
    [NotAuthored] public Dictionary<IsosurfaceAlgorithm, int> borderSizes = new()
    {
        [IsosurfaceAlgorithm.MarchingCubes] = 1,
        [IsosurfaceAlgorithm.Boxel] = 2,
    };

    /// <summary>
    /// Chunks that may start a repair step's change in one frame. A step reaches every changed chunk at once; all
    /// started in one frame, they would all hand over their new meshes in one frame too. The rest start in the
    /// frames after, in their order; the default planet's 27 chunks fit one frame.
    /// </summary>
    public int RepairStartsPerFrame { get; set; } = 27;
    int _repairFrame = -1, _repairStarts;

    /// <summary>Takes one of this frame's repair starts; false when they are used up, and the chunk waits a frame.</summary>
    internal bool TakeRepairStart()
    {
        if (_repairFrame != Time.frameCount)
        {
            _repairFrame = Time.frameCount;
            _repairStarts = 0;
        }
        if (_repairStarts >= RepairStartsPerFrame) return false;
        _repairStarts++;
        return true;
    }

    protected override void OnCreate()
    {
        planetEditor?.SetActive(false);
        radius = (float)chunkSize * chunkNumber * 0.5f - padding;
        centerPoint = 0;
        chunksToGenerate = new Queue<Chunk>();
        if (sceneObject.scene is { } scene) VoxelStats.Publish(scene);
        if (radius <= 0) throw new InvalidOperationException(
            $"the planet '{name}' pads its grid of {chunkSize * chunkNumber} cells by {padding} on each side, which leaves no room for its shape");
    }

    protected override void OnStart() => GenerateChunks();

    /// <summary>
    /// The planet's solid volume now against its base field, summed from the chunks' counts of their last meshes:
    /// 1 when whole (or before the first meshes), less as it is carved, back to 1 once it has grown back.
    /// </summary>
    public float Integrity
    {
        get
        {
            long solid = 0, whole = 0;
            foreach (var chunk in _chunks)
            {
                if (chunk.isDestroyed || !chunk.HasMesh) continue;
                solid += chunk.SolidSamples;
                whole += chunk.WholeSamples;
            }
            return whole > 0 ? (float)((double)solid / whole) : 1;
        }
    }

    public void GenerateChunks()
    {
        // A new set of chunks replaces any earlier one (the planet grown back); those are on their way out.
        _chunks.Clear();
        int n = chunkNumber, s = chunkSize;
        float half = n / 2f;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                for (int k = 0; k < n; k++)
                {
                    PlaceChunk(new Vector3((i - half) * s, (j - half) * s, (k - half) * s));
                    BuildChunkFromQueue();
                }
    }

    public void PlaceChunk(Vector3 chunkPos)
    {
        if (chunkPrefab is null) throw new InvalidOperationException($"the planet '{name}' has no chunkPrefab to place chunks from");
        var obj = Instantiate(chunkPrefab, transform);
        obj.name = string.Format(CultureInfo.InvariantCulture, "Chunk_{0}_{1}_{2}", chunkPos.X, chunkPos.Y, chunkPos.Z);
        obj.transform.SetParent(transform, worldPositionStays: false);
        obj.transform.localPosition = chunkPos;
        obj.layer = sceneObject.layer;
        var chunk = obj.GetComponent<Chunk>()
            ?? throw new InvalidOperationException($"the chunkPrefab '{chunkPrefab.name}' of planet '{name}' has no Chunk component");
        chunk.InitializeFromWorld(this, chunkPos);
        chunksToGenerate.Enqueue(chunk);
        _chunks.Add(chunk);
    }

    public void BuildChunkFromQueue()
    {
        if (!chunksToGenerate.TryDequeue(out var chunk)) return;
        var properties = new DensityProperties
        {
            borderSize = borderSizes[isosurfaceAlgorithm],
            centerPoint = new Vector3(centerPoint),
            shape = shape,
            shapeRadius = radius,
            simulationType = simulation,
            scale = transform.localScale.X,
        };
        isosurface = new Isosurface(isosurfaceAlgorithm, preGenerate: true, chunk.chunkSize, chunk.chunkPos, properties, useJobs);
        chunk.CreateChunk(isosurface, chunkSize);
    }
}
