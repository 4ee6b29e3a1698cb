using Engine.Jobs;

namespace Engine.Rendering;

/// <summary>
/// An indexed mesh in native buffers, in the form the renderer uploads and the collider reads: positions and
/// normals as three floats, colours as four bytes each (red, green, blue, alpha in memory order), triangles as
/// 32-bit vertex numbers. The counts say how much of each buffer is the mesh. Handed to <see cref="Mesh.ShowNative"/>.
/// </summary>
public readonly record struct NativeMeshView(NativeArray<Vector3> positions, NativeArray<Vector3> normals,
    NativeArray<uint> colors, NativeArray<int> indices, int vertexCount, int indexCount)
{
    /// <summary>A colour as the bytes the renderer takes, rounded as <see cref="Color.ToBytes"/> rounds.</summary>
    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    /// <summary>An opaque colour from its three channels, as the bytes the renderer takes.</summary>
    public static uint Pack(Vector3 rgb) => Pack(new Color(rgb.X, rgb.Y, rgb.Z, 1));

    public static Color Unpack(uint packed) =>
        new((packed & 0xFF) / 255f, (packed >> 8 & 0xFF) / 255f, (packed >> 16 & 0xFF) / 255f, (packed >> 24) / 255f);

    /// <summary>Throws when the counts do not fit the buffers.</summary>
    public void Check()
    {
        if (vertexCount < 0 || vertexCount > Math.Min(Math.Min(positions.Length, normals.Length), colors.Length))
            throw new ArgumentException($"{vertexCount} vertices do not fit buffers of {positions.Length} positions, {normals.Length} normals and {colors.Length} colours");
        if (indexCount < 0 || indexCount > indices.Length || indexCount % 3 != 0)
            throw new ArgumentException($"{indexCount} indices do not fit a buffer of {indices.Length} or are not whole triangles");
    }
}
