using Engine.Jobs;

namespace OrbolithCom;

/// <summary>The density job's per-sample step run on the calling thread (worlds without jobs). Main thread.</summary>
public struct DensitySimple
{
    public Vector3 chunkOffset;
    public int chunkSize;
    public float time;
    public SimulationType simType;
    public Shape shape;
    public Vector3 shapeCenter;
    public float scale;
    public float shapeRadius;
    public NativeArray<float> densityField;
    public NativeArray<float> originalField;
    public OperationType operationType;

    public void Execute(int index) =>
        DensityStep.Execute(index, chunkOffset, chunkSize, time, simType, shape, shapeCenter, scale, shapeRadius,
            densityField.AsSpan(), originalField.AsSpan(), operationType, synchronous: true);

    /// <summary>Samples 0 … count−1 in order.</summary>
    public void Run(int count)
    {
        for (int i = 0; i < count; i++) Execute(i);
    }
}
