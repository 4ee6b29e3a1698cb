using Engine.Jobs;
using ILGPU;

namespace Engine.Compute;

/// <summary>
/// A kernel program: a C# class registered under a resource name (<see cref="ComputeProgramAttribute"/>) that
/// exposes its kernels by index, each with a declared thread-group size, and takes named parameters (ints, int
/// arrays, floats, vectors for the whole program; textures and buffers per kernel). A kernel reads its parameters
/// when it is dispatched; one that is missing fails the dispatch with a message naming it. Main thread.
/// </summary>
public abstract class ComputeShader
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, int[]> _intArrays = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<(int, string), ComputeResource> _resources = new();
    ComputeKernel[]? _kernels;

    /// <summary>The resource name the program was loaded under.</summary>
    public string name { get; internal set; } = "";

    protected abstract ComputeKernel[] CreateKernels();

    public IReadOnlyList<ComputeKernel> kernels => _kernels ??= CreateKernels();

    public int FindKernel(string kernelName)
    {
        for (int i = 0; i < kernels.Count; i++)
            if (kernels[i].name == kernelName) return i;
        throw new ArgumentException($"kernel program '{name}' has no kernel '{kernelName}'", nameof(kernelName));
    }

    public bool HasKernel(string kernelName) => kernels.Any(k => k.name == kernelName);

    public void GetKernelThreadGroupSizes(int kernelIndex, out uint x, out uint y, out uint z)
    {
        var size = Kernel(kernelIndex).groupSize;
        (x, y, z) = ((uint)size.X, (uint)size.Y, (uint)size.Z);
    }

    public void SetInt(string param, int value) => _ints[param] = value;
    public void SetInts(string param, params int[] values) => _intArrays[param] = (int[])values.Clone();
    public void SetFloat(string param, float value) => _floats[param] = value;
    public void SetBool(string param, bool value) => _ints[param] = value ? 1 : 0;
    public void SetVector(string param, Vector4 value) => _vectors[param] = value;
    public void SetTexture(int kernelIndex, string param, RenderTexture texture) => Bind(kernelIndex, param, texture);
    public void SetBuffer(int kernelIndex, string param, ComputeBuffer buffer) => Bind(kernelIndex, param, buffer);

    /// <summary>Forgets every bound texture and buffer, so a program kept for the whole run holds no scene's resources.</summary>
    public void ClearBindings() => _resources.Clear();

    /// <summary>Runs the kernel over groupsX × groupsY × groupsZ thread groups and waits for it, helping it along.</summary>
    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ) =>
        Schedule(kernelIndex, groupsX, groupsY, groupsZ).Complete();

    /// <summary>
    /// Starts the kernel over groupsX × groupsY × groupsZ thread groups once <paramref name="dependsOn"/> has
    /// completed, with the parameters as they are now, and returns at once; the kernel's results may be read once
    /// the handle has completed. Where the device runs kernels itself the call runs it and returns a completed handle.
    /// </summary>
    public JobHandle Schedule(int kernelIndex, int groupsX, int groupsY, int groupsZ, JobHandle dependsOn = default)
    {
        if (groupsX < 1 || groupsY < 1 || groupsZ < 1)
            throw new ArgumentOutOfRangeException(nameof(groupsX), $"kernel program '{name}': {groupsX}×{groupsY}×{groupsZ} groups");
        var kernel = Kernel(kernelIndex);
        var handle = kernel.Schedule(this, kernelIndex, new Index3D(groupsX, groupsY, groupsZ), dependsOn);
        foreach (var ((k, _), resource) in _resources)
            if (k == kernelIndex && resource is RenderTexture t) t.MarkWritten();
        return handle;
    }

    // ---- what kernels read when they are dispatched ----

    public int GetInt(string param) =>
        _ints.TryGetValue(param, out var v) ? v : throw Missing("int", param);

    public int[] GetInts(string param) =>
        _intArrays.TryGetValue(param, out var v) ? v : throw Missing("int array", param);

    public float GetFloat(string param) =>
        _floats.TryGetValue(param, out var v) ? v : throw Missing("float", param);

    public Vector4 GetVector(string param) =>
        _vectors.TryGetValue(param, out var v) ? v : throw Missing("vector", param);

    public RenderTexture GetTexture(int kernelIndex, string param) => Resource<RenderTexture>(kernelIndex, param, "texture");

    public ComputeBuffer GetBuffer(int kernelIndex, string param) => Resource<ComputeBuffer>(kernelIndex, param, "buffer");

    T Resource<T>(int kernelIndex, string param, string kind) where T : ComputeResource
    {
        if (!_resources.TryGetValue((kernelIndex, param), out var r) || r is not T typed)
            throw new InvalidOperationException($"kernel program '{name}', kernel {kernelIndex} ({Kernel(kernelIndex).name}): {kind} '{param}' is not set");
        if (!typed.IsValid())
            throw new ObjectDisposedException($"kernel program '{name}': {kind} '{param}' ({typed}) was released");
        return typed;
    }

    void Bind(int kernelIndex, string param, ComputeResource resource)
    {
        Kernel(kernelIndex);
        _resources[(kernelIndex, param)] = resource ?? throw new ArgumentNullException(nameof(resource));
    }

    ComputeKernel Kernel(int index) => (uint)index < (uint)kernels.Count
        ? kernels[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"kernel program '{name}' has {kernels.Count} kernels, not index {index}");

    Exception Missing(string kind, string param) =>
        new InvalidOperationException($"kernel program '{name}': {kind} '{param}' is not set");

    public override string ToString() => $"kernel program '{name}'";
}
