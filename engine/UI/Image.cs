using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture, or a plain rectangle of <see cref="Graphic.color"/> when it has no sprite; optionally shown only
/// in part, as a bar filled to <see cref="fillAmount"/> (progress bars). The object's z rotation turns it on
/// screen about its pivot (a spinner); it still catches the pointer in its upright rectangle, and a turned image
/// is drawn whole.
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
        float turn = Turn();
        if (fill == ImageFill.Radial) DrawRadial(painter, screenRect, c);
        else if (turn != 0) DrawTurned(painter, screenRect, c, turn);
        else if (sprite is null) painter.FillRect(rect, c);
        else if (fill == ImageFill.None) painter.DrawTexture(rect, sprite, c);
        else painter.DrawTextureRegion(rect, sprite, uv, c);
    }

    // The object's own z rotation, counter-clockwise positive as in the world, as clockwise screen degrees.
    float Turn()
    {
        float z = transform.localEulerAngles.Z % 360;
        return z == 0 ? 0 : -z;
    }

    void DrawTurned(IUiPainter painter, Rect screenRect, Color c, float degrees)
    {
        var p = rectLayout!.pivot;
        var pivot = new Vector2(screenRect.x + p.X * screenRect.width, screenRect.y + p.Y * screenRect.height);
        painter.DrawRotated(screenRect, sprite, c, degrees, pivot);
    }

    void DrawRadial(IUiPainter painter, Rect screenRect, Color c)
    {
        float sweep = Maths.Clamp01(fillAmount) * 360;
        if (sweep <= 0) return;
        painter.FillSector(screenRect, fillFromEnd ? 360 - sweep : 0, sweep, c);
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
