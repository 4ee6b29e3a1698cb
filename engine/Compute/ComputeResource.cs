using ILGPU;
using ILGPU.Runtime;

namespace Engine.Compute;

/// <summary>
/// Device memory of a buffer or a render texture. Owned by the scene that was active when it was made: its owner
/// releases it (a component in its destroy callback), and whatever is still live when the scene unloads is released
/// by the engine then. <see cref="Release"/> is safe to call twice; use after release throws
/// <see cref="ObjectDisposedException"/>. Main thread.
/// </summary>
public abstract class ComputeResource : IDisposable
{
    MemoryBuffer1D<byte, Stride1D.Dense>? _memory;

    protected ComputeResource(long bytes)
    {
        _memory = ComputeDevice.Accelerator.Allocate1D<byte>(Math.Max(bytes, 4));
        _memory.MemSetToZero();
        owner = SceneRunner.Current?.ActiveScene;
        ComputeResources.Add(this);
    }

    /// <summary>The scene the resource belongs to, or null when it was made outside a scene (tests, tools); forgotten on release.</summary>
    public Scene? owner { get; private set; }

    public bool IsValid() => _memory is not null;

    /// <summary>The raw bytes on the device.</summary>
    public ArrayView<byte> Bytes => (_memory ?? throw new ObjectDisposedException(Describe())).View;

    public long SizeInBytes => Bytes.Length;

    /// <summary>The memory seen as elements of T (the size in bytes must be a multiple of T's size).</summary>
    public ArrayView<T> View<T>() where T : unmanaged => Bytes.Cast<T>();

    public void Release()
    {
        if (_memory is null) return;
        _memory.Dispose();
        _memory = null;
        owner = null;
        ComputeResources.Remove(this);
        OnRelease();
    }

    /// <summary>Drops host-side copies; called once, after the device memory is freed.</summary>
    protected virtual void OnRelease() { }

    public void Dispose() => Release();

    protected abstract string Describe();

    public override string ToString() => Describe();
}
