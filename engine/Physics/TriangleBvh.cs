using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over one mesh's triangles in world space, built from Morton codes of the
/// triangle centroids (a linear BVH: sort, then split where the codes' leading bit changes). Rebuilding
/// reuses its arrays, so a re-meshed chunk costs a sort and a pass, not allocations. Built on the main thread or
/// on one worker between physics steps; read-only (and so safe from the solver's worker threads) while the
/// world steps.
/// </summary>
internal sealed class TriangleBvh
{
    const int LeafSize = 4;
    const int MaxDepth = 64;
    const float EdgeTolerance = 1e-5f;

    // Triangles stay in mesh order; leaves reach them through the Morton-sorted _order.
    Vector3[] _a = [], _b = [], _c = [];
    int[] _source = [];
    Vector3[] _centroids = [];
    uint[] _codes = [], _codes2 = [];
    int[] _order = [], _order2 = [];
    Node[] _nodes = [];
    int _nodeCount;

    public int TriangleCount { get; private set; }
    /// <summary>How many triangles the arrays hold without growing.</summary>
    public int Capacity => _a.Length;
    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;
    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;
    public bool IsEmpty => TriangleCount == 0;

    struct Node
    {
        public Vector3 Min, Max;
        public int Left;
        public int First;
        public int Count;
    }

