namespace Engine.Content;

/// <summary>A field value that could not be read; the scene reader adds the file, object and component.</summary>
sealed class ValueError(string fieldPath, string problem, Exception? inner = null) : Exception(problem, inner)
{
    public string FieldPath { get; } = fieldPath;
}
