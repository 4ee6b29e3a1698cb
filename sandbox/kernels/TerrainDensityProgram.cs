using System.Runtime.CompilerServices;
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

    public struct Density : IKernelBody<Args>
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
