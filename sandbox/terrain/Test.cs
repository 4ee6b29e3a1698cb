using Engine;
using Engine.Compute;

/// <summary>A check of the compute path: five points turned by their matrices in the "Multiply" kernel, logged before and after.</summary>
public sealed class Test : Component
{
    public ComputeShader? shader;

    /// <summary>The records as they came back from the kernel.</summary>
    public VecMatPair[] output { get; private set; } = [];

    protected override void OnStart()
    {
        if (shader is null) { Log.Error("Test: no kernel program set"); return; }
        var data = new VecMatPair[5];
        var result = new VecMatPair[5];
        for (int i = 0; i < data.Length; i++)
            data[i] = new VecMatPair { point = new Vector3(i, 1, 0), matrix = Matrix4x4.CreateTranslation(10, 0, 0) * Matrix4x4.CreateScale(1) };
        Log.Info("DATA" + string.Join(", ", data));
        using var buffer = new ComputeBuffer(data.Length, 76);
        buffer.SetData(data);
        int kernel = shader.FindKernel("Multiply");
        shader.SetBuffer(kernel, "dataBuffer", buffer);
        shader.Dispatch(kernel, data.Length, 1, 1);
        buffer.GetData(result);
        output = result;
        Log.Info("OUTPUT" + string.Join(", ", result));
    }
}
