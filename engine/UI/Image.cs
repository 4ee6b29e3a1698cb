using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture, or a plain rectangle of <see cref="Graphic.color"/> when it has no sprite.</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;

    internal override void Draw(IUiPainter painter, Rect screenRect, float scale)
    {
        var c = drawColor;
        if (sprite is null) painter.FillRect(screenRect, c);
        else painter.DrawTexture(screenRect, sprite, c);
    }
}
