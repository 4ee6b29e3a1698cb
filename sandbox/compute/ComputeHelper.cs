/*
 * Turns work sizes into thread-group dispatches and manages the buffers and textures that kernels
 * work on. Calls funnel down: Dispatch goes through Schedule, the buffer overloads end in
 * CreateStructuredBuffer, and volumes made by size end in CreateVolume. The utilities backed by
 * kernel programs follow one sequence: load the program, set sizes and textures, dispatch and
 * wait, clear the bindings. Their programs sit in static fields, so whatever one call binds would
 * still be there for the next. Buffers and textures belong to the caller, who has to release them.
 */
using System.Runtime.InteropServices;
using ComputeShaderUtility;
using Engine.Compute;

/// <summary>
/// How the sandbox drives kernels: thread groups from work sizes, buffers and render textures made only when their
/// size or format changes (callers keep them in their own fields and pass them by reference), copies, releases, and
/// small texture utilities backed by the programs "NormalizeTexture", "ClearTexture", "Swizzle" and "Copy3D",
/// loaded on first use and kept for the run (they forget the textures they worked on after each use). Main thread.
/// </summary>
public static class ComputeHelper
{
    public const FilterMode defaultFilterMode = FilterMode.Bilinear;
    public const RenderTextureFormat defaultGraphicsFormat = RenderTextureFormat.ARGBFloat;

    /// <summary>
    /// Filled by LoadComputeShader on first use; a field stays null after a failed load, so the
    /// next call tries again.
    /// </summary>
    static ComputeShader? normalizeTextureCompute;
    static ComputeShader? clearTextureCompute;
    static ComputeShader? swizzleTextureCompute;
    static ComputeShader? copy3DCompute;

    // ---- dispatch ----

    public static Int3 GetThreadGroupSizes(ComputeShader compute, int kernelIndex = 0)
    {
        compute.GetKernelThreadGroupSizes(kernelIndex, out uint x, out uint y, out uint z);
        return new Int3((int)x, (int)y, (int)z);
    }

    /// <summary>Groups per axis: the work on that axis over the kernel's group size, rounded up (computed in float).</summary>
    public static Int3 GroupCounts(Int3 groupSize, int numIterationsX, int numIterationsY, int numIterationsZ) => new(
        (int)MathF.Ceiling(numIterationsX / (float)groupSize.x),
        (int)MathF.Ceiling(numIterationsY / (float)groupSize.y),
        (int)MathF.Ceiling(numIterationsZ / (float)groupSize.z));

    /// <summary>
    /// Blocks until the kernel has finished, which is what lets callers clear bindings or release a
    /// buffer on the very next line.
    /// </summary>
    public static void Dispatch(ComputeShader cs, int numIterationsX, int numIterationsY = 1, int numIterationsZ = 1, int kernelIndex = 0) =>
        Schedule(cs, numIterationsX, numIterationsY, numIterationsZ, default, kernelIndex).Complete();

    /// <summary>As <see cref="Dispatch"/>, but started after <paramref name="dependsOn"/> and not waited for.</summary>
    public static Engine.Jobs.JobHandle Schedule(ComputeShader cs, int numIterationsX, int numIterationsY = 1, int numIterationsZ = 1,
        Engine.Jobs.JobHandle dependsOn = default, int kernelIndex = 0)
    {
        // Rounding up means the groups can cover more than the work asked for: 100 items at a
        // group size of 8 give 12.5, so 13 groups and 104 invocations. A kernel therefore needs
        // the real size to skip the excess, and zero items on an axis give zero groups.
        var groups = GroupCounts(GetThreadGroupSizes(cs, kernelIndex), numIterationsX, numIterationsY, numIterationsZ);
        return cs.Schedule(kernelIndex, groups.x, groups.y, groups.z, dependsOn);
    }

    // ---- buffers ----

    public static int GetStride<T>() where T : unmanaged => Marshal.SizeOf<T>();

    /// <summary>
    /// A reused buffer keeps its old contents, while a replaced one is a new object, so kernels
    /// bound to the old one must be bound again.
    /// </summary>
    public static void CreateStructuredBuffer<T>(ref ComputeBuffer? buffer, int count) where T : unmanaged
    {
        // The marshalled size, which differs from sizeof for a struct with bool fields: a bool
        // counts 4 bytes here unless marked otherwise.
        int stride = GetStride<T>();
        // IsValid is tested first so that a buffer the caller has released, but still holds in its
        // field, is made anew.
        if (buffer is not null && buffer.IsValid() && buffer.count == count && buffer.stride == stride) return;
        buffer?.Release();
        buffer = new ComputeBuffer(count, stride);
    }

