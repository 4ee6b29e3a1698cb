namespace Engine;

/// <summary>
/// Marks a non-public field as authored data: scene files may set it and cloning copies it, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Keeps a public field out of scene files and cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;
