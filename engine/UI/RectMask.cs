namespace Engine.UI;

/// <summary>
/// Clips the UI under this object to its rectangle: nothing outside it is drawn, and the pointer hits nothing
/// there (the viewport of a scrolling list).
/// </summary>
public sealed class RectMask : Component
{
}
