namespace Engine.Content;

/// <summary>A text file from content: build records, input-action documents, kernel programs.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }
    public string text { get; }

    public static TextAsset Load(string path) => new(Path.GetFileNameWithoutExtension(path), ContentFile.ReadText(path));

    public override string ToString() => text;
}
