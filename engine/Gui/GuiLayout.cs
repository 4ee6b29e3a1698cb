namespace Engine;

/// <summary>
/// Automatically placed immediate-GUI elements: each one goes below the previous one, starting at the
/// top-left of the screen every frame.
/// </summary>
public static class GuiLayout
{
    static Vector2 _cursor;

    /// <summary>Gap between two laid-out elements, in pixels.</summary>
    public static float spacing { get; set; } = 2;

    public static void Label(string text, GuiStyle? style = null)
    {
        var size = Gui.CalcSize(text, style);
        var rect = new Rect(_cursor.X, _cursor.Y, size.X, size.Y);
        _cursor.Y += size.Y + spacing;
        Gui.Label(rect, text, style);
    }

    /// <summary>Leaves an empty gap before the next element.</summary>
    public static void Space(float pixels) => _cursor.Y += pixels;

    internal static void Reset() => _cursor = Vector2.Zero;
}
