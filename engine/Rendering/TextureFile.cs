using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// PNG reading and writing for <see cref="Texture2D"/> through raylib's CPU image functions, which need no window.
/// Rows are flipped so that y = 0 is the bottom row in the engine and the top row in the file. A file is read under
/// the content-file rules, and its header is checked against the pixel limit before raylib sees any of it.
/// </summary>
static unsafe class TextureFile
{
    /// <summary>Largest PNG file read: 16 MB.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>Most pixels an image may have: 2048 × 2048 (decoded, 16 MB in raylib and 64 MB as colours).</summary>
    public const long MaxPixels = 2048L * 2048;

    static TextureFile() => RaylibHooks.Install();

    public static Texture2D Load(string path)
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) throw new FileNotFoundException($"texture file not found: {path}", path);
        var png = Content.ContentFile.ReadBytes(path, MaxFileBytes);
        return Decode(png, Path.GetFileNameWithoutExtension(path), Content.ContentRoot.Describe(path));
    }

    public static Texture2D Decode(byte[] png, string name) => Decode(png, name, $"texture '{name}'");

    static Texture2D Decode(byte[] png, string name, string source)
    {
        CheckHeader(png, source);
        var image = RL.Raylib.LoadImageFromMemory(".png", png);
        if (image.Data is null || image.Width <= 0) throw Refused(source, "it is not a readable PNG");
        try { return FromImage(image, name); }
        finally { RL.Raylib.UnloadImage(image); }
    }

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The size stands in the first chunk (IHDR), right after the signature: checked before anything is decoded.
    static void CheckHeader(byte[] png, string source)
    {
        var bytes = png.AsSpan();
        if (bytes.Length < 24 || !bytes.StartsWith(Signature) || !bytes[12..16].SequenceEqual("IHDR"u8))
            throw Refused(source, "it is not a PNG file");
        long width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
        long height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
        if (width == 0 || height == 0) throw Refused(source, $"the image is {width} × {height} pixels");
        if (width * height > MaxPixels)
            throw Refused(source, $"the image is {width} × {height} pixels; an image may have at most {MaxPixels:N0} (2048 × 2048)");
    }

    static Content.ContentLoadException Refused(string source, string problem) => new(source, null, null, null, problem);

    static Texture2D FromImage(RL.Image image, string name)
    {
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        var tex = new Texture2D(image.Width, image.Height) { name = name };
        var src = (byte*)image.Data;
        var pixels = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            byte* row = src + (image.Height - 1 - y) * image.Width * 4;
            for (int x = 0; x < image.Width; x++)
            {
                byte* p = row + x * 4;
                pixels[y * image.Width + x] = new Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
            }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Top row first, RGBA bytes: the layout of image files and of raylib images.</summary>
    public static byte[] ToTopDownBytes(Texture2D tex)
    {
        var bytes = new byte[tex.width * tex.height * 4];
        var pixels = tex.GetPixels();
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                var (r, g, b, a) = pixels[y * tex.width + x].ToBytes();
                int o = ((tex.height - 1 - y) * tex.width + x) * 4;
                bytes[o] = r; bytes[o + 1] = g; bytes[o + 2] = b; bytes[o + 3] = a;
            }
        return bytes;
    }

    public static void Save(Texture2D tex, string path)
    {
        var bytes = ToTopDownBytes(tex);
        var data = RL.Raylib.MemAlloc((uint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var image = new RL.Image { Data = data, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        try { AtomicFile.WriteAllBytes(path, EncodePng(image)); }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>The image as PNG bytes; the caller writes them (raylib may write no file itself: RaylibHooks).</summary>
    public static byte[] EncodePng(RL.Image image)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = RL.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png is null || size <= 0) throw new InvalidDataException($"raylib could not encode a {image.Width}x{image.Height} image as PNG");
        try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
        finally { RL.Raylib.MemFree(png); }
    }
}
