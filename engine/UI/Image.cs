using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture, or a plain rectangle of <see cref="Graphic.color"/> when it has no sprite; optionally shown only
/// in part, as a bar filled to <see cref="fillAmount"/> (progress bars).
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public ImageFill fill = ImageFill.None;
    /// <summary>Shown fraction, 0 to 1, when <see cref="fill"/> is set.</summary>
    public float fillAmount = 1f;
    public bool fillFromEnd;

    internal override void Draw(IUiPainter painter, Rect screenRect, float scale)
    {
        var c = drawColor;
        var (rect, uv) = Filled(screenRect);
        if (rect.width <= 0 || rect.height <= 0) return;
        if (sprite is null) painter.FillRect(rect, c);
        else if (fill == ImageFill.None) painter.DrawTexture(rect, sprite, c);
        else painter.DrawTextureRegion(rect, sprite, uv, c);
    }

    // The shown part of the rectangle and of the texture (fractions, origin top-left).
    (Rect rect, Rect uv) Filled(Rect r)
    {
        float f = Maths.Clamp01(fillAmount);
        return fill switch
        {
            ImageFill.Horizontal when !fillFromEnd => (new Rect(r.x, r.y, r.width * f, r.height), new Rect(0, 0, f, 1)),
            ImageFill.Horizontal => (new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height), new Rect(1 - f, 0, f, 1)),
            ImageFill.Vertical when !fillFromEnd => (new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f), new Rect(0, 1 - f, 1, f)),
            ImageFill.Vertical => (new Rect(r.x, r.y, r.width, r.height * f), new Rect(0, 0, 1, f)),
            _ => (r, new Rect(0, 0, 1, 1)),
        };
    }
}
