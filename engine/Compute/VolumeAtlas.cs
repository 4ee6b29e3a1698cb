using Engine.Rendering;

namespace Engine.Compute;

/// <summary>
/// Lays a render texture out as an 8-bit 2D texture for materials. 2D textures keep their channels (clamped to
/// [0, 1]). A volume's slices z = 0… go left to right, then upwards, in rows of <see cref="Columns"/> slices; its
/// first channel is stored as a 16-bit fixed-point value of [−<see cref="Range"/>, <see cref="Range"/>] split over red
/// (high byte) and green (low byte), which a shader decodes with texelFetch and interpolates itself.
/// </summary>
public static class VolumeAtlas
{
    public const float Range = 32f;

    public static int Columns(int depth) => (int)Math.Ceiling(Math.Sqrt(depth));

    public static (int width, int height) Size(RenderTexture texture)
    {
        if (texture.dimension == TextureDimension.Tex2D) return (texture.width, texture.height);
        int columns = Columns(texture.volumeDepth);
        int rows = (texture.volumeDepth + columns - 1) / columns;
        return (texture.width * columns, texture.height * rows);
    }

    /// <summary>Shader layout vector of a volume atlas: (width, height, depth, columns).</summary>
    public static Vector4 Layout(RenderTexture texture) =>
        new(texture.width, texture.height, texture.volumeDepth, Columns(texture.volumeDepth));

    internal static Texture2D Fill(RenderTexture texture, Texture2D? reuse, float[] texels, ref Color[]? scratch)
    {
        var (w, h) = Size(texture);
        var target = reuse is not null && reuse.width == w && reuse.height == h ? reuse : new Texture2D(w, h);
        if (scratch is null || scratch.Length != w * h) scratch = new Color[w * h];
        var pixels = scratch;
        if (texture.dimension == TextureDimension.Tex2D) FillFlat(texture, texels, pixels);
        else FillVolume(texture, texels, pixels, w);
        target.SetPixels(pixels);
        target.filterPoint = texture.dimension == TextureDimension.Tex3D || texture.filterMode == FilterMode.Point;
        target.Apply();
        return target;
    }

    static void FillFlat(RenderTexture t, float[] texels, Color[] pixels)
    {
        int c = t.channels;
        for (int i = 0; i < pixels.Length; i++)
        {
            float r = texels[i * c];
            pixels[i] = c == 4
                ? new Color(Math.Clamp(r, 0, 1), Math.Clamp(texels[i * c + 1], 0, 1), Math.Clamp(texels[i * c + 2], 0, 1), Math.Clamp(texels[i * c + 3], 0, 1))
                : new Color(Math.Clamp(r, 0, 1), Math.Clamp(r, 0, 1), Math.Clamp(r, 0, 1), 1);
        }
    }

    static void FillVolume(RenderTexture t, float[] texels, Color[] pixels, int atlasWidth)
    {
        int columns = Columns(t.volumeDepth), c = t.channels;
        for (int z = 0; z < t.volumeDepth; z++)
        {
            int ox = z % columns * t.width, oy = z / columns * t.height;
            for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float v = texels[((z * t.height + y) * t.width + x) * c];
                int q = (int)Math.Round(Math.Clamp((v + Range) / (2 * Range), 0, 1) * 65535);
                pixels[(oy + y) * atlasWidth + ox + x] = new Color((q >> 8) / 255f, (q & 255) / 255f, 0, 1);
            }
        }
    }
}
