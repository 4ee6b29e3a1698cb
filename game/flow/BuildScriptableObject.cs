using System.Reflection;
using System.Text.Json;
using Engine.Content;

namespace Kestrune;

/// <summary>
/// The build record: the resource "Build" (content/resources/Build.json, <c>{ "BuildNumber": "12" }</c>). Its
/// number follows the app's version in the build label and the frame-rate overlay. Main thread.
/// </summary>
public sealed class BuildScriptableObject
{
    public const string ResourceName = "Build";

    public string BuildNumber = "1";

    /// <summary>The text both readers show: the app's version, a dot and the build number.</summary>
    public string VersionText => ApplicationVersion + "." + BuildNumber;

    /// <summary>The version of the program that runs (its entry assembly), as major.minor.patch.</summary>
    public static string ApplicationVersion
    {
        get
        {
            var version = (Assembly.GetEntryAssembly() ?? typeof(BuildScriptableObject).Assembly).GetName().Version;
            return version is null ? "0.0.0" : version.ToString(3);
        }
    }

    /// <summary>Starts loading the record; the request's asset is null when the resource is missing or unreadable.</summary>
    public static ResourceRequest LoadAsync()
    {
        RegisterLoader();
        return Resources.LoadAsync<BuildScriptableObject>(ResourceName);
    }

    /// <summary>
    /// Says that a finished request brought no record; a missing file is reported and counted here (an unreadable
    /// one was reported by the request). The reader goes on without the build number.
    /// </summary>
    public static void ReportMissing(ResourceRequest request)
    {
        Engine.Log.Error("Build scriptable object not found in resources directory! Check build log for errors!");
        if (request.error is null)
            Engine.Failures.Report($"loading resource '{request.name}'", $"no file for the resource '{request.name}' under content/{Resources.Folder}");
    }

    static void RegisterLoader()
    {
        if (AssetLoaders.CanLoad(typeof(BuildScriptableObject))) return;
        AssetLoaders.Register(path => Parse(ContentFile.ReadText(AssetLoaders.RequireFile(path, ".json")), ContentRoot.Describe(path)));
    }

    /// <summary>Reads a record's JSON; a bad file throws naming it and what was wrong.</summary>
    public static BuildScriptableObject Parse(string json, string label)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
            if (!doc.RootElement.TryGetProperty("BuildNumber", out var number))
                throw new InvalidDataException($"build record '{label}' has no \"BuildNumber\"");
            string text = number.ValueKind switch
            {
                JsonValueKind.String => number.GetString()!,
                JsonValueKind.Number => number.GetRawText(),
                _ => throw new InvalidDataException($"build record '{label}': \"BuildNumber\" must be a text or a number, got {number.GetRawText()}"),
            };
            return new BuildScriptableObject { BuildNumber = text };
        }
        catch (JsonException e) { throw new InvalidDataException($"build record '{label}' is not valid JSON: {e.Message}", e); }
    }
}
