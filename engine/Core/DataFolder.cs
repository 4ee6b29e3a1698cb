namespace Engine;

/// <summary>
/// The game's own folder for what it keeps between runs (saves, replays, analytics): $KESTRUNE_DATA when set (the
/// tests set a temporary one), else a Kestrune folder in the user's local data. Read afresh on every use. Any thread.
/// </summary>
public static class DataFolder
{
    /// <summary>The variable naming another data folder.</summary>
    public const string Variable = "KESTRUNE_DATA";

    public static string Path => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } folder ? folder
        : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Kestrune");

    /// <summary>A folder inside the data folder (saves, replays); not created here.</summary>
    public static string Sub(string name) => System.IO.Path.Combine(Path, name);
}
