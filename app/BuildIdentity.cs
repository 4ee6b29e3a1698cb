using Engine.Content;

namespace Kestrune.App;

/// <summary>The program's version and build number, as a recorded session names them. Read once.</summary>
static class BuildIdentity
{
    /// <summary>The app's own version (not the entry assembly's: a test host runs the app in its process too).</summary>
    public static string Version => typeof(BuildIdentity).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The build record's number (content/resources/Build.json), or "unknown" when it cannot be read.</summary>
    public static string Build => s_build ??= ReadBuild();
    static string? s_build;

    static string ReadBuild()
    {
        try
        {
            string path = Path.Combine(ContentRoot.Path, Resources.Folder, BuildScriptableObject.ResourceName + ".json");
            return BuildScriptableObject.Parse(ContentFile.ReadText(path), path).BuildNumber;
        }
        catch (Exception e) when (e is ContentLoadException or InvalidDataException or DirectoryNotFoundException) { return "unknown"; }
    }
}