    public static void CreateStructuredBuffer<T>(ref ComputeBuffer? buffer, T[] data) where T : unmanaged
    {
        CreateStructuredBuffer<T>(ref buffer, data.Length);
        // Uploads on every call, also when the buffer was reused, so the contents always match the
        // array.
        buffer!.SetData(data);
    }

    /// <summary>
    /// Starts from an empty field, so every call allocates a new buffer; call it once and release
    /// the result, or use the overload that takes a reference for repeated work.
    /// </summary>
    public static ComputeBuffer CreateAndSetBuffer<T>(T[] data, ComputeShader cs, string nameID, int kernelIndex = 0) where T : unmanaged
    {
        ComputeBuffer? buffer = null;
        CreateAndSetBuffer(ref buffer, data, cs, nameID, kernelIndex);
        return buffer!;
    }

    public static void CreateAndSetBuffer<T>(ref ComputeBuffer? buffer, T[] data, ComputeShader cs, string nameID, int kernelIndex = 0) where T : unmanaged
    {
        CreateStructuredBuffer(ref buffer, data);
        cs.SetBuffer(kernelIndex, nameID, buffer!);
    }

    /// <summary>
    /// Allocates on every call like the array overload, but uploads nothing.
    /// </summary>
    public static ComputeBuffer CreateAndSetBuffer<T>(int length, ComputeShader cs, string nameID, int kernelIndex = 0) where T : unmanaged
    {
        ComputeBuffer? buffer = null;
        CreateAndSetBuffer<T>(ref buffer, length, cs, nameID, kernelIndex);
        return buffer!;
    }

    public static void CreateAndSetBuffer<T>(ref ComputeBuffer? buffer, int length, ComputeShader cs, string nameID, int kernelIndex = 0) where T : unmanaged
    {
        CreateStructuredBuffer<T>(ref buffer, length);
        // Binds even when the buffer was reused, since it may have been replaced or the bindings
        // cleared; the binding covers this one kernel only.
        cs.SetBuffer(kernelIndex, nameID, buffer!);
    }

    /// <summary>
    /// Null entries are skipped. The caller's fields still point at the released buffers
    /// afterwards.
    /// </summary>
    public static void Release(params ComputeBuffer?[] buffers)
    {
        foreach (var b in buffers) b?.Release();
    }

    public static void Release(params RenderTexture?[] textures)
    {
        foreach (var t in textures)
            if (t is not null && t.IsCreated()) t.Release();
    }

    // ---- render textures ----

    /// <summary>Always a new texture made from the template's description, random-write enabled.</summary>
    public static void CreateRenderTexture(ref RenderTexture? texture, RenderTexture template)
    {
        if (texture is not null) Release(texture);
        // The changed flag goes into a copy of the description; size, format and dimension come
        // from the template, so this serves 2D textures and volumes alike.
        texture = new RenderTexture(template.descriptor with { enableRandomWrite = true })
        {
            name = template.name, filterMode = template.filterMode, wrapMode = template.wrapMode,
        };
    }

    public static void CreateRenderTexture(ref RenderTexture? texture, int width, int height) =>
        CreateRenderTexture(ref texture, width, height, defaultFilterMode, defaultGraphicsFormat);

    public static void CreateRenderTexture(ref RenderTexture? texture, int width, int height, FilterMode filterMode,
        RenderTextureFormat format, string name = "Unnamed")
    {
        // Only size, format and a live texture decide about reuse. Asking again for 512 by 512 in
        // the same format with another filter keeps the pixels and just changes the filter below.
        if (texture is null || !texture.IsCreated() || texture.width != width || texture.height != height || texture.format != format)
        {
            if (texture is not null) Release(texture);
            texture = new RenderTexture(new RenderTextureDescriptor(width, height, 1, format, TextureDimension.Tex2D));
        }
        texture.name = name;
        texture.wrapMode = TextureWrapMode.Clamp;
        texture.filterMode = filterMode;
    }

    public static void CreateRenderTexture3D(ref RenderTexture? texture, RenderTexture template) => CreateRenderTexture(ref texture, template);

    /// <summary>A size³ volume of single-channel half floats (kept as floats), reused when it already is one.</summary>
    public static void CreateRenderTexture3D(ref RenderTexture? texture, int size, string name = "Untitled") =>
        CreateVolume(ref texture, size, RenderTextureFormat.RHalf, name);

