using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of textures, uploaded on first use and again when a texture's version changes. Rows go up bottom
/// first, so texture coordinate v = 0 is the bottom row. A copy goes when its texture is released or has not been
/// used for a while (textures of unloaded scenes are never announced). Owned and disposed by the window back end.
/// Main thread.
/// </summary>
sealed unsafe class RaylibTextureStore : IDisposable
{
    sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version = -1;
        public int LastUsedFrame;
    }

    readonly Dictionary<Texture2D, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    byte[] _scratch = [];
    int _frame;

    public RaylibTextureStore() => GpuMemory.TextureReleased += Release;

    public Texture2D White { get; } = Texture2D.Solid(Color.white);

    public RL.Texture2D Get(Texture2D? tex)
    {
        if (tex is null || tex.isReleased) tex = White;
        if (!_uploaded.TryGetValue(tex, out var e)) _uploaded[tex] = e = new Entry();
        e.LastUsedFrame = _frame;
        if (e.Version == tex.version && e.Gpu.Id != 0) return e.Gpu;
        var pixels = BottomUpBytes(tex);
        fixed (byte* p = pixels)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == tex.width && e.Gpu.Height == tex.height) RL.Raylib.UpdateTexture(e.Gpu, p);
            else
            {
                Unload(e);
                uint id = RL.Rlgl.LoadTexture(p, tex.width, tex.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new RL.Texture2D { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                RL.Raylib.SetTextureWrap(e.Gpu, RL.TextureWrap.Repeat);
                GpuMemory.CountTexture(1);
            }
        }
        RL.Raylib.SetTextureFilter(e.Gpu, tex.filterPoint ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        e.Version = tex.version;
        return e.Gpu;
    }

    byte[] BottomUpBytes(Texture2D tex)
    {
        int n = tex.width * tex.height * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        var px = tex.GetPixels();
        for (int i = 0; i < px.Length; i++)
        {
            var (r, g, b, a) = px[i].ToBytes();
            _scratch[i * 4] = r; _scratch[i * 4 + 1] = g; _scratch[i * 4 + 2] = b; _scratch[i * 4 + 3] = a;
        }
        return _scratch;
    }

    static void Unload(Entry e)
    {
        if (e.Gpu.Id == 0) return;
        RL.Raylib.UnloadTexture(e.Gpu);
        GpuMemory.CountTexture(-1);
        e.Gpu = default;
    }

    /// <summary>Counts frames and frees copies not used for <paramref name="maxIdleFrames"/>.</summary>
    public void EndFrame(int maxIdleFrames = 600)
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (tex, e) in _uploaded.Where(kv => _frame - kv.Value.LastUsedFrame > maxIdleFrames).ToArray())
        {
            Unload(e);
            _uploaded.Remove(tex);
        }
    }

    /// <summary>Frees the GPU copy of a texture that will not be used again.</summary>
    public void Release(Texture2D tex)
    {
        if (_uploaded.Remove(tex, out var e)) Unload(e);
    }

    public void Dispose()
    {
        GpuMemory.TextureReleased -= Release;
        foreach (var e in _uploaded.Values) Unload(e);
        _uploaded.Clear();
    }
}
