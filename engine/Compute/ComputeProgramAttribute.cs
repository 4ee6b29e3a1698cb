namespace Engine.Compute;

/// <summary>Registers a kernel program class under the resource name it is loaded by.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComputeProgramAttribute(string resourceName) : Attribute
{
    public string resourceName { get; } = resourceName;
}
