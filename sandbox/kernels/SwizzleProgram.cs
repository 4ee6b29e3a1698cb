/*
 * Mixes the channels of each texel in place: Execute reads one texel, and Dot forms each new
 * channel from one mask. Threads touch only their own texel, so their order does not matter.
 */
using Engine.Compute;
using ILGPU;

/// <summary>
/// Kernel 0 "Swizzle" (8×8×1): rebuilds each RGBA texel of "Source" as (x·c, y·c, z·c, w·c) where c is the old texel
/// and "x", "y", "z", "w" are channel masks.
/// </summary>
[ComputeProgram("Swizzle")]
public sealed class SwizzleProgram : ComputeShader
{
    public struct Args
    {
        public TextureArgs source;
        public int width, height;
        public Vector4 x, y, z, w;
    }

    public struct Swizzle : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            // Textures without exactly four channels are left unchanged, as the offsets up to i +
            // 3 assume four.
            if (t.X >= a.width || t.Y >= a.height || !a.source.Contains(t.X, t.Y, 0) || a.source.channels != 4) return;
            int i = a.source.Index(t.X, t.Y, 0, 0);
            // All four old values are read before the first write, because the later masks still
            // need them.
            float r = a.source.texels[i], g = a.source.texels[i + 1], b = a.source.texels[i + 2], al = a.source.texels[i + 3];
            a.source.texels[i] = Dot(a.x, r, g, b, al);
            a.source.texels[i + 1] = Dot(a.y, r, g, b, al);
            a.source.texels[i + 2] = Dot(a.z, r, g, b, al);
            a.source.texels[i + 3] = Dot(a.w, r, g, b, al);
        }

        /// <summary>
        /// A mask of (0, 0, 1, 0) picks the old blue; (0.5, 0.5, 0, 0) averages red and green. The
        /// sum is not clamped.
        /// </summary>
        static float Dot(Vector4 m, float r, float g, float b, float a) => m.X * r + m.Y * g + m.Z * b + m.W * a;
    }

    public static void SwizzleEntry(Args a) => Swizzle.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Swizzle, Args>("Swizzle", 8, 8, 1, (p, k) => new Args
        {
            source = TextureArgs.Of(p.GetTexture(k, "Source")), width = p.GetInt("width"), height = p.GetInt("height"),
            x = p.GetVector("x"), y = p.GetVector("y"), z = p.GetVector("z"), w = p.GetVector("w"),
        }, SwizzleEntry),
    ];
}
