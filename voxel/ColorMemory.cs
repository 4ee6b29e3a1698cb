using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// A chunk's colour memory: the last colour of the vertex on every lattice edge of the chunk, in one dense array
/// indexed by edge (3 × the edge's low sample + its axis: 0 x, 1 y, 2 z). A vertex that slides along its edge as the
/// field changes keeps its colour; an edge that never had a vertex holds <see cref="Unset"/> (NaN). The mesher reads
/// it once per vertex; the chunk's mesh job writes each new vertex's colour back once.
/// </summary>
public static class ColorMemory
{
    /// <summary>What an edge without a remembered colour holds.</summary>
    public static readonly Vector3 Unset = new(float.NaN);

    /// <summary>Edges a chunk of <paramref name="chunkSize"/> cells keeps colours for.</summary>
    public static int Length(int chunkSize) => checked(3 * (chunkSize + 1) * (chunkSize + 1) * (chunkSize + 1));

    /// <summary>A memory remembering nothing.</summary>
    public static NativeArray<Vector3> Create(int chunkSize)
    {
        var memory = new NativeArray<Vector3>(Length(chunkSize));
        Forget(memory);
        return memory;
    }

    public static void Forget(NativeArray<Vector3> memory) => memory.AsSpan().Fill(Unset);

    public static bool IsSet(Vector3 color) => !float.IsNaN(color.X);

    /// <summary>Stores the colour of every vertex on its edge.</summary>
    public static void Remember(NativeArray<Vector3> memory, ReadOnlySpan<int> edges, ReadOnlySpan<Vector3> colors)
    {
        var m = memory.AsSpan();
        for (int i = 0; i < edges.Length; i++) m[edges[i]] = colors[i];
    }

    /// <summary>Edges with a remembered colour.</summary>
    public static int Count(NativeArray<Vector3> memory)
    {
        int count = 0;
        foreach (var c in memory.AsSpan()) if (IsSet(c)) count++;
        return count;
    }

    /// <summary>The edge of the low sample (x, y, z) along axis, for a chunk of s samples per axis.</summary>
    public static int Edge(int x, int y, int z, int axis, int s) => 3 * ((x * s + y) * s + z) + axis;

    /// <summary>The middle of an edge, chunk-local: how a save names it.</summary>
    public static Vector3 Middle(int edge, int chunkSize)
    {
        int s = chunkSize + 1, sample = edge / 3, axis = edge % 3;
        var p = new Vector3(sample / (s * s), sample / s % s, sample % s);
        return p + (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ) * 0.5f;
    }

    /// <summary>
    /// The edge a chunk-local point lies on, or −1: the one component strictly between two samples is the axis
    /// (a saved edge's middle, or a vertex position saved by builds that remembered colours by position). A point
    /// on a sample, between samples on two axes, or outside the chunk's edges names none.
    /// </summary>
    public static int EdgeAt(Vector3 p, int chunkSize)
    {
        int s = chunkSize + 1;
        int axis = -1;
        Span<int> low = stackalloc int[3];
        for (int k = 0; k < 3; k++)
        {
            float c = p[k];
            if (!float.IsFinite(c)) return -1;
            float f = MathF.Floor(c);
            low[k] = (int)f;
            if (c == f) continue;
            if (axis >= 0) return -1;
            axis = k;
        }
        if (axis < 0) return -1;
        for (int k = 0; k < 3; k++)
            if (low[k] < 0 || low[k] > (k == axis ? s - 2 : s - 1)) return -1;
        return Edge(low[0], low[1], low[2], axis, s);
    }
}
