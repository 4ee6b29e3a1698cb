namespace Engine.Content;

/// <summary>
/// A scene, template or asset file could not be loaded. The message names the file, the object, the component
/// and the field (those that apply) and says what was wrong, in one line.
/// </summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Component { get; }
    public string? Field { get; }
    public string Problem { get; }

    static string Compose(string file, string? objectPath, string? component, string? field, string problem)
    {
        var parts = new List<string> { file };
        if (objectPath is not null) parts.Add($"object '{objectPath}'");
        if (component is not null) parts.Add($"component {component}");
        if (field is not null) parts.Add($"field '{field}'");
        return string.Join(", ", parts) + ": " + problem;
    }
}
