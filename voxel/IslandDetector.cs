using Engine;
using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// Finds the solid regions of a voxel body (the chunks that are children of its object) that a change has cut off
/// from the rest, and takes them out of the body's fields: after a chunk's change has been meshed, that chunk and
/// its neighbours are labelled again on the job system, the regions are joined across the chunk borders, and every
/// region but the largest leaves. Those of at least <see cref="minSamples"/> samples are handed to <see cref="Cut"/>
/// (to fly on as fragments), smaller specks simply go. While a search reads the fields the chunks' queued changes
/// wait; it takes a frame at most. Animated bodies are not searched. Main thread; the labelling runs on the workers.
/// </summary>
public sealed class IslandDetector : Component
{
    /// <summary>Solid samples a region needs to fly as a fragment; smaller ones vanish.</summary>
    [AuthoredRange(0, 1000000)] public int minSamples = 12;
    /// <summary>Density written where a region left: above the repair steps' snap, so the body grows it back over
    /// several repair steps, as it does a deep crater, rather than at the first one.</summary>
    public float airDensity = 60;
    /// <summary>Lists changed planet chunks for the planet's self-repair (off on fragments, which never grow back).</summary>
    public bool listForRepair = true;
    /// <summary>Where the grid's first chunk sits in the body frame and how many chunks a side it has; unset, taken
    /// from the chunks (a full cube, as a planet's).</summary>
    [NotAuthored] public Vector3? gridOrigin;
    [NotAuthored] public int gridChunks;
    /// <summary>The solid samples the body's hulls were made over (a fragment's): a search that leaves another number
    /// weighs hulls over what is left on the worker (<see cref="LastBodyHulls"/>). Negative: the body has no hulls.</summary>
    [NotAuthored] public long hulledSamples = -1;

    /// <summary>Raised in the frame regions left the body, after their samples were taken out of its chunks.</summary>
    public event Action<IslandCut>? Cut;

    /// <summary>Raised after every search that changed labels (a fragment follows its own shape with it).</summary>
    public event Action<IslandDetector>? Searched;

    IslandMap? _map;
    Chunk?[] _grid = [];
    readonly Dictionary<Chunk, int> _labelled = new();
    readonly List<Chunk> _chunks = new();
    readonly List<Chunk> _toLabel = new();
    readonly List<int> _stamps = new();
    JobHandle _job;
    bool _pending;
    int _childCount = -1;
    Vector3 _origin;

    /// <summary>Searches finished since the body was made.</summary>
    public int Searches { get; private set; }

    /// <summary>Milliseconds the workers spent on the last labelling (the sum over its chunks).</summary>
    public double LastLabelMilliseconds { get; private set; }

    /// <summary>Milliseconds from the start of the last search to its result (the join and the cut included).</summary>
    public double LastSearchMilliseconds { get; private set; }

    /// <summary>Chunks the last search labelled.</summary>
    public int LastLabelledChunks { get; private set; }

    /// <summary>Solid samples of the part that stayed the body in the last search.</summary>
    public long LastBodySamples { get; private set; }

    /// <summary>Hulls over the body's solid samples (grid frame) weighed in the last search, when it changed
    /// their number from <see cref="hulledSamples"/>; else null.</summary>
    public Engine.Physics.PointCloudCollider.Prepared[]? LastBodyHulls { get; private set; }

    long _startedAt;

    /// <summary>True while a search is in flight or a change waits to be searched.</summary>
    public bool Busy => _pending || _chunks.Exists(c => !IsLabelled(c));

    /// <summary>The labels, for tools and tests.</summary>
    public IslandMap? Map => _map;

    /// <summary>The body-frame position of the grid's sample (0, 0, 0).</summary>
    public Vector3 Origin => _origin;

    /// <summary>The chunk in a grid slot, or null.</summary>
    public Chunk? ChunkInSlot(int slot) => slot >= 0 && slot < _grid.Length ? _grid[slot] : null;

    static bool ReproducibleFrames => SceneRunner.Current?.ReplaysExactly ?? false;

    protected override void OnLateFrame()
    {
        if (_pending)
        {
            if (!_job.IsCompleted)
            {
                if (!ReproducibleFrames) return;
                _job.Complete();
            }
            Finish();
        }
        if (RefreshGrid()) TryStart();
    }