    /// <summary>Rebuilds over the mesh's triangles taken to world space by <paramref name="toWorld"/>.</summary>
    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, in Matrix4x4 toWorld)
    {
        int n = indices.Length / 3;
        EnsureCapacity(n);
        var centroidMin = new Vector3(float.MaxValue);
        var centroidMax = new Vector3(float.MinValue);
        int count = 0;
        // Chunks usually sit at a plain offset: then adding it beats a full matrix product per corner.
        bool offsetOnly = toWorld.M11 == 1 && toWorld.M22 == 1 && toWorld.M33 == 1 &&
            toWorld.M12 == 0 && toWorld.M13 == 0 && toWorld.M21 == 0 && toWorld.M23 == 0 && toWorld.M31 == 0 && toWorld.M32 == 0;
        var offset = toWorld.Translation;
        for (int t = 0; t < n; t++)
        {
            Vector3 a = positions[indices[3 * t]], b = positions[indices[3 * t + 1]], c = positions[indices[3 * t + 2]];
            if (offsetOnly) { a += offset; b += offset; c += offset; }
            else { a = Vector3.Transform(a, toWorld); b = Vector3.Transform(b, toWorld); c = Vector3.Transform(c, toWorld); }
            // Degenerate slivers give the narrow phase nothing to push against; NaN corners fail the test too.
            if (!(Vector3.Cross(b - a, c - a).LengthSquared() >= 1e-14f) || !float.IsFinite(a.X + a.Y + a.Z + b.X + b.Y + b.Z + c.X + c.Y + c.Z)) continue;
            _a[count] = a; _b[count] = b; _c[count] = c; _source[count] = t;
            var centroid = (a + b + c) * (1f / 3f);
            _centroids[count] = centroid;
            centroidMin = Vector3.Min(centroidMin, centroid);
            centroidMax = Vector3.Max(centroidMax, centroid);
            count++;
        }
        TriangleCount = count;
        _nodeCount = 0;
        if (count == 0) return;
        SortByMorton(count, centroidMin, centroidMax);
        _nodeCount = 1;
        BuildNode(0, 0, count - 1, 0);
    }

    /// <summary>Empties the tree, keeping its arrays.</summary>
    public void Clear()
    {
        TriangleCount = 0;
        _nodeCount = 0;
    }

    /// <summary>Moves every triangle and box by an offset: a moved chunk without a re-sort.</summary>
    public void Translate(Vector3 delta)
    {
        for (int i = 0; i < TriangleCount; i++)
        {
            _a[i] += delta; _b[i] += delta; _c[i] += delta;
            _centroids[i] += delta;
        }
        for (int i = 0; i < _nodeCount; i++)
        {
            _nodes[i].Min += delta;
            _nodes[i].Max += delta;
        }
    }

    void EnsureCapacity(int n)
    {
        if (_a.Length >= n) return;
        // Powers of two: trees are pooled by size, and a few sizes fit chunks of every size.
        int cap = (int)BitOperations.RoundUpToPowerOf2((uint)n);
        _a = new Vector3[cap]; _b = new Vector3[cap]; _c = new Vector3[cap];
        _source = new int[cap];
        _centroids = new Vector3[cap];
        _codes = new uint[cap]; _codes2 = new uint[cap];
        _order = new int[cap]; _order2 = new int[cap];
        _nodes = new Node[2 * cap];
    }

    void SortByMorton(int count, Vector3 lo, Vector3 hi)
    {
        // One scale for all axes: per-axis scaling would let the thin axis of a flat chunk drive the first splits.
        var size = hi - lo;
        var scale = new Vector3(1023f / MathF.Max(1e-6f, MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
        for (int i = 0; i < count; i++)
        {
            var q = Vector3.Clamp((_centroids[i] - lo) * scale, Vector3.Zero, new Vector3(1023f));
            _codes[i] = (uint)((Spread((uint)q.X) << 2) | (Spread((uint)q.Y) << 1) | Spread((uint)q.Z));
            _order[i] = i;
        }
        RadixSort(count);
    }

    // Stable LSD radix sort of the 30-bit codes in three 10-bit passes: a few tens of microseconds for a chunk,
    // where a comparison sort took half of the whole rebuild.
    void RadixSort(int count)
    {
        Span<int> offsets = stackalloc int[1024];
        for (int shift = 0; shift < 30; shift += 10)
        {
            offsets.Clear();
            for (int i = 0; i < count; i++) offsets[(int)(_codes[i] >> shift) & 1023]++;
            int sum = 0;
            for (int b = 0; b < 1024; b++) { int c = offsets[b]; offsets[b] = sum; sum += c; }
            for (int i = 0; i < count; i++)
            {
                int slot = offsets[(int)(_codes[i] >> shift) & 1023]++;
                _codes2[slot] = _codes[i];
                _order2[slot] = _order[i];
            }
            (_codes, _codes2) = (_codes2, _codes);
            (_order, _order2) = (_order2, _order);
        }
    }

    static uint Spread(uint v)
    {
        v = (v * 0x00010001u) & 0xFF0000FFu;
        v = (v * 0x00000101u) & 0x0F00F00Fu;
        v = (v * 0x00000011u) & 0xC30C30C3u;
        v = (v * 0x00000005u) & 0x49249249u;
        return v;
    }

    void BuildNode(int index, int first, int last, int depth)
    {
        ref var node = ref _nodes[index];
        if (last - first + 1 <= LeafSize || depth >= MaxDepth - 2)
        {
            node.First = first;
            node.Count = last - first + 1;
            LeafBounds(ref node);
            return;
        }
        int split = FindSplit(first, last);
        int left = _nodeCount;
        _nodeCount += 2;
        node.Left = left;
        node.Count = 0;
        BuildNode(left, first, split, depth + 1);
        BuildNode(left + 1, split + 1, last, depth + 1);
        node.Min = Vector3.Min(_nodes[left].Min, _nodes[left + 1].Min);
        node.Max = Vector3.Max(_nodes[left].Max, _nodes[left + 1].Max);
    }

    void LeafBounds(ref Node node)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = node.First; k < node.First + node.Count; k++)
        {
            int i = _order[k];
            lo = Vector3.Min(lo, Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])));
            hi = Vector3.Max(hi, Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i])));
        }
        node.Min = lo;
        node.Max = hi;
    }

    // The last index whose code shares more leading bits with the first than the last does.
    int FindSplit(int first, int last)
    {
        uint firstCode = _codes[first];
        uint lastCode = _codes[last];
        if (firstCode == lastCode) return (first + last) >> 1;
        int prefix = BitOperations.LeadingZeroCount(firstCode ^ lastCode);
        int split = first;
        int step = last - first;
        do
        {
            step = (step + 1) >> 1;
            int next = split + step;
            if (next < last && BitOperations.LeadingZeroCount(firstCode ^ _codes[next]) > prefix)
                split = next;
        } while (step > 1);
        return split;
    }

    // ---- reads (safe from many threads) ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetTriangle(int i, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _a[i]; b = _b[i]; c = _c[i];
    }

    /// <summary>The triangle's index in the source mesh.</summary>
    public int SourceIndex(int i) => _source[i];

    /// <summary>Unit normal of the front face (clockwise winding in the left-handed world).</summary>
    public Vector3 FaceNormal(int i) => Vector3.Normalize(Vector3.Cross(_b[i] - _a[i], _c[i] - _a[i]));

    /// <summary>True when the segment from start to end passes within <paramref name="pad"/> of the triangle's box.</summary>
    public bool SegmentNearBox(int i, Vector3 start, Vector3 end, float pad)
    {
        var lo = Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])) - new Vector3(pad);
        var hi = Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i])) + new Vector3(pad);
        var d = end - start;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        return RayHitsBox(start, inv, lo, hi, 1f);
    }

    /// <summary>The point of triangle (a, b, c) closest to p, by its Voronoi regions.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Adds the ids of every triangle whose box overlaps [min, max] to <paramref name="results"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> results)
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[MaxDepth];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref _nodes[stack[--top]];
            if (Vector3.LessThanAny(node.Max, min) || Vector3.GreaterThanAny(node.Min, max)) continue;
            if (node.Count > 0)
            {
                for (int k = node.First; k < node.First + node.Count; k++)
                    if (TriangleOverlapsBox(_order[k], min, max)) results.Add(_order[k]);
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Left + 1;
        }
    }

    bool TriangleOverlapsBox(int i, Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i]));
        var hi = Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i]));
        return !(Vector3.LessThanAny(hi, min) || Vector3.GreaterThanAny(lo, max));
    }

    /// <summary>Closest front-face hit of origin + t·direction with t in [0, maxT).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxT, out float t, out int triangle)
    {
        t = maxT;
        triangle = -1;
        if (_nodeCount == 0) return false;
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        if (!(EnterBox(origin, inv, _nodes[0].Min, _nodes[0].Max, t) is float rootEnter)) return false;
        Span<int> stack = stackalloc int[MaxDepth];
        Span<float> enters = stackalloc float[MaxDepth];
        int top = 0;
        stack[top] = 0;
        enters[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            if (enters[top] > t) continue;
            ref var node = ref _nodes[stack[top]];
            if (node.Count > 0)
            {
                for (int k = node.First; k < node.First + node.Count; k++)
                    if (RayHitsTriangle(origin, direction, _order[k], out float ti) && ti < t) { t = ti; triangle = _order[k]; }
                continue;
            }
            // Near child on top of the stack, so that a close hit prunes the far one.
            var left = EnterBox(origin, inv, _nodes[node.Left].Min, _nodes[node.Left].Max, t);
            var right = EnterBox(origin, inv, _nodes[node.Left + 1].Min, _nodes[node.Left + 1].Max, t);
            if (left is float l && right is float r)
            {
                bool leftFirst = l <= r;
                stack[top] = leftFirst ? node.Left + 1 : node.Left; enters[top++] = leftFirst ? r : l;
                stack[top] = leftFirst ? node.Left : node.Left + 1; enters[top++] = leftFirst ? l : r;
            }
            else if (left is float lo) { stack[top] = node.Left; enters[top++] = lo; }
            else if (right is float ro) { stack[top] = node.Left + 1; enters[top++] = ro; }
        }
        return triangle >= 0;
    }

    /// <summary>Where the ray enters the box, if it does before maxT.</summary>
    public static float? EnterBox(Vector3 origin, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return enter > exit ? null : enter;
    }

    static bool RayHitsBox(Vector3 origin, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        // NaN from 0·∞ on an axis-parallel ray leaves the comparison false; treat it as inside.
        return !(enter > exit);
    }

    bool RayHitsTriangle(Vector3 origin, Vector3 direction, int i, out float t)
    {
        t = 0;
        var a = _a[i];
        var e1 = _b[i] - a;
        var e2 = _c[i] - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // Front faces only: with clockwise winding, a ray entering the front sees det > 0 here.
        if (det <= 1e-12f) return false;
        float invDet = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * invDet;
        // A small tolerance closes the cracks float round-off opens along shared edges.
        if (u < -EdgeTolerance || u > 1 + EdgeTolerance) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * invDet;
        if (v < -EdgeTolerance || u + v > 1 + EdgeTolerance) return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0;
    }
}
