/*
 * Both kernels run the same Pass body; only the arguments from Gathered differ, binding the two
 * textures and a unit step (dx, dy) along one axis. "Horizontal" must be dispatched before
 * "Vertical", because the second reads the texture the first writes. The weighted sum is stored
 * without dividing, so the weights have to add up to 1 for brightness to stay the same.
 */
using Engine.Compute;
using ILGPU;

/// <summary>
/// Separable Gaussian blur of RGBA textures: kernel 0 "Horizontal" (8×8×1) blurs "Source" along x into
/// "HorizontalPassTexture", kernel 1 "Vertical" (8×8×1) blurs that along y into "Target", both with the
/// "kernelSize" weights of "kernelValues", clamped at the edges.
/// </summary>
[ComputeProgram("GaussianBlur")]
public sealed class GaussianBlurProgram : ComputeShader
{
    public struct Args
    {
        public TextureArgs source, target;
        public ArrayView<float> weights;
        public int kernelSize, width, height, dx, dy;
    }

    public struct Pass : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            // Groups are 8×8, so a width or height that is no multiple of 8 leaves surplus
            // threads, which stop here.
            if (t.X >= a.width || t.Y >= a.height || !a.source.Contains(t.X, t.Y, 0) || !a.target.Contains(t.X, t.Y, 0)) return;
            // Centres the window: size 5 gives half 2 and offsets −2 to 2, while an even size 4
            // gives −2 to 1.
            int half = a.kernelSize / 2;
            for (int c = 0; c < a.target.channels && c < a.source.channels; c++)
            {
                float sum = 0;
                for (int i = 0; i < a.kernelSize; i++)
                {
                    // Past an edge the border texel is repeated, so at x = 0 the offset −2 reads
                    // texel 0 and each weight still counts.
                    int x = Clamp(t.X + (i - half) * a.dx, a.source.width), y = Clamp(t.Y + (i - half) * a.dy, a.source.height);
                    sum += a.source.texels[a.source.Index(x, y, 0, c)] * a.weights[i];
                }
                a.target.texels[a.target.Index(t.X, t.Y, 0, c)] = sum;
            }
        }

        static int Clamp(int v, int size) => v < 0 ? 0 : v >= size ? size - 1 : v;
    }

    public static void PassEntry(Args a) => Pass.Execute(Grid.GlobalIndex, a);

    static Args Gathered(ComputeShader p, int k, bool horizontal) => new()
    {
        source = TextureArgs.Of(p.GetTexture(k, horizontal ? "Source" : "HorizontalPassTexture")),
        target = TextureArgs.Of(p.GetTexture(k, horizontal ? "HorizontalPassTexture" : "Target")),
        weights = p.GetBuffer(k, "kernelValues").Elements<float>(),
        kernelSize = p.GetInt("kernelSize"), width = p.GetInt("width"), height = p.GetInt("height"),
        dx = horizontal ? 1 : 0, dy = horizontal ? 0 : 1,
    };

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Pass, Args>("Horizontal", 8, 8, 1, (p, k) => Gathered(p, k, true), PassEntry),
        new ComputeKernel<Pass, Args>("Vertical", 8, 8, 1, (p, k) => Gathered(p, k, false), PassEntry),
    ];
}
