namespace Engine;

/// <summary>
/// Orders a component type's callbacks against others: lower runs first (default 0). When a scene loads, its
/// components are created in this order, then in hierarchy order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
