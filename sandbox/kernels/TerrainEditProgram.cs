using System.Runtime.CompilerServices;
using Engine.Compute;
using ILGPU;

/// <summary>
/// A brush stroke, kernel 0 "Edit" (8×8×8) over the whole S³ volume "EditTexture": voxels within "brushRadius" voxels
/// of "brushCentre" gain "weight" × "deltaTime" × <see cref="Strength"/> density, most at the centre and smoothly
/// nothing at the rim. A positive weight raises the density and so removes material; a negative one adds it.
/// </summary>
[ComputeProgram("Terrain/Edit")]
public sealed class TerrainEditProgram : ComputeShader
{
    /// <summary>Density units per second at the brush centre for weight 1.</summary>
    public const float Strength = 60f;

    public struct Args
    {
        public ArrayView<float> density;
        public int size, radius, centreX, centreY, centreZ;
        public float amount;
    }

    public struct Edit : IKernelBody<Args>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.size || t.Y >= a.size || t.Z >= a.size) return;
            float dx = t.X - a.centreX, dy = t.Y - a.centreY, dz = t.Z - a.centreZ;
            float d2 = dx * dx + dy * dy + dz * dz, r = a.radius;
            if (d2 > r * r || r <= 0) return;
            float f = 1f - MathF.Sqrt(d2) / r;
            a.density[(t.Z * a.size + t.Y) * a.size + t.X] += a.amount * f * f * (3f - 2f * f);
        }
    }

    public static void EditEntry(Args a) => Edit.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Edit, Args>("Edit", 8, 8, 8, (p, k) =>
        {
            var centre = p.GetInts("brushCentre");
            return new Args
            {
                density = p.GetTexture(k, "EditTexture").Texels,
                size = p.GetInt("size"),
                radius = p.GetInt("brushRadius"),
                centreX = centre[0], centreY = centre[1], centreZ = centre[2],
                amount = p.GetFloat("weight") * p.GetFloat("deltaTime") * Strength,
            };
        }, EditEntry),
    ];
}