    internal static void CreateVolume(ref RenderTexture? texture, int size, RenderTextureFormat format, string name)
    {
        // The dimension is compared as well, so a flat texture of the same width and height is
        // never taken for a volume.
        if (texture is null || !texture.IsCreated() || texture.dimension != TextureDimension.Tex3D || texture.width != size ||
            texture.height != size || texture.volumeDepth != size || texture.format != format)
        {
            if (texture is not null) Release(texture);
            texture = new RenderTexture(new RenderTextureDescriptor(size, size, size, format, TextureDimension.Tex3D));
        }
        texture.wrapMode = TextureWrapMode.Repeat;
        texture.filterMode = FilterMode.Bilinear;
        texture.name = name;
    }

    public static void CopyRenderTexture(RenderTexture source, RenderTexture target) => target.CopyFrom(source);

    public static void CopyRenderTexture3D(RenderTexture source, RenderTexture target)
    {
        LoadComputeShader(ref copy3DCompute, "Copy3D");
        // The target's size sets both the constants and the amount of work, whatever the size of
        // the source.
        copy3DCompute!.SetInts("dimensions", target.width, target.height, target.volumeDepth);
        copy3DCompute.SetTexture(0, "Source", source);
        copy3DCompute.SetTexture(0, "Target", target);
        Dispatch(copy3DCompute, target.width, target.height, target.volumeDepth);
        // The program outlives this call in a static field, so without this it would go on holding
        // both textures.
        copy3DCompute.ClearBindings();
    }

    // ---- texture utilities ----

    public static void ClearRenderTexture(RenderTexture source)
    {
        LoadComputeShader(ref clearTextureCompute, "ClearTexture");
        clearTextureCompute!.SetInt("width", source.width);
        clearTextureCompute.SetInt("height", source.height);
        clearTextureCompute.SetTexture(0, "Source", source);
        Dispatch(clearTextureCompute, source.width, source.height);
        clearTextureCompute.ClearBindings();
    }

    public static void NormalizeRenderTexture(RenderTexture source)
    {
        LoadComputeShader(ref normalizeTextureCompute, "NormalizeTexture");
        var cs = normalizeTextureCompute!;
        cs.SetInt("width", source.width);
        cs.SetInt("height", source.height);
        cs.SetTexture(0, "Source", source);
        cs.SetTexture(1, "Source", source);
        // A fresh buffer per call restores the starting values, which suit a search for a minimum
        // and maximum among non-negative ints. This call binds it to kernel 0 only, hence the
        // separate binding for kernel 1.
        var minMaxBuffer = CreateAndSetBuffer(new[] { int.MaxValue, 0 }, cs, "minMaxBuffer", 0);
        cs.SetBuffer(1, "minMaxBuffer", minMaxBuffer);
        // The order matters: both kernels share the buffer, and kernel 1 starts after kernel 0 has
        // completed, so it sees what that pass left there.
        Dispatch(cs, source.width, source.height, 1, 0);
        Dispatch(cs, source.width, source.height, 1, 1);
        Release(minMaxBuffer);
        cs.ClearBindings();
    }

    public static void SwizzleTexture(RenderTexture texture, Channel x, Channel y, Channel z, Channel w)
    {
        LoadComputeShader(ref swizzleTextureCompute, "Swizzle");
        var cs = swizzleTextureCompute!;
        cs.SetInt("width", texture.width);
        cs.SetInt("height", texture.height);
        cs.SetTexture(0, "Source", texture);
        // One mask per output component. For Blue it is (0, 0, 1, 0), whose dot product with a
        // pixel (r, g, b, a) is b.
        cs.SetVector("x", ChannelToMask(x));
        cs.SetVector("y", ChannelToMask(y));
        cs.SetVector("z", ChannelToMask(z));
        cs.SetVector("w", ChannelToMask(w));
        Dispatch(cs, texture.width, texture.height, 1, 0);
        cs.ClearBindings();
    }

    /// <summary>
    /// Zero, and any value outside the enum, gives an all-zero mask that selects no channel.
    /// </summary>
    public static Vector4 ChannelToMask(Channel channel) => channel switch
    {
        Channel.Red => new Vector4(1, 0, 0, 0),
        Channel.Green => new Vector4(0, 1, 0, 0),
        Channel.Blue => new Vector4(0, 0, 1, 0),
        Channel.Alpha => new Vector4(0, 0, 0, 1),
        _ => Vector4.Zero,
    };

    /// <summary>Loads the named kernel program into an empty field; a missing one is logged and leaves the field empty.</summary>
    public static void LoadComputeShader(ref ComputeShader? shader, string name)
    {
        // A loaded program is kept whatever name is passed, so each field must be used with one
        // name.
        if (shader is not null) return;
        shader = ComputePrograms.Load(name);
        if (shader is null) Engine.Log.Error($"kernel program '{name}' is missing");
    }
}
