/// <summary>The page the touch bridge serves to the phone, kept beside this file as TouchBridgePage.html.</summary>
static class TouchBridgePage
{
    public static readonly byte[] Utf8 = Load();

    static byte[] Load()
    {
        using var stream = typeof(TouchBridgePage).Assembly.GetManifestResourceStream("TouchBridgePage.html")
            ?? throw new InvalidOperationException("the touch bridge page is missing from the Tools assembly");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
