namespace Engine.Rendering;

/// <summary>
/// Draw calls issued from code rather than from renderers on objects. Calls made during a frame are drawn in
/// that frame's 3D pass, after the renderers, and then forgotten. Main thread.
/// </summary>
public static class Graphics
{
    static readonly List<InstancedDraw> s_instanced = new();
    // Matrix buffers are kept across frames so a belt drawn every frame allocates nothing.
    static readonly List<Matrix4x4[]> s_buffers = new();
    static int s_frame = -1;

    /// <summary>
    /// Draws many copies of one mesh; each matrix is a local-to-world transform. The matrices are copied, so
    /// the caller may reuse its buffer.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (matrices.IsEmpty) return;
        // Without a renderer nobody drains the queue; a new frame starts it afresh.
        if (s_frame != Time.frameCount) { s_instanced.Clear(); s_frame = Time.frameCount; }
        var buffer = Buffer(s_instanced.Count, matrices.Length);
        matrices.CopyTo(buffer);
        s_instanced.Add(new InstancedDraw(mesh, material, buffer, matrices.Length));
    }

    internal static IReadOnlyList<InstancedDraw> PendingInstanced => s_frame == Time.frameCount ? s_instanced : [];

    internal static void ClearPending() => s_instanced.Clear();

    static Matrix4x4[] Buffer(int slot, int length)
    {
        while (s_buffers.Count <= slot) s_buffers.Add([]);
        // Doubling: a belt that gains a rock with every shot would otherwise get a fresh buffer on every shot.
        if (s_buffers[slot].Length < length) s_buffers[slot] = new Matrix4x4[Math.Max(length, 2 * s_buffers[slot].Length)];
        return s_buffers[slot];
    }

    internal readonly record struct InstancedDraw(Mesh Mesh, Material Material, Matrix4x4[] Buffer, int Count)
    {
        public ReadOnlySpan<Matrix4x4> Matrices => Buffer.AsSpan(0, Count);
    }
}
