using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of textures, uploaded on first use and again when a texture's version changes. Rows go up bottom
/// first, so texture coordinate v = 0 is the bottom row. Owned and disposed by the window back end. Main thread.
/// </summary>
sealed unsafe class RaylibTextureStore : IDisposable
{
    readonly Dictionary<Texture2D, (RL.Texture2D gpu, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    byte[] _scratch = [];

    public Texture2D White { get; } = Texture2D.Solid(Color.white);

    public RL.Texture2D Get(Texture2D? tex)
    {
        tex ??= White;
        if (_uploaded.TryGetValue(tex, out var e) && e.version == tex.version) return e.gpu;
        var pixels = BottomUpBytes(tex);
        RL.Texture2D gpu;
        fixed (byte* p = pixels)
        {
            if (e.gpu.Id != 0 && e.gpu.Width == tex.width && e.gpu.Height == tex.height)
            {
                RL.Raylib.UpdateTexture(e.gpu, p);
                gpu = e.gpu;
            }
            else
            {
                if (e.gpu.Id != 0) RL.Raylib.UnloadTexture(e.gpu);
                uint id = RL.Rlgl.LoadTexture(p, tex.width, tex.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new RL.Texture2D { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                RL.Raylib.SetTextureWrap(gpu, RL.TextureWrap.Repeat);
            }
        }
        RL.Raylib.SetTextureFilter(gpu, tex.filterPoint ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        _uploaded[tex] = (gpu, tex.version);
        return gpu;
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

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) RL.Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
