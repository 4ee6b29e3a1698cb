using Engine.Jobs;

namespace OrbolithCom;

/// <summary>The colour-memory rules: what a re-mesh reads back for a vertex position that survives it.</summary>
static class ColorMemory
{
    /// <summary>Replaces or adds the colour of every vertex position, in vertex order.</summary>
    public static void Remember(NativeHashMap<Vector3, Vector3> memory, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> colors)
    {
        for (int i = 0; i < vertices.Length; i++)
            if (!TryRemember(memory, vertices[i], colors[i]))
                ForgetStalePositions(memory, vertices, colors, i);
    }

    static bool TryRemember(NativeHashMap<Vector3, Vector3> memory, Vector3 key, Vector3 color)
    {
        if (memory.Count >= memory.Capacity && !memory.ContainsKey(key)) return false;
        memory[key] = color;
        return true;
    }

    // The memory holds as many positions as the mesh can have vertices, so once it is full of positions that no
    // longer exist it is rebuilt from the vertices of this mesh, which are all the next re-mesh can look up.
    static void ForgetStalePositions(NativeHashMap<Vector3, Vector3> memory, ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<Vector3> colors, int upTo)
    {
        memory.Clear();
        for (int k = 0; k <= upTo; k++) memory[vertices[k]] = colors[k];
    }
}
