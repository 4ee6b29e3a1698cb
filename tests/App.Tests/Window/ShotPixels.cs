/*
 * Samples screenshots by point or by rectangle: Share divides the result of Count, which reads
 * through At, so the vertical flip and the clamping to the picture's edges happen in one place.
 */
using Engine;
using Engine.Rendering;

namespace App.Tests.Window;

/// <summary>Reads a screenshot in window pixels (origin top-left), while the texture's row 0 is the bottom.</summary>
static class ShotPixels
{
    public static Color At(Texture2D shot, Vector2 p) =>
        shot.GetPixel(Math.Clamp((int)p.X, 0, shot.width - 1), Math.Clamp(shot.height - 1 - (int)p.Y, 0, shot.height - 1));

    public static int Count(Texture2D shot, Rect r, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
                if (match(At(shot, new Vector2(x, y)))) n++;
        return n;
    }

    /// <summary>
    /// The divisor is at least 1, so an empty rectangle gives 0.
    /// </summary>
    public static float Share(Texture2D shot, Rect r, Func<Color, bool> match) =>
        (float)Count(shot, r, match) / Math.Max(1, (int)r.width * (int)r.height);
}
