using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// Background density job, one work item per sample of a chunk's field (s³ items, batches of 64). Worker threads;
/// each item writes only its own index of both fields.
/// </summary>
public struct DensityJob : IJobParallelFor
{
    /// <summary>Sample (0,0,0) position, planet frame.</summary>
    public Vector3 chunkOffset;
    /// <summary>Samples per axis.</summary>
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
            densityField.AsSpan(), originalField.AsSpan(), operationType, synchronous: false);
}
