using System.Runtime.CompilerServices;
using Engine.Compute;
using ILGPU;

/// <summary>
/// Box blur of the density, kernel 0 "Blur" (8×8×8): thread t writes voxel "brushCentre" + t of "Result" with the
/// mean of "Source" over the (2·"blurRadius" + 1)³ voxels around it, clamped at the volume's faces. Dispatched over
/// the whole volume after generation and over a brush's region after an edit.
/// </summary>
[ComputeProgram("Terrain/Blur")]
public sealed class TerrainBlurProgram : ComputeShader
{
    public struct Args
    {
        public ArrayView<float> source, result;
        public int size, radius, startX, startY, startZ;
    }

    public struct Blur : IKernelBody<Args>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, Args a)
        {
            int x = a.startX + t.X, y = a.startY + t.Y, z = a.startZ + t.Z;
            if (x < 0 || y < 0 || z < 0 || x >= a.size || y >= a.size || z >= a.size) return;
            float sum = 0;
            int n = 0;
            for (int dz = -a.radius; dz <= a.radius; dz++)
            for (int dy = -a.radius; dy <= a.radius; dy++)
            for (int dx = -a.radius; dx <= a.radius; dx++)
            {
                int sx = Clamp(x + dx, a.size), sy = Clamp(y + dy, a.size), sz = Clamp(z + dz, a.size);
                sum += a.source[(sz * a.size + sy) * a.size + sx];
                n++;
            }
            a.result[(z * a.size + y) * a.size + x] = sum / n;
        }

        static int Clamp(int v, int size) => v < 0 ? 0 : v >= size ? size - 1 : v;
    }

    public static void BlurEntry(Args a) => Blur.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Blur, Args>("Blur", 8, 8, 8, (p, k) =>
        {
            var centre = p.GetInts("brushCentre");
            return new Args
            {
                source = p.GetTexture(k, "Source").Texels,
                result = p.GetTexture(k, "Result").Texels,
                size = p.GetInt("textureSize"),
                radius = Math.Max(0, p.GetInt("blurRadius")),
                startX = centre[0], startY = centre[1], startZ = centre[2],
            };
        }, BlurEntry),
    ];
}