    /// <summary>Starts a search when a changed chunk has been meshed; a reproducible run finishes it at once.</summary>
    void TryStart()
    {
        _toLabel.Clear();
        foreach (var c in _chunks)
            if (!IsLabelled(c))
            {
                if (!c.FieldIdle) return;
                _toLabel.Add(c);
            }
        if (_toLabel.Count == 0) return;
        // The neighbours of a changed chunk are labelled again too, unless they are busy themselves (then a change
        // is on its way and they come in the next search).
        int n = _map!.ChunkNumber;
        int changed = _toLabel.Count;
        for (int t = 0; t < changed; t++)
        {
            var (i, j, k) = SlotOf(_toLabel[t]);
            Span<(int, int, int)> around = [(i - 1, j, k), (i + 1, j, k), (i, j - 1, k), (i, j + 1, k), (i, j, k - 1), (i, j, k + 1)];
            foreach (var (a, b, c) in around)
            {
                if (a < 0 || b < 0 || c < 0 || a >= n || b >= n || c >= n) continue;
                var neighbour = _grid[_map.Slot(a, b, c)];
                if (neighbour is not null && neighbour.FieldIdle && !_toLabel.Contains(neighbour)) _toLabel.Add(neighbour);
            }
        }
        // One search follows every change: its work (and its lists) is kept and filled again each time.
        var work = _work ??= new LabelWork();
        work.Begin(_map, _toLabel.Count, minSamples, hulledSamples, _grid, _origin, airDensity);
        _stamps.Clear();
        for (int t = 0; t < _toLabel.Count; t++)
        {
            var (i, j, k) = SlotOf(_toLabel[t]);
            work.Set(t, _map.Slot(i, j, k), _toLabel[t].isosurface!.densityField!);
            _stamps.Add(_toLabel[t].fieldStamp);
        }
        foreach (var c in _chunks) c.fieldHeld = true;
        _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // The worker that labels the last chunk joins the labels into regions, so the search is one job.
        _job = new IslandLabelJob { work = work }.Schedule(work.Count, 1);
        _pending = true;
        if (ReproducibleFrames)
        {
            _job.Complete();
            Finish();
        }
    }

    LabelWork? _work;

    void Finish()
    {
        _pending = false;
        foreach (var c in _chunks) if (IsAlive(c)) c.fieldHeld = false;
        if (_work is null) return;
        _work.End();
        if (_job.IsFailed)
        {
            // The failure was reported; the chunks are labelled again with their next change.
            return;
        }
        LastLabelMilliseconds = _work.Milliseconds;
        for (int t = 0; t < _toLabel.Count; t++)
            if (IsAlive(_toLabel[t])) _labelled[_toLabel[t]] = _stamps[t];
        Searches++;
        LastLabelledChunks = _toLabel.Count;
        LastBodySamples = _work.BodySamples;
        LastBodyHulls = _work.BodyHulls;
        if (_work.Split is { } split) TakeOut(split, _work.Plans);
        LastSearchMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
        Searched?.Invoke(this);
    }

