/*
 * Blurs in two one-dimensional passes, which for a kernel of n entries takes about 2n samples a
 * pixel instead of n². Blur refreshes the weights through UpdateSettings, makes an intermediate
 * texture like the source, then runs kernel 0 and kernel 1 in that order. ComputeHelper supplies
 * the buffer, texture and dispatch handling.
 */
using Engine.Compute;

namespace ComputeShaderUtility;

/// <summary>
/// Separable Gaussian blur of 2D render textures through the "GaussianBlur" kernel program. The weights buffer is
/// made again only when the kernel size changes. Owns its buffer and pass texture until <see cref="Release"/>.
/// Main thread.
/// </summary>
public sealed class GaussianBlur
{
    public ComputeShader? blurCompute;
    public ComputeBuffer? kernelValueBuffer;
    public RenderTexture? horizontalPassTexture;
    public int kernelSize;
    public int currentHalfBlurSize;
    public float currentSigma;

    public GaussianBlur() => ComputeHelper.LoadComputeShader(ref blurCompute, "GaussianBlur");

    public void UpdateSettings(int halfBlurSize, float sigma)
    {
        if (halfBlurSize == currentHalfBlurSize && sigma == currentSigma) return;
        currentHalfBlurSize = halfBlurSize;
        currentSigma = sigma;
        // Always odd, so there is a middle entry: a half size of 3 gives 7 weights. A change of
        // sigma alone keeps this size, and the new weights go into the existing buffer.
        kernelSize = 2 * Math.Abs(halfBlurSize) + 1;
        ComputeHelper.CreateStructuredBuffer(ref kernelValueBuffer, Calculate1DGaussianKernel(kernelSize, sigma));
    }

    public void Blur(RenderTexture source, int halfBlurSize, float sigma) => Blur(source, source, halfBlurSize, sigma);

    public void Blur(RenderTexture source, RenderTexture target, int halfBlurSize, float sigma)
    {
        // Returns before anything is bound, leaving a separate target unwritten rather than filled
        // with a copy of the source.
        if (halfBlurSize <= 0 || sigma <= 0 || blurCompute is null) return;
        UpdateSettings(halfBlurSize, sigma);
        ComputeHelper.CreateRenderTexture(ref horizontalPassTexture, source);
        var cs = blurCompute;
        for (int kernel = 0; kernel < 2; kernel++)
        {
            cs.SetBuffer(kernel, "kernelValues", kernelValueBuffer!);
            cs.SetTexture(kernel, "HorizontalPassTexture", horizontalPassTexture!);
            cs.SetTexture(kernel, "Source", source);
        }
        // Only the second kernel gets the target; the first one's result reaches it through the
        // pass texture, so the dispatches below cannot be swapped.
        cs.SetTexture(1, "Target", target);
        cs.SetInt("kernelSize", kernelSize);
        cs.SetInt("width", source.width);
        cs.SetInt("height", source.height);
        ComputeHelper.Dispatch(cs, source.width, source.height, 1, 0);
        ComputeHelper.Dispatch(cs, source.width, source.height, 1, 1);
    }

    /// <summary>Gaussian weights around the middle entry, normalised to sum to 1.</summary>
    public static float[] Calculate1DGaussianKernel(int kernelSize, float sigma)
    {
        var values = new float[kernelSize];
        int m = kernelSize / 2;
        float sum = 0;
        for (int i = 0; i < kernelSize; i++)
        {
            // Sigma must not be 0 here, or the middle entry becomes 0/0; Blur filters that out
            // beforehand.
            values[i] = MathF.Exp(-(i - m) * (i - m) / (2 * sigma * sigma)) / MathF.Sqrt(2 * MathF.PI * sigma * sigma);
            sum += values[i];
        }
        // Makes up for the cut-off tails, so the blur keeps overall brightness. Size 3 with sigma
        // 1 gives about 0.274, 0.452, 0.274.
        for (int i = 0; i < kernelSize; i++) values[i] /= sum;
        return values;
    }

    public void Release()
    {
        ComputeHelper.Release(kernelValueBuffer);
        ComputeHelper.Release(horizontalPassTexture);
    }
}
