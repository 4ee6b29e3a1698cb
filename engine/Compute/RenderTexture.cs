using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using ILGPU;
using ILGPU.Runtime;

namespace Engine.Compute;

/// <summary>
/// A 2D or 3D texture that kernels write: floats on the compute device, texel (x, y, z) at
/// ((z·height + y)·width + x)·channels. Materials see it through <see cref="AsTexture"/>. Owned like every compute
/// resource (see <see cref="ComputeResource"/>). Main thread.
/// </summary>
public sealed class RenderTexture : ComputeResource
{
    Texture2D? _shown;
    int _shownVersion = -1;
    float[]? _readBack;
    Color[]? _pixels;

    public RenderTexture(RenderTextureDescriptor descriptor)
        : base(CheckedTexels(descriptor) * descriptor.Channels * sizeof(float)) => this.descriptor = descriptor;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.ARGBFloat)
        : this(new RenderTextureDescriptor(width, height, 1, format, TextureDimension.Tex2D)) { }

    public RenderTextureDescriptor descriptor { get; }
    public int width => descriptor.width;
    public int height => descriptor.height;
    public int volumeDepth => descriptor.volumeDepth;
    public RenderTextureFormat format => descriptor.format;
    public TextureDimension dimension => descriptor.dimension;
    public int channels => descriptor.Channels;
    public bool enableRandomWrite => descriptor.enableRandomWrite;

    public string name { get; set; } = "Unnamed";
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Raised by every kernel dispatch that binds the texture, so material copies know to refresh.</summary>
    public int version { get; private set; }

    public bool IsCreated() => IsValid();

    public ArrayView<float> Texels => View<float>();

    public void MarkWritten() => version++;

    // Pinned for the copy, as in ComputeBuffer: the device copies through a raw pointer.
    public unsafe void SetData(ReadOnlySpan<float> texels)
    {
        if (texels.Length != Texels.Length) throw new ArgumentException($"{texels.Length} floats do not fill {this}", nameof(texels));
        fixed (float* source = texels) Texels.CopyFromCPU(ref Unsafe.AsRef<float>(source), texels.Length);
        MarkWritten();
    }

    public unsafe void GetData(Span<float> texels)
    {
        if (texels.Length != Texels.Length) throw new ArgumentException($"{texels.Length} floats do not match {this}", nameof(texels));
        fixed (float* destination = texels) Texels.CopyToCPU(ref Unsafe.AsRef<float>(destination), texels.Length);
    }

    public float[] GetData()
    {
        var texels = new float[Texels.Length];
        GetData(texels);
        return texels;
    }

    /// <summary>Copies another texture of the same size and format on the device.</summary>
    public void CopyFrom(RenderTexture source)
    {
        if (source.descriptor with { enableRandomWrite = true } != descriptor with { enableRandomWrite = true })
            throw new ArgumentException($"cannot copy {source} into {this}: sizes or formats differ", nameof(source));
        source.Texels.CopyTo(Texels);
        MarkWritten();
    }

    /// <summary>
    /// The texture as a material can sample it: a 2D texture as it is; a volume as an atlas of its depth slices in
    /// rows of <see cref="VolumeAtlas.Columns"/> (see <see cref="VolumeAtlas"/>). Made again when the texture changed.
    /// </summary>
    public Texture2D AsTexture()
    {
        if (_shown is not null && _shownVersion == version) return _shown;
        // An edited volume is shown again every frame it changes: its copies are kept, not made anew.
        _readBack ??= new float[Texels.Length];
        GetData(_readBack);
        _shown = VolumeAtlas.Fill(this, _shown, _readBack, ref _pixels);
        _shown.name = name;
        _shownVersion = version;
        return _shown;
    }

    protected override void OnRelease()
    {
        _shown = null;
        _readBack = null;
        _pixels = null;
    }

    static long CheckedTexels(RenderTextureDescriptor d)
    {
        if (d.width < 1 || d.height < 1 || d.volumeDepth < 1)
            throw new ArgumentOutOfRangeException(nameof(d), $"a render texture needs a positive size, got {d.width}×{d.height}×{d.volumeDepth}");
        return d.Texels;
    }

    protected override string Describe() =>
        $"render texture '{name}' {width}×{height}{(dimension == TextureDimension.Tex3D ? "×" + volumeDepth : "")} {format}";
}