    // Takes every region that left out of the fields (all copies of each sample) and meshes the chunks again.
    void TakeOut(IslandSplit split, IReadOnlyList<FragmentPlan>? plans)
    {
        // The samples go into lists kept per grid slot: a search that cuts something follows most craters.
        if (_leaving.Length != _grid.Length) _leaving = new List<int>?[_grid.Length];
        foreach (var list in _leaving) list?.Clear();
        Gather(split.Islands);
        Gather(split.Specks);
        var reveal = new List<(Chunk chunk, int version)>();
        for (int slot = 0; slot < _leaving.Length; slot++)
        {
            if (_leaving[slot] is not { Count: > 0 } samples) continue;
            var chunk = _grid[slot]!;
            chunk.RemoveSamples(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples), airDensity);
            reveal.Add((chunk, chunk.MeshVersion + 1));
            if (listForRepair)
            {
                chunk.restored = false;
                BasicVoxelModifier.modifiedChunks.Add(chunk);
            }
        }
        Cut?.Invoke(new IslandCut(this, split, _origin, reveal, plans));
    }

    List<int>?[] _leaving = [];

    void Gather(List<Island> group)
    {
        Span<(int slot, int local)> copies = stackalloc (int, int)[8];
        foreach (var island in group)
            for (int i = 0, n = island.Count; i < n; i++)
            {
                int count = _map!.Copies(island.Samples[i], copies);
                for (int c = 0; c < count; c++)
                {
                    if (_grid[copies[c].slot] is null) continue;
                    (_leaving[copies[c].slot] ??= new List<int>()).Add(copies[c].local);
                }
            }
    }

    /// <summary>
    /// Splits every solid sample of the body among the seed points (body frame), each sample going to its nearest
    /// seed, for a body that breaks up whole. The fields are left as they are: the caller takes the body away.
    /// Pieces below <see cref="minSamples"/> come back as specks.
    /// </summary>
    public IslandCut Partition(IReadOnlyList<Vector3> seeds) => BeginPartition(seeds).Finish();

    /// <summary>
    /// <see cref="Partition"/> with the nearest seeds found on the workers: the fields must stay as they are (the body
    /// out of play) until <see cref="PartitionRequest.Finish"/> gathers the pieces.
    /// </summary>
    public PartitionRequest BeginPartition(IReadOnlyList<Vector3> seeds)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        if (seeds.Count == 0) throw new ArgumentException("a break-up needs at least one seed point", nameof(seeds));
        if (_pending)
        {
            _job.Complete();
            Finish();
        }
        _childCount = -1;
        if (!RefreshGrid()) return new PartitionRequest(this, null, default);
        foreach (var c in _chunks)
        {
            c.isosurface?.densityHandle.Complete();
            c.meshBuilder?.meshingHandle.Complete();
        }
        var map = _map!;
        var work = new PartitionWork((Chunk?[])_grid.Clone(), seeds.ToArray(), _origin, map.ChunkNumber, map.ChunkSize, minSamples, airDensity);
        // Then each piece is gathered and planned (its fields and weighed hulls) on a worker of its own.
        var owners = new PartitionJob { work = work }.Schedule(_grid.Length, 1);
        var pieces = new PieceJob { work = work }.Schedule(seeds.Count, 1, owners);
        return new PartitionRequest(this, work, pieces);
    }

    /// <summary>A break-up of the body under way: its pieces are being found and planned on the workers.</summary>
    public sealed class PartitionRequest
    {
        readonly IslandDetector _body;
        readonly PartitionWork? _work;
        readonly JobHandle _job;

        internal PartitionRequest(IslandDetector body, PartitionWork? work, JobHandle job)
        {
            _body = body;
            _work = work;
            _job = job;
        }

        public bool IsCompleted => _job.IsCompleted;

        /// <summary>Waits for the workers if need be and hands over the pieces, in seed order, with their plans.</summary>
        public IslandCut Finish()
        {
            _job.Complete();
            if (_work is null) return new IslandCut(_body, new IslandSplit(1, 0), _body._origin, []);
            var split = new IslandSplit(_work.GlobalSize, 0);
            var plans = new List<FragmentPlan>();
            for (int p = 0; p < _work.Pieces.Length; p++)
            {
                var piece = _work.Pieces[p];
                if (piece is null || piece.Count == 0) continue;
                if (_work.Plans[p] is { } plan)
                {
                    split.Islands.Add(piece);
                    plans.Add(plan);
                }
                else split.Specks.Add(piece);
            }
            return new IslandCut(_body, split, _body._origin, [], plans);
        }
    }

    bool IsLabelled(Chunk c) => _labelled.TryGetValue(c, out int stamp) && stamp == c.fieldStamp;

    (int i, int j, int k) SlotOf(Chunk c)
    {
        var p = (c.chunkPos - _origin) / _map!.ChunkSize;
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
    }

    // The body's chunks and their grid; false while there is nothing to search (no chunks, an animated body).
    bool RefreshGrid()
    {
        int children = transform.childCount;
        bool stale = children != _childCount || _chunks.Exists(c => !IsAlive(c));
        if (stale)
        {
            _childCount = children;
            _chunks.Clear();
            for (int i = 0; i < children; i++)
                if (transform.GetChild(i).sceneObject.GetComponent<Chunk>() is { isDestroyed: false } chunk && chunk.isosurface is not null)
                    _chunks.Add(chunk);
            _map = null;
            _labelled.Clear();
        }
        if (_chunks.Count == 0 || _chunks.Exists(c => c.simType != SimulationType.None || c.isosurface?.densityField is null)) return false;
        if (_map is null)
        {
            int s = _chunks[0].chunkSize;
            if (_chunks.Exists(c => c.chunkSize != s)) return false;
            var min = _chunks.Select(c => c.chunkPos).Aggregate(Vector3.Min);
            var max = _chunks.Select(c => c.chunkPos).Aggregate(Vector3.Max);
            _origin = gridOrigin ?? min;
            int n = gridChunks > 0 ? gridChunks : 1 + (int)MathF.Round(MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)) / s);
            _map = new IslandMap(n, s);
            _grid = new Chunk?[n * n * n];
            foreach (var c in _chunks)
            {
                var (i, j, k) = SlotOf(c);
                if (i < 0 || j < 0 || k < 0 || i >= n || j >= n || k >= n)
                    throw new InvalidOperationException($"chunk '{c.name}' at {c.chunkPos} lies outside the island grid of '{name}'");
                _grid[_map.Slot(i, j, k)] = c;
            }
        }
        return true;
    }

    protected override void OnDisable()
    {
        if (!_pending) return;
        _job.Complete();
        _pending = false;
        foreach (var c in _chunks) if (IsAlive(c)) c.fieldHeld = false;
    }

    /// <summary>
    /// A body's break-up: for every owned solid sample of a chunk the index of its nearest seed (−1 elsewhere), a
    /// chunk per work item; then each seed's piece, gathered in grid order and planned when it is big enough to fly,
    /// a piece per work item. Worker threads.
    /// </summary>
    internal sealed class PartitionWork(Chunk?[] grid, Vector3[] seeds, Vector3 origin, int n, int s, int minSamples, float airDensity)
    {
        public readonly int[]?[] Owners = new int[]?[grid.Length];
        public readonly Island?[] Pieces = new Island?[seeds.Length];
        public readonly FragmentPlan?[] Plans = new FragmentPlan?[seeds.Length];
        public int GlobalSize => n * s + 1;

        public void Gather(int seed)
        {
            int S = s + 1, N = GlobalSize;
            var piece = new Island();
            for (int slot = 0; slot < grid.Length; slot++)
            {
                if (Owners[slot] is not { } owners || grid[slot]?.isosurface?.densityField is not { } field) continue;
                var f = field.AsSpan();
                int ci = slot / (n * n), cj = slot / n % n, ck = slot % n;
                for (int local = 0; local < owners.Length; local++)
                {
                    if (owners[local] != seed) continue;
                    int x = local / (S * S), y = local / S % S, z = local % S;
                    piece.Add(((ci * s + x) * N + cj * s + y) * N + ck * s + z, f[local]);
                }
            }
            Pieces[seed] = piece;
            if (piece.Count > 0 && piece.Count >= minSamples) Plans[seed] = FragmentPlan.Make(N, origin, airDensity, piece).Weigh();
        }

        public void Run(int slot)
        {
            if (grid[slot]?.isosurface?.densityField is not { } field) return;
            var f = field.AsSpan();
            int S = s + 1;
            var owners = new int[f.Length];
            Array.Fill(owners, -1);
            int ci = slot / (n * n), cj = slot / n % n, ck = slot % n;
            int ex = ci == n - 1 ? S : s, ey = cj == n - 1 ? S : s, ez = ck == n - 1 ? S : s;
            for (int x = 0; x < ex; x++)
                for (int y = 0; y < ey; y++)
                    for (int z = 0; z < ez; z++)
                    {
                        int local = (x * S + y) * S + z;
                        if (!(f[local] < 0)) continue;
                        var at = origin + new Vector3(ci * s + x, cj * s + y, ck * s + z);
                        int best = 0;
                        float bestDistance = float.MaxValue;
                        for (int p = 0; p < seeds.Length; p++)
                        {
                            float d = Vector3.DistanceSquared(at, seeds[p]);
                            if (d < bestDistance) { bestDistance = d; best = p; }
                        }
                        owners[local] = best;
                    }
            Owners[slot] = owners;
        }
    }

    struct PartitionJob : IJobParallelFor
    {
        public PartitionWork work;

        public void Execute(int index) => work.Run(index);
    }

    struct PieceJob : IJobParallelFor
    {
        public PartitionWork work;

        public void Execute(int index) => work.Gather(index);
    }

    /// <summary>
    /// The slots one search labels with their fields, kept and filled again for the next search; the worker that
    /// labels the last slot joins the regions, and plans the pieces that leave (and, for a body with hulls whose
    /// samples changed in number, weighs new hulls over what stays).
    /// </summary>
    internal sealed class LabelWork
    {
        IslandMap? _map;
        int[] _slots = [];
        NativeArray<float>[] _fields = [];
        Vector3[] _chunkPositions = [];
        int _minSamples, _left;
        long _hulledSamples, _ticks;
        Vector3 _origin;
        float _airDensity;

        public int Count { get; private set; }

        public double Milliseconds => _ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

        /// <summary>The regions that left, once the last slot is labelled; null when none did.</summary>
        public IslandSplit? Split { get; private set; }

        /// <summary>Solid samples of what stayed the body.</summary>
        public long BodySamples { get; private set; }

        /// <summary>Hulls over what stayed the body, when its samples changed in number from the hulled ones.</summary>
        public Engine.Physics.PointCloudCollider.Prepared[]? BodyHulls { get; private set; }

        /// <summary>The plan of each island that left, weighed, in the order of the islands.</summary>
        public FragmentPlan[] Plans { get; private set; } = [];

        /// <summary>Starts a search of <paramref name="count"/> slots; only while no search of this work runs.</summary>
        public void Begin(IslandMap map, int count, int minSamples, long hulledSamples, Chunk?[] grid, Vector3 origin, float airDensity)
        {
            _map = map;
            Count = _left = count;
            _ticks = 0;
            _minSamples = minSamples;
            _hulledSamples = hulledSamples;
            _origin = origin;
            _airDensity = airDensity;
            Split = null;
            BodyHulls = null;
            Plans = [];
            if (_slots.Length < count)
            {
                _slots = new int[Math.Max(count, 2 * _slots.Length)];
                _fields = new NativeArray<float>[_slots.Length];
            }
            if (hulledSamples < 0) return;
            if (_chunkPositions.Length != grid.Length) _chunkPositions = new Vector3[grid.Length];
            for (int slot = 0; slot < grid.Length; slot++) _chunkPositions[slot] = grid[slot]?.chunkPos ?? default;
        }

        public void Set(int item, int slot, NativeArray<float> field)
        {
            _slots[item] = slot;
            _fields[item] = field;
        }

        /// <summary>Lets go of the search's fields once it is over.</summary>
        public void End() => Array.Clear(_fields, 0, Count);

        public void Run(int item)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _map!.Label(_slots[item], _fields[item].AsSpan());
            Interlocked.Add(ref _ticks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            if (Interlocked.Decrement(ref _left) == 0) Join();
        }

        void Join()
        {
            var map = _map!;
            var body = _hulledSamples >= 0 ? new List<(int slot, int local)>() : null;
            Split = map.FindRegions(_minSamples, out long bodySamples, body);
            BodySamples = bodySamples;
            // The pieces that fly off are planned here too, so that the main thread only puts them together.
            if (Split is not null)
                Plans = Split.Islands.Select(island => FragmentPlan.Make(map.GlobalSize, _origin, _airDensity, island).Weigh()).ToArray();
            if (body is null || body.Count == 0 || bodySamples == _hulledSamples) return;
            int S = map.SampleSize;
            var samples = new List<Vector3>(body.Count);
            foreach (var (slot, local) in body) samples.Add(_chunkPositions[slot] + CoordinateConversion.Expand(local, S).ToVector3());
            BodyHulls = FragmentHull.Blocks(samples, _origin).Select(Engine.Physics.PointCloudCollider.Prepare).ToArray();
        }
    }
}

/// <summary>Labels the chunks of one island search, one chunk per work item, and joins them after the last. Worker threads.</summary>
struct IslandLabelJob : IJobParallelFor
{
    public IslandDetector.LabelWork work;

    public void Execute(int index) => work.Run(index);
}

/// <summary>One search's regions that left a body: where its grid lies, and the chunks that show the break once meshed again.</summary>
public sealed class IslandCut(IslandDetector source, IslandSplit split, Vector3 origin, IReadOnlyList<(Chunk chunk, int version)> reveal,
    IReadOnlyList<FragmentPlan>? plans = null)
{
    public IslandDetector Source { get; } = source;
    public IslandSplit Split { get; } = split;
    /// <summary>Body-frame position of the grid's sample (0, 0, 0).</summary>
    public Vector3 Origin { get; } = origin;
    /// <summary>Each changed chunk with the mesh version that shows the break.</summary>
    public IReadOnlyList<(Chunk chunk, int version)> Reveal { get; } = reveal;
    /// <summary>When the pieces were planned ahead (a break-up), each island's plan, in the order of the islands.</summary>
    public IReadOnlyList<FragmentPlan>? Plans { get; } = plans;
}
