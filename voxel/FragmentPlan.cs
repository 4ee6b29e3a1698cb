using Engine.Physics;

namespace OrbolithCom;

/// <summary>
/// What a piece cut off a body is made of, worked out from its island alone so that it can be done on a worker:
/// its grid (n³ chunks of s cells, one sample of air all round), each filled chunk's samples, where its centroid and
/// grid lie, and the sample blocks its hulls are built over (weighed too when asked). Any thread; a plan is handed
/// to <see cref="Fragment.Create"/> on the main thread.
/// </summary>
public sealed class FragmentPlan
{
    FragmentPlan(int gridChunks, int chunkSize, Vector3 centroid, Vector3 gridOrigin, (int slot, float[] field)[] fields,
        int sampleCount, List<Vector3[]> hullPoints)
    {
        GridChunks = gridChunks;
        ChunkSize = chunkSize;
        Centroid = centroid;
        GridOrigin = gridOrigin;
        Fields = fields;
        SampleCount = sampleCount;
        HullPoints = hullPoints;
    }

    public int GridChunks { get; }
    public int ChunkSize { get; }
    /// <summary>The island's centroid in the cut body's frame: the piece's pivot.</summary>
    public Vector3 Centroid { get; }
    /// <summary>The piece's grid sample (0, 0, 0) in the piece's frame.</summary>
    public Vector3 GridOrigin { get; }
    /// <summary>The filled grid slots in slot order, each with its samples.</summary>
    public (int slot, float[] field)[] Fields { get; }
    public int SampleCount { get; }
    /// <summary>The points of each hull, in the piece's frame.</summary>
    public List<Vector3[]> HullPoints { get; }
    /// <summary>The hulls weighed, one per entry of <see cref="HullPoints"/>; null until <see cref="Weigh"/>.</summary>
    public PointCloudCollider.Prepared[]? Hulls { get; private set; }

    /// <summary>The plan of one island of a cut. Any thread.</summary>
    public static FragmentPlan Make(IslandCut cut, Island island)
    {
        ArgumentNullException.ThrowIfNull(cut);
        return Make(cut.Split.GlobalSize, cut.Origin, cut.Source.airDensity, island);
    }

    /// <summary>
    /// The plan of an island of a grid of <paramref name="globalSize"/> samples a side whose sample (0, 0, 0) lies
    /// at <paramref name="gridOrigin"/> in the body frame; samples outside the island are <paramref name="airDensity"/>.
    /// </summary>
    public static FragmentPlan Make(int globalSize, Vector3 gridOrigin, float airDensity, Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (island.Count == 0) throw new ArgumentException("an island without samples makes no fragment", nameof(island));
        int N = globalSize;
        var min = new Extensions.Int3(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new Extensions.Int3(int.MinValue, int.MinValue, int.MinValue);
        var sum = Vector3.Zero;
        foreach (int g in island.Samples)
        {
            int x = g / (N * N), y = g / N % N, z = g % N;
            min = new(Math.Min(min.x, x), Math.Min(min.y, y), Math.Min(min.z, z));
            max = new(Math.Max(max.x, x), Math.Max(max.y, y), Math.Max(max.z, z));
            sum += new Vector3(x, y, z);
        }
        // One sample of air all round, so the piece's surface closes inside its own chunks.
        var low = new Extensions.Int3(min.x - 1, min.y - 1, min.z - 1);
        int extent = Math.Max(max.x - min.x, Math.Max(max.y - min.y, max.z - min.z)) + 2;
        int s = Math.Clamp(extent, 2, 16);
        int n = (extent + s - 1) / s;
        var centroid = gridOrigin + sum / island.Count;
        var origin = gridOrigin + low.ToVector3() - centroid;

        var map = new IslandMap(n, s);
        int S = s + 1, M = map.GlobalSize;
        var fields = new Dictionary<int, float[]>();
        Span<(int slot, int local)> copies = stackalloc (int, int)[8];
        var positions = new List<Vector3>(island.Count);
        for (int i = 0; i < island.Count; i++)
        {
            int g = island.Samples[i];
            int x = g / (N * N) - low.x, y = g / N % N - low.y, z = g % N - low.z;
            positions.Add(origin + new Vector3(x, y, z));
            int count = map.Copies((x * M + y) * M + z, copies);
            for (int c = 0; c < count; c++)
            {
                if (!fields.TryGetValue(copies[c].slot, out var field))
                {
                    fields[copies[c].slot] = field = new float[S * S * S];
                    Array.Fill(field, airDensity);
                }
                field[copies[c].local] = island.Values[i];
            }
        }
        var ordered = fields.OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value)).ToArray();
        return new FragmentPlan(n, s, centroid, origin, ordered, island.Count, FragmentHull.Blocks(positions, origin));
    }

    /// <summary>Weighs the hulls (most of a piece's cost) on the calling thread. Any thread.</summary>
    public FragmentPlan Weigh()
    {
        Hulls ??= HullPoints.Select(PointCloudCollider.Prepare).ToArray();
        return this;
    }
}
