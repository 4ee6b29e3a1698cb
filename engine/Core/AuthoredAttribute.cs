namespace Engine;

/// <summary>
/// Marks a non-public field as authored data: scene files may set it and cloning copies it, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Keeps a public field out of scene files and cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;

/// <summary>
/// The values a scene file may give a numeric field, both ends included; a file with a value outside is refused
/// at load, naming the field. For settings whose cost grows fast with the value (counts of chunks, cells).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
