/*
 * CreateKernels packs the bound texture and the two sizes into Args, and the entry method runs the
 * kernel body once per work item with its global index.
 */
using Engine.Compute;
using ILGPU;

/// <summary>Kernel 0 "Clear" (8×8×1): sets every channel of texel (x, y) of "Source" within "width" × "height" to 0.</summary>
[ComputeProgram("ClearTexture")]
public sealed class ClearTextureProgram : ComputeShader
{
    public struct Args
    {
        public TextureArgs source;
        public int width, height;
    }

    public struct Clear : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            // Groups are 8 wide, so a width of 10 takes two groups and items 10 to 15 must drop
            // out here; Contains also covers a texture smaller than the given size.
            if (t.X >= a.width || t.Y >= a.height || !a.source.Contains(t.X, t.Y, 0)) return;
            for (int c = 0; c < a.source.channels; c++) a.source.texels[a.source.Index(t.X, t.Y, 0, c)] = 0;
        }
    }

    public static void ClearEntry(Args a) => Clear.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Clear, Args>("Clear", 8, 8, 1, (p, k) => new Args
        {
            source = TextureArgs.Of(p.GetTexture(k, "Source")), width = p.GetInt("width"), height = p.GetInt("height"),
        }, ClearEntry),
    ];
}
