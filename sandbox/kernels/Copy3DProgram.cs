/*
 * CreateKernels packs both textures and the three sizes into Args, and the entry method runs the
 * kernel body once per work item, each copying a single voxel.
 */
using Engine.Compute;
using ILGPU;

/// <summary>Kernel 0 "Copy" (8×8×8): copies every voxel of "Source" within the int array "dimensions" into "Target".</summary>
[ComputeProgram("Copy3D")]
public sealed class Copy3DProgram : ComputeShader
{
    public struct Args
    {
        public TextureArgs source, target;
        public int width, height, depth;
    }

    public struct Copy : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.width || t.Y >= a.height || t.Z >= a.depth) return;
            // The sizes come from the caller, so a voxel must also lie inside both textures before
            // it is indexed.
            if (!a.source.Contains(t.X, t.Y, t.Z) || !a.target.Contains(t.X, t.Y, t.Z)) return;
            // Only channels both textures have are copied: from four into one, just channel 0;
            // from one into four, the target's other three keep their values.
            int channels = a.source.channels < a.target.channels ? a.source.channels : a.target.channels;
            for (int c = 0; c < channels; c++)
                a.target.texels[a.target.Index(t.X, t.Y, t.Z, c)] = a.source.texels[a.source.Index(t.X, t.Y, t.Z, c)];
        }
    }

    public static void CopyEntry(Args a) => Copy.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Copy, Args>("Copy", 8, 8, 8, (p, k) =>
        {
            // Needs at least three entries, in the order x, y, z.
            var d = p.GetInts("dimensions");
            return new Args
            {
                source = TextureArgs.Of(p.GetTexture(k, "Source")), target = TextureArgs.Of(p.GetTexture(k, "Target")),
                width = d[0], height = d[1], depth = d[2],
            };
        }, CopyEntry),
    ];
}
