using Engine.Compute;
using ILGPU;

/// <summary>A texture as the utility kernels see it: its texels, size and channel count.</summary>
public struct TextureArgs
{
    public ArrayView<float> texels;
    public int width, height, depth, channels;

    public static TextureArgs Of(RenderTexture t) => new()
    {
        texels = t.Texels, width = t.width, height = t.height, depth = t.volumeDepth, channels = t.channels,
    };

    public readonly bool Contains(int x, int y, int z) => x < width && y < height && z < depth;

    public readonly int Index(int x, int y, int z, int channel) => ((z * height + y) * width + x) * channels + channel;
}
