/*
 * Checks the compute helpers on the CPU: group counts, channel masks, the reuse or replacement of
 * buffers and textures, and the kernels that copy, swizzle, normalize, clear and blur. Each test
 * case gets its own instance, so the constructor selects CPU mode before it and Dispose releases
 * the compute resources after it. The resource tests pass the same variable by reference again and
 * compare object identity to see whether it was replaced.
 */
using ComputeShaderUtility;
using Engine.Compute;

namespace Sandbox.Tests;

public sealed class ComputeHelperTests : IDisposable
{
    public ComputeHelperTests() => ComputeDevice.Mode = ComputeMode.Cpu;

    public void Dispose() => ComputeResources.ReleaseAll();

    /// <summary>
    /// A partly filled group still has to be dispatched: 33 points in groups of 8 need 5 groups, 65
    /// need 9, and a single point in a group of 4 needs 1.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 8, 33, 33, 33, 5, 5, 5)]
    [InlineData(8, 8, 1, 64, 64, 1, 8, 8, 1)]
    [InlineData(8, 8, 8, 64, 64, 64, 8, 8, 8)]
    [InlineData(8, 8, 8, 65, 64, 64, 9, 8, 8)]
    [InlineData(4, 4, 4, 1, 1, 1, 1, 1, 1)]
    public void GroupCounts_RoundUpPerAxis(int gx, int gy, int gz, int nx, int ny, int nz, int ex, int ey, int ez) =>
        Assert.Equal(new Int3(ex, ey, ez), ComputeHelper.GroupCounts(new Int3(gx, gy, gz), nx, ny, nz));

    [Fact]
    public void Dispatch_UsesTheKernelsDeclaredGroupSize()
    {
        var program = ComputePrograms.Require("Terrain/Density");
        Assert.Equal(new Int3(8, 8, 8), ComputeHelper.GetThreadGroupSizes(program, 0));
    }

    /// <summary>
    /// Zero and the undefined value 17 both give an empty mask; an unknown channel does not throw.
    /// </summary>
    [Theory]
    [InlineData(Channel.Red, 1, 0, 0, 0)]
    [InlineData(Channel.Green, 0, 1, 0, 0)]
    [InlineData(Channel.Blue, 0, 0, 1, 0)]
    [InlineData(Channel.Alpha, 0, 0, 0, 1)]
    [InlineData(Channel.Zero, 0, 0, 0, 0)]
    [InlineData((Channel)17, 0, 0, 0, 0)]
    public void ChannelToMask_PicksOneChannelOrNone(Channel channel, float r, float g, float b, float a) =>
        Assert.Equal(new Vector4(r, g, b, a), ComputeHelper.ChannelToMask(channel));

    [Fact]
    public void StructuredBuffer_IsReusedForTheSameCount_AndReplacedForAnother()
    {
        ComputeBuffer? buffer = null;
        ComputeHelper.CreateStructuredBuffer<VertexData>(ref buffer, 10);
        var first = buffer;
        ComputeHelper.CreateStructuredBuffer<VertexData>(ref buffer, 10);
        Assert.Same(first, buffer);
        // The position and normal take 12 bytes each and the id 8, which makes 32. The buffer
        // layout depends on this size, so a new field in VertexData would change it.
        Assert.Equal(32, buffer!.stride);
        ComputeHelper.CreateStructuredBuffer<VertexData>(ref buffer, 11);
        Assert.NotSame(first, buffer);
        // Replacing a buffer also releases the old one, so other references to it become unusable.
        Assert.False(first!.IsValid());
    }

    [Fact]
    public void RenderTextures_FromATemplateAreAlwaysNew_BySizeOnlyWhenTheSizeChanges()
    {
        RenderTexture? texture = null;
        ComputeHelper.CreateRenderTexture(ref texture, 8, 4);
        var first = texture;
        ComputeHelper.CreateRenderTexture(ref texture, 8, 4);
        Assert.Same(first, texture);
        // Passing a template gives a new texture even though the size is the same, and the former
        // one is released.
        ComputeHelper.CreateRenderTexture(ref texture, first!);
        Assert.NotSame(first, texture);
        Assert.False(first!.IsCreated());
        RenderTexture? volume = null;
        ComputeHelper.CreateRenderTexture3D(ref volume, 5, "v");
        var firstVolume = volume;
        ComputeHelper.CreateRenderTexture3D(ref volume, 5, "v");
        Assert.Same(firstVolume, volume);
        ComputeHelper.CreateRenderTexture3D(ref volume, 6, "v");
        Assert.NotSame(firstVolume, volume);
    }

    [Fact]
    public void TextureUtilities_CopyClearNormalizeAndSwizzle()
    {
        var source = new RenderTexture(new RenderTextureDescriptor(3, 3, 3, RenderTextureFormat.RFloat, TextureDimension.Tex3D));
        // All 27 texels hold different values, so a copy that mixed up or shifted the axes would
        // show.
        source.SetData(Enumerable.Range(0, 27).Select(i => (float)i).ToArray());
        var copy = new RenderTexture(source.descriptor);
        ComputeHelper.CopyRenderTexture3D(source, copy);
        Assert.Equal(source.GetData(), copy.GetData());

        var flat = new RenderTexture(2, 1);
        flat.SetData([2, 0, 0, 0.5f, 6, 1, 0, 0.25f]);
        // Each target channel names its source: (2, 0, 0, 0.5) becomes alpha, red, zero, green,
        // which is (0.5, 2, 0, 0).
        ComputeHelper.SwizzleTexture(flat, Channel.Alpha, Channel.Red, Channel.Zero, Channel.Green);
        Assert.Equal(new[] { 0.5f, 2, 0, 0, 0.25f, 6, 0, 1 }, flat.GetData());
        // After the swizzle the reds are 0.5 and 0.25; normalizing stretches them to 1 and 0.
        ComputeHelper.NormalizeRenderTexture(flat);
        Assert.Equal(1f, flat.GetData()[0], 3);
        Assert.Equal(0f, flat.GetData()[4], 3);
        ComputeHelper.ClearRenderTexture(flat);
        Assert.All(flat.GetData(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void GaussianKernel_SumsToOne_AndIsSymmetricAroundItsMiddle()
    {
        var k = GaussianBlur.Calculate1DGaussianKernel(7, 2f);
        Assert.Equal(1f, k.Sum(), 5);
        // The middle weight is index 3, so the pairs 0 and 6, 1 and 5, and 2 and 4 must match.
        for (int i = 0; i < 3; i++) Assert.Equal(k[i], k[6 - i], 6);
        Assert.True(k[3] > k[2] && k[2] > k[1]);
        var blur = new GaussianBlur();
        var texture = new RenderTexture(5, 1);
        var texels = new float[20];
        // There are four floats per texel, so index 8 is the red of texel 2, the middle one of
        // five. Blurring spreads that value, but the reds must still add up to 1.
        texels[8] = 1;
        texture.SetData(texels);
        blur.Blur(texture, 2, 1f);
        Assert.Equal(1f, texture.GetData().Where((_, i) => i % 4 == 0).Sum(), 4);
        blur.Release();
    }
}
