namespace OrbolithCom;

/// <summary>
/// The per-sample work shared by DensityJob and DensitySimple: sample the shape, add the animation, combine with
/// the current and base field. Each call writes only its own index of both fields.
/// </summary>
static class DensityStep
{
    public static void Execute(int index, Vector3 chunkOffset, int chunkSize, float time, SimulationType simType,
        Shape shape, Vector3 shapeCenter, float scale, float shapeRadius, Span<float> densityField,
        Span<float> originalField, OperationType operationType, bool synchronous)
    {
        var p = CoordinateConversion.Expand(index, chunkSize);
        if (operationType == OperationType.Set) scale = 1;
        float d = DemoShapes.GetDensity(shape, chunkOffset + p.ToVector3(), shapeRadius, shapeCenter, scale);
        d += Animation(simType, time, p.x, chunkOffset.X);
        ref float f = ref densityField[index];
        ref float o = ref originalField[index];
        switch (operationType)
        {
            case OperationType.Union: if (!float.IsNaN(d)) f = MathF.Min(f, d); break;
            case OperationType.Difference: if (!float.IsNaN(d)) f = MathF.Max(f, -d); break;
            case OperationType.Intersection: if (!float.IsNaN(d)) f = MathF.Max(f, d); break;
            case OperationType.Additive: f += d; break;
            case OperationType.Restore: f = Restore(f, o, synchronous); break;
            case OperationType.RestoreFull: f = o; break;
            default: f = d; o = d; break;
        }
    }

    static float Animation(SimulationType simType, float time, int x, float offsetX) => simType switch
    {
        SimulationType.Sin => (float)(0.05 * Math.Sin((double)time + x + offsetX)),
        SimulationType.Expand => (float)Math.Sin(time),
        _ => 0,
    };

    // One repair step: jobs move a carved sample 12 units back and snap within 20; the synchronous path 25 and 50.
    static float Restore(float f, float o, bool synchronous)
    {
        float snap = synchronous ? 50 : 20, step = synchronous ? 25 : 12;
        return MathF.Abs(f - o) < snap ? o : f - step;
    }
}
