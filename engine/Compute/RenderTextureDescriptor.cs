namespace Engine.Compute;

public enum TextureDimension { Tex2D, Tex3D }

/// <summary>Texel formats of render textures; every channel is kept as a 32-bit float on the device.</summary>
public enum RenderTextureFormat { ARGBFloat, RFloat, RHalf }

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>The full description of a render texture, enough to make another one like it.</summary>
public record struct RenderTextureDescriptor(int width, int height, int volumeDepth, RenderTextureFormat format,
    TextureDimension dimension, bool enableRandomWrite = true, int depthBufferBits = 0)
{
    public readonly int Channels => format == RenderTextureFormat.ARGBFloat ? 4 : 1;
    public readonly long Texels => (long)width * height * Math.Max(1, volumeDepth);
}
