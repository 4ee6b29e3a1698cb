namespace OrbolithCom;

/// <summary>
/// The connected solid regions of a voxel body laid out as a cube of chunkNumber³ chunk slots (a slot may be
/// empty: all air). Each slot keeps the labels of its own samples, so that after a change only the slots it
/// reached are labelled again (<see cref="Label"/>, on worker threads, one slot per call); <see cref="Find"/> joins
/// the slots' labels across their shared border samples and reports every region apart from the largest one, which
/// stays the body. Samples connect through their six faces; negative density is solid. Neighbouring slots share
/// their border samples, and a shared sample belongs to the lower slot along each axis (the last slot keeps its far
/// border), so no sample is counted twice.
/// </summary>
public sealed class IslandMap
{
    readonly SlotLabels?[] _slots;

    public IslandMap(int chunkNumber, int chunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkNumber);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        ChunkNumber = chunkNumber;
        ChunkSize = chunkSize;
        _slots = new SlotLabels?[chunkNumber * chunkNumber * chunkNumber];
    }

    /// <summary>Chunk slots per axis.</summary>
    public int ChunkNumber { get; }

    /// <summary>Cells per chunk edge; a slot's field has <see cref="SampleSize"/>³ samples.</summary>
    public int ChunkSize { get; }

    public int SampleSize => ChunkSize + 1;

    /// <summary>Samples per axis of the whole body.</summary>
    public int GlobalSize => ChunkNumber * ChunkSize + 1;

    public int Slot(int i, int j, int k) => (i * ChunkNumber + j) * ChunkNumber + k;

    (int i, int j, int k) SlotCoordinates(int slot) =>
        (slot / (ChunkNumber * ChunkNumber), slot / ChunkNumber % ChunkNumber, slot % ChunkNumber);

    /// <summary>Labels one slot's samples from its density field. Worker threads; distinct slots at once are safe.</summary>
    public void Label(int slot, ReadOnlySpan<float> field)
    {
        int S = SampleSize;
        if (field.Length != S * S * S)
            throw new ArgumentException($"a slot of {ChunkSize} cells holds {S * S * S} samples, not {field.Length}", nameof(field));
        var labels = _slots[slot] ??= new SlotLabels(S * S * S);
        var (i, j, k) = SlotCoordinates(slot);
        int last = ChunkNumber - 1;
        labels.Fill(field, S, ChunkSize, i == last, j == last, k == last);
    }

    /// <summary>Marks a slot as all air (no chunk there).</summary>
    public void Clear(int slot) => _slots[slot] = null;

    /// <summary>True once the slot has been labelled (or cleared and so known to be air).</summary>
    public bool HasLabels(int slot) => _slots[slot] is not null;

    /// <summary>The label of a slot's sample: 0 for air, else the slot's region number (tests and tools).</summary>
    public int LabelAt(int slot, int sampleIndex) => _slots[slot]?.Labels[sampleIndex] ?? 0;

    /// <summary>
    /// Joins the slots' regions across their borders and lists every region but the largest: those of at least
    /// <paramref name="minSamples"/> samples as islands, the others as specks; <paramref name="body"/>, when given,
    /// receives the samples of the largest region (slot and local index, in slot and sample order). Any one thread
    /// while no labelling runs.
    /// </summary>
    public IslandSplit Find(int minSamples, List<(int slot, int local)>? body = null) =>
        FindRegions(minSamples, out long samples, body) ?? new IslandSplit(GlobalSize, samples);

    // Kept between searches, which run after every change: a search that finds nothing makes no garbage.
    int[] _offsets = [];
    long[] _size = [];
    readonly DisjointSets _sets = new();
    readonly Dictionary<int, Island> _byRoot = new();
    readonly List<Island> _order = new();

    /// <summary>
    /// <see cref="Find"/>, but null when no region apart from the body was found (the body's samples in
    /// <paramref name="bodySamples"/>). Any one thread while no labelling runs.
    /// </summary>
    public IslandSplit? FindRegions(int minSamples, out long bodySamples, List<(int slot, int local)>? bodyInto = null)
    {
        int n = ChunkNumber, s = ChunkSize, S = SampleSize;
        if (_offsets.Length < _slots.Length) _offsets = new int[_slots.Length];
        var offsets = _offsets;
        int total = 0;
        for (int slot = 0; slot < _slots.Length; slot++)
        {
            offsets[slot] = total;
            total += _slots[slot]?.Count ?? 0;
        }
        var sets = _sets;
        sets.Reset(total);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                for (int k = 0; k < n; k++)
                {
                    int slot = Slot(i, j, k);
                    if (_slots[slot] is not { } a) continue;
                    if (i + 1 < n) JoinFace(sets, a, offsets[slot], Slot(i + 1, j, k), offsets, S, axis: 0);
                    if (j + 1 < n) JoinFace(sets, a, offsets[slot], Slot(i, j + 1, k), offsets, S, axis: 1);
                    if (k + 1 < n) JoinFace(sets, a, offsets[slot], Slot(i, j, k + 1), offsets, S, axis: 2);
                }
        if (_size.Length < total) _size = new long[Math.Max(total, 2 * _size.Length)];
        var size = _size;
        Array.Clear(size, 0, total);
        for (int slot = 0; slot < _slots.Length; slot++)
            if (_slots[slot] is { } labels)
                for (int l = 1; l <= labels.Count; l++) size[sets.Root(offsets[slot] + l - 1)] += labels.Owned[l];
        int body = -1;
        for (int id = 0; id < total; id++)
            if (sets.Root(id) == id && (body < 0 || size[id] > size[body])) body = id;

        // Every other region, in the order of its first sample, with its samples gathered from the slots that own them.
        var byRoot = _byRoot;
        var order = _order;
        byRoot.Clear();
        order.Clear();
        int N = GlobalSize;
        for (int slot = 0; slot < _slots.Length; slot++)
        {
            if (_slots[slot] is not { } labels) continue;
            var (ci, cj, ck) = SlotCoordinates(slot);
            bool any = false;
            for (int l = 1; l <= labels.Count && !any; l++) any = sets.Root(offsets[slot] + l - 1) != body && labels.Owned[l] > 0;
            if (!any && bodyInto is null) continue;
            int endX = ci == n - 1 ? S : s, endY = cj == n - 1 ? S : s, endZ = ck == n - 1 ? S : s;
            for (int x = 0; x < endX; x++)
                for (int y = 0; y < endY; y++)
                    for (int z = 0; z < endZ; z++)
                    {
                        int local = (x * S + y) * S + z;
                        int l = labels.Labels[local];
                        if (l == 0) continue;
                        int root = sets.Root(offsets[slot] + l - 1);
                        if (root == body)
                        {
                            bodyInto?.Add((slot, local));
                            continue;
                        }
                        if (!byRoot.TryGetValue(root, out var island))
                        {
                            island = new Island();
                            byRoot[root] = island;
                            order.Add(island);
                        }
                        island.Add(((ci * s + x) * N + cj * s + y) * N + ck * s + z, labels.Values[local]);
                    }
        }
        bodySamples = total == 0 ? 0 : size[body];
        if (order.Count == 0) return null;
        var split = new IslandSplit(N, bodySamples);
        foreach (var island in order)
            (island.Count >= minSamples ? split.Islands : split.Specks).Add(island);
        byRoot.Clear();
        order.Clear();
        return split;
    }

    void JoinFace(DisjointSets sets, SlotLabels a, int offsetA, int slotB, int[] offsets, int S, int axis)
    {
        if (_slots[slotB] is not { } b) return;
        int offsetB = offsets[slotB];
        int last = S - 1;
        for (int u = 0; u < S; u++)
            for (int v = 0; v < S; v++)
            {
                int ia, ib;
                switch (axis)
                {
                    case 0: ia = (last * S + u) * S + v; ib = (0 * S + u) * S + v; break;
                    case 1: ia = (u * S + last) * S + v; ib = (u * S + 0) * S + v; break;
                    default: ia = (u * S + v) * S + last; ib = (u * S + v) * S + 0; break;
                }
                int la = a.Labels[ia], lb = b.Labels[ib];
                if (la != 0 && lb != 0) sets.Union(offsetA + la - 1, offsetB + lb - 1);
            }
    }

    /// <summary>
    /// Every copy of a global sample: the slot and local index of each chunk field holding it (up to 8 where
    /// chunks meet). Returns how many were written.
    /// </summary>
    public int Copies(int globalIndex, Span<(int slot, int local)> into)
    {
        int N = GlobalSize, s = ChunkSize, S = SampleSize, n = ChunkNumber;
        int gx = globalIndex / (N * N), gy = globalIndex / N % N, gz = globalIndex % N;
        Span<(int c, int l)> xs = stackalloc (int, int)[2], ys = stackalloc (int, int)[2], zs = stackalloc (int, int)[2];
        int nx = AxisCopies(gx, s, n, xs), ny = AxisCopies(gy, s, n, ys), nz = AxisCopies(gz, s, n, zs);
        int count = 0;
        for (int a = 0; a < nx; a++)
            for (int b = 0; b < ny; b++)
                for (int c = 0; c < nz; c++)
                    into[count++] = (Slot(xs[a].c, ys[b].c, zs[c].c), (xs[a].l * S + ys[b].l) * S + zs[c].l);
        return count;
    }

    static int AxisCopies(int g, int s, int n, Span<(int c, int l)> into)
    {
        int c = Math.Min(g / s, n - 1);
        int count = 0;
        into[count++] = (c, g - c * s);
        if (g - c * s == 0 && c > 0) into[count++] = (c - 1, s);
        return count;
    }

    /// <summary>One slot's labels: 0 air, 1…Count regions; Owned[l] counts the samples of region l this slot owns.</summary>
    sealed class SlotLabels
    {
        public readonly int[] Labels;
        public readonly float[] Values;
        public int[] Owned = new int[8];
        public int Count;
        readonly int[] _stack;

        public SlotLabels(int samples)
        {
            Labels = new int[samples];
            Values = new float[samples];
            _stack = new int[samples];
        }

        public void Fill(ReadOnlySpan<float> field, int S, int s, bool lastX, bool lastY, bool lastZ)
        {
            field.CopyTo(Values);
            Array.Clear(Labels);
            Count = 0;
            int endX = lastX ? S : s, endY = lastY ? S : s, endZ = lastZ ? S : s;
            for (int start = 0; start < Labels.Length; start++)
            {
                if (Labels[start] != 0 || !(Values[start] < 0)) continue;
                int label = ++Count;
                if (label >= Owned.Length) Array.Resize(ref Owned, Owned.Length * 2);
                Owned[label] = 0;
                int top = 0;
                _stack[top++] = start;
                Labels[start] = label;
                while (top > 0)
                {
                    int p = _stack[--top];
                    int x = p / (S * S), y = p / S % S, z = p % S;
                    if (x < endX && y < endY && z < endZ) Owned[label]++;
                    if (x > 0) Visit(p - S * S, label, ref top);
                    if (x < S - 1) Visit(p + S * S, label, ref top);
                    if (y > 0) Visit(p - S, label, ref top);
                    if (y < S - 1) Visit(p + S, label, ref top);
                    if (z > 0) Visit(p - 1, label, ref top);
                    if (z < S - 1) Visit(p + 1, label, ref top);
                }
            }
        }

        void Visit(int q, int label, ref int top)
        {
            if (Labels[q] != 0 || !(Values[q] < 0)) return;
            Labels[q] = label;
            _stack[top++] = q;
        }
    }

    /// <summary>Union–find over region ids with path halving.</summary>
    sealed class DisjointSets
    {
        int[] _parent = [];

        /// <summary>Makes <paramref name="count"/> sets of one id each, in room kept from the last search.</summary>
        public void Reset(int count)
        {
            if (_parent.Length < count) _parent = new int[Math.Max(count, 2 * _parent.Length)];
            for (int i = 0; i < count; i++) _parent[i] = i;
        }

        public int Root(int i)
        {
            while (_parent[i] != i)
            {
                _parent[i] = _parent[_parent[i]];
                i = _parent[i];
            }
            return i;
        }

        // The lower id becomes the root, so the outcome does not depend on the order of the unions.
        public void Union(int a, int b)
        {
            a = Root(a);
            b = Root(b);
            if (a == b) return;
            if (a < b) _parent[b] = a;
            else _parent[a] = b;
        }
    }
}
