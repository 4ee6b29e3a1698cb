namespace Kestrune;

// The action set's document: one map "Main" with five actions for mouse and touch, and the two control schemes. The
// text is content/input/PlayerControls.json, built into the game so the controls never depend on the content folder.
public partial class PlayerControls
{
    public static readonly string Document = ReadDocument();

    static string ReadDocument()
    {
        using var stream = typeof(PlayerControls).Assembly.GetManifestResourceStream(DocumentResource)
            ?? throw new InvalidOperationException($"the game is built without its input actions ({DocumentResource})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    const string DocumentResource = "PlayerControls.json";
}
