/*
 * The two kernels communicate only through "minMaxBuffer", so "GatherMinMax" must cover the whole
 * texture before "Rescale" is dispatched. Neither kernel resets that buffer: the caller seeds it
 * before gathering, with a minimum high enough and a maximum low enough for any texel to replace.
 * Rescale then overwrites the texture in place.
 */
using Engine.Compute;
using ILGPU;

/// <summary>
/// Rescales the first channel of "Source" to [0, 1]. Kernel 0 "GatherMinMax" (8×8×1) folds every texel into
/// "minMaxBuffer" (two ints: the smallest and largest value in thousandths); kernel 1 "Rescale" (8×8×1) maps
/// every channel of every texel through them.
/// </summary>
[ComputeProgram("NormalizeTexture")]
public sealed class NormalizeTextureProgram : ComputeShader
{
    public const float Scale = 1000f;

    public struct Args
    {
        public TextureArgs source;
        public ArrayView<int> minMax;
        public int width, height;
    }

    public struct Gather : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.width || t.Y >= a.height || !a.source.Contains(t.X, t.Y, 0)) return;
            // The cast truncates toward zero, so 0.1239 is folded as 123 and differences below a
            // thousandth are lost.
            int v = (int)(a.source.texels[a.source.Index(t.X, t.Y, 0, 0)] * Scale);
            // Many threads fold into the same two ints, so both updates have to be atomic.
            Atomic.Min(ref a.minMax[0], v);
            Atomic.Max(ref a.minMax[1], v);
        }
    }

    public struct Rescale : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.width || t.Y >= a.height || !a.source.Contains(t.X, t.Y, 0)) return;
            // With 200 and 700 in the buffer, min is 0.2 and range 0.5, so a texel of 0.45 becomes
            // 0.5.
            float min = a.minMax[0] / Scale, range = (a.minMax[1] - a.minMax[0]) / Scale;
            for (int c = 0; c < a.source.channels; c++)
            {
                int i = a.source.Index(t.X, t.Y, 0, c);
                // A flat texture has range 0 and is set to 0 instead of being divided by zero.
                a.source.texels[i] = range > 0 ? (a.source.texels[i] - min) / range : 0;
            }
        }
    }

    public static void GatherEntry(Args a) => Gather.Execute(Grid.GlobalIndex, a);
    public static void RescaleEntry(Args a) => Rescale.Execute(Grid.GlobalIndex, a);

    static Args Gathered(ComputeShader p, int k) => new()
    {
        source = TextureArgs.Of(p.GetTexture(k, "Source")), minMax = p.GetBuffer(k, "minMaxBuffer").Elements<int>(),
        width = p.GetInt("width"), height = p.GetInt("height"),
    };

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Gather, Args>("GatherMinMax", 8, 8, 1, Gathered, GatherEntry),
        new ComputeKernel<Rescale, Args>("Rescale", 8, 8, 1, Gathered, RescaleEntry),
    ];
}
