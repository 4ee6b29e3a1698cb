namespace Engine.UI;

/// <summary>One UI element under a screen point.</summary>
public readonly record struct UiRaycastHit(Graphic graphic, Canvas canvas, Rect screenRect)
{
    public SceneObject sceneObject => graphic.sceneObject;
}
