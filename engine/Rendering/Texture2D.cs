namespace Engine.Rendering;

/// <summary>
/// A 2D texture kept as pixels on the CPU; the window back end uploads it when <see cref="version"/> changes and
/// evicts the GPU copy when it goes unused. The component or cache that makes a texture owns it and calls
/// <see cref="Release"/> when done, which frees the GPU copy at once; a released texture refuses changes. Main thread.
/// </summary>
public sealed class Texture2D
{
    Color[] _pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        _pixels = new Color[width * height];
    }

    public string name { get; set; } = "Texture";
    public int width { get; }
    public int height { get; }
    public int version { get; private set; }
    public bool filterPoint { get; set; }

    /// <summary>Back-end data (the uploaded texture); owned by the renderer.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture2D Solid(Color color)
    {
        var t = new Texture2D(1, 1) { name = "Solid " + color };
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }

    /// <summary>Pixel (x, y) with y = 0 the bottom row.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color c)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        _pixels[Index(x, y)] = c;
    }
    public ReadOnlySpan<Color> GetPixels() => _pixels;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"{pixels.Length} pixels given for a {width}×{height} texture");
        pixels.CopyTo(_pixels);
    }

    public void Apply()
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        version++;
    }

    /// <summary>True once <see cref="Release"/> was called.</summary>
    public bool isReleased { get; private set; }

    /// <summary>Frees the GPU copy; safe to call twice. Only the owner calls it.</summary>
    public void Release()
    {
        if (isReleased) return;
        isReleased = true;
        GpuMemory.Release(this);
    }

    public override string ToString() => $"texture '{name}'";

    /// <summary>Reads a PNG file; throws naming the file when it is missing or unreadable.</summary>
    public static Texture2D LoadFromFile(string path) => TextureFile.Load(path);

    /// <summary>Decodes PNG bytes.</summary>
    public static Texture2D LoadFromPng(byte[] png, string name = "Texture") => TextureFile.Decode(png, name);

    /// <summary>Writes the pixels as a PNG file.</summary>
    public void SaveToPng(string path) => TextureFile.Save(this, path);

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {width}×{height} texture");
        return y * width + x;
    }
}
