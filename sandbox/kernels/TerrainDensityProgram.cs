using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine.Compute;
using ILGPU;

/// <summary>
/// The planet's density, kernel 0 "Density" (8×8×8): for every voxel of the S³ texture "DensityTexture" the
/// distance from the centre minus the planet radius (0.32 × "planetSize"), lifted and sunk by fractal noise of scale
/// "noiseScale" and height "noiseHeightMultiplier". Negative is solid, positive empty; the surface is 0.
/// </summary>
[ComputeProgram("Terrain/Density")]
public sealed class TerrainDensityProgram : ComputeShader
{
    public const float RadiusFraction = 0.32f;

    public struct Args
    {
        public ArrayView<float> density;
        public int size;
        public float planetSize, noiseScale, noiseHeight;
    }

    public struct Density : IKernelRowBody<Args>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.size || t.Y >= a.size || t.Z >= a.size) return;
            float step = a.planetSize / (a.size - 1), half = a.planetSize * 0.5f;
            float x = -half + t.X * step, y = -half + t.Y * step, z = -half + t.Z * step;
            float distance = MathF.Sqrt(x * x + y * y + z * z);
            float s = a.noiseScale / a.planetSize;
            float noise = TerrainNoise.Fractal(x * s, y * s, z * s);
            // Ridged detail on top of the rolling shape gives mountains a crest.
            float ridge = 1f - MathF.Abs(TerrainNoise.Value(x * s * 2.7f + 40f, y * s * 2.7f, z * s * 2.7f));
            float height = (noise + ridge * ridge * 0.35f) * a.noiseHeight;
            a.density[(t.Z * a.size + t.Y) * a.size + t.X] = distance - a.planetSize * RadiusFraction - height;
        }

        // Eight voxels of a row at once, each lane the very operations of Execute in the same order: the same bits.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void ExecuteRow(int x0, int y, int z, int count, Args a)
        {
            if (!Vector256.IsHardwareAccelerated || count != Vector256<float>.Count || x0 + count > a.size || y >= a.size || z >= a.size)
            {
                for (int i = 0; i < count; i++) Execute(new Index3D(x0 + i, y, z), a);
                return;
            }
            float step = a.planetSize / (a.size - 1), half = a.planetSize * 0.5f;
            var x = Vector256.Create(-half) + Vector256.ConvertToSingle(Vector256.Create(x0) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7)) * step;
            float ys = -half + y * step, zs = -half + z * step;
            var distance = Vector256.Sqrt(x * x + Vector256.Create(ys * ys) + Vector256.Create(zs * zs));
            float s = a.noiseScale / a.planetSize;
            var sx = x * s;
            float sy = ys * s, sz = zs * s;
            var noise = TerrainNoise.Fractal(sx, Vector256.Create(sy), Vector256.Create(sz));
            var ridge = Vector256.Create(1f) - Vector256.Abs(TerrainNoise.Value(sx * 2.7f + Vector256.Create(40f), Vector256.Create(sy * 2.7f), Vector256.Create(sz * 2.7f)));
            var height = (noise + ridge * ridge * 0.35f) * a.noiseHeight;
            var result = distance - Vector256.Create(a.planetSize * RadiusFraction) - height;
            int first = (z * a.size + y) * a.size + x0;
            for (int i = 0; i < Vector256<float>.Count; i++) a.density[first + i] = result.GetElement(i);
        }
    }

    public static void DensityEntry(Args a) => Density.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Density, Args>("Density", 8, 8, 8, (p, k) => new Args
        {
            density = p.GetTexture(k, "DensityTexture").Texels,
            size = p.GetInt("textureSize"),
            planetSize = p.GetFloat("planetSize"),
            noiseScale = p.GetFloat("noiseScale"),
            noiseHeight = p.GetFloat("noiseHeightMultiplier"),
        }, DensityEntry),
    ];
}
