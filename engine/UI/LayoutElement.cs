namespace Engine.UI;

/// <summary>Overrides the size a layout group gives this object, or takes it out of the group's layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: not set (the object's own or measured size is used).</summary>
    [AuthoredRange(-1, 100000)] public float preferredWidth = -1;
    [AuthoredRange(-1, 100000)] public float preferredHeight = -1;
    /// <summary>The parent's layout group neither places nor counts this object.</summary>
    public bool ignoreLayout;
}
